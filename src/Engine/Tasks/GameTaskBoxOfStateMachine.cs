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
    // Boxes of this kind made on this thread, waiting or in the pool: the pool never holds more.
    [ThreadStatic] private static int _made;

    internal TStateMachine StateMachine;
    internal readonly Action MoveNextAction;

    private GameTaskBox() => MoveNextAction = MoveNext;

    internal static GameTaskBox<TStateMachine, TResult> Rent()
    {
        if (_pool != null && _pool.TryPop(out var box)) return box;
        _made++;
        return new GameTaskBox<TStateMachine, TResult>();
    }

    /// <summary>Boxes for <paramref name="runs"/> more runs waiting at once, made now, and room in the pool for them all to come back.</summary>
    internal static void Reserve(int runs)
    {
        _pool ??= new Stack<GameTaskBox<TStateMachine, TResult>>();
        for (int i = 0; i < runs && _pool.Count < PoolCap; i++)
        {
            _made++;
            _pool.EnsureCapacity(Math.Min(_made, PoolCap));
            _pool.Push(new GameTaskBox<TStateMachine, TResult>());
        }
    }

    /// <summary>Boxes of this kind made on this thread, for tests.</summary>
    internal static int Made() => _made;

    /// <summary>Lets go of as many as <paramref name="runs"/> boxes waiting in the pool.</summary>
    internal static void Release(int runs)
    {
        for (int i = 0; i < runs && _pool != null && _pool.TryPop(out _); i++) _made--;
    }

    private void MoveNext() => StateMachine.MoveNext();

    private protected override void Return()
    {
        StateMachine = default;
        _pool ??= new Stack<GameTaskBox<TStateMachine, TResult>>();
        if (_pool.Count < PoolCap) _pool.Push(this);
    }
}
