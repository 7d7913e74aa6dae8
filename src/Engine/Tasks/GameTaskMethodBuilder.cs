using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Builds a game async method returning <see cref="ValueTask"/> on a pooled box
/// (<c>[AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]</c>): a method that runs to its end without
/// waiting costs nothing, and one that waits borrows a box its kind returns to the pool once awaited.
/// Unlike the runtime's pooling builder, whose cache holds a couple of boxes per thread, the pool keeps as
/// many as were ever waiting at once: hundreds of shots in flight reuse theirs frame after frame.
/// Awaits resume on the frame loop as the standard builder's do; the execution context does not flow,
/// which nothing on the frame loop relies on.
/// </summary>
public struct GameTaskMethodBuilder
{
    private GameTaskBox<bool> _box;
    private short _version;
    private Exception _failure;

    public static GameTaskMethodBuilder Create() => default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
        => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public ValueTask Task
    {
        get
        {
            if (_box != null) return new ValueTask(_box, _version);
            return _failure == null ? default : ValueTask.FromException(_failure);
        }
    }

    public void SetResult()
    {
        if (_box != null) _box.SetResult(true);
    }

    public void SetException(Exception exception)
    {
        if (_box != null) _box.SetException(exception);
        else _failure = exception;
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine
        => awaiter.OnCompleted(Box(ref stateMachine).MoveNextAction);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine
        => awaiter.UnsafeOnCompleted(Box(ref stateMachine).MoveNextAction);

    private GameTaskBox<TStateMachine, bool> Box<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        if (_box != null) return (GameTaskBox<TStateMachine, bool>)_box;
        var box = GameTaskBox<TStateMachine, bool>.Rent();
        // The builder lives inside the state machine: it must know its box before the machine is copied in.
        _box = box;
        _version = box.Version;
        box.StateMachine = stateMachine;
        return box;
    }
}
