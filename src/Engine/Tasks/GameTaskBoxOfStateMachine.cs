using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The box of one kind of game async method, with the pool its runs share.</summary>
internal sealed class GameTaskBox<TStateMachine, TResult> : GameTaskBox<TResult>
    where TStateMachine : IAsyncStateMachine
{
    // As many boxes as runs of this method were ever waiting at once, kept for the next runs; the cap only
    // bounds what a freak burst can leave behind.
    private const int PoolCap = 4096;
    private static readonly Stack<GameTaskBox<TStateMachine, TResult>> Pool = new();

    internal TStateMachine StateMachine;
    internal readonly Action MoveNextAction;

    private GameTaskBox() => MoveNextAction = MoveNext;

    internal static GameTaskBox<TStateMachine, TResult> Rent()
    {
        lock (Pool)
            if (Pool.TryPop(out var box)) return box;
        return new GameTaskBox<TStateMachine, TResult>();
    }

    private void MoveNext() => StateMachine.MoveNext();

    private protected override void Return()
    {
        StateMachine = default;
        lock (Pool)
            if (Pool.Count < PoolCap) Pool.Push(this);
    }
}
