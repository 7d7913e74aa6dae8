using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The box of one kind of game async method, with the pool its runs share.</summary>
internal sealed class GameTaskBox<TStateMachine, TResult> : GameTaskBox<TResult>
    where TStateMachine : IAsyncStateMachine
{
    // As many boxes as runs of this method were ever waiting at once, kept for the next runs; the cap only
    // bounds what a freak burst can leave behind. One pool per thread: a world's frame loop keeps to its
    // own thread, and worlds stepped side by side (tests) must not drain each other's pools.
    private const int PoolCap = 4096;
    [ThreadStatic] private static Stack<GameTaskBox<TStateMachine, TResult>> _pool;

    internal TStateMachine StateMachine;
    internal readonly Action MoveNextAction;

    private GameTaskBox() => MoveNextAction = MoveNext;

    internal static GameTaskBox<TStateMachine, TResult> Rent()
    {
        if (_pool != null && _pool.TryPop(out var box)) return box;
        return new GameTaskBox<TStateMachine, TResult>();
    }

    private void MoveNext() => StateMachine.MoveNext();

    private protected override void Return()
    {
        StateMachine = default;
        _pool ??= new Stack<GameTaskBox<TStateMachine, TResult>>();
        if (_pool.Count < PoolCap) _pool.Push(this);
    }
}
