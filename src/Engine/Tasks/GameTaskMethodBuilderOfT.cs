/*
 * An async method's outcome travels one of two ways here. A run that never has to wait keeps its
 * result or exception in the builder's own fields, and the task is made straight from them. The
 * first await that does wait rents a pooled box and copies the state machine into it; from then on
 * the box resumes the run and takes its outcome.
 */
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The pooled builder of game async methods returning <see cref="ValueTask{TResult}"/>; see <see cref="GameTaskMethodBuilder"/>.</summary>
public struct GameTaskMethodBuilder<TResult>
{
    /// <summary>
    /// Null until the run first waits; SetResult, SetException and both task properties choose
    /// their way by it.
    /// </summary>
    private GameTaskBox<TResult> _box;
    /// <summary>
    /// The box raises its version when its outcome is read, so a task carrying this number is
    /// refused afterwards.
    /// </summary>
    private short _version;
    private Exception _failure;
    private TResult _result;

    public static GameTaskMethodBuilder<TResult> Create() => default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
        => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public ValueTask<TResult> Task
    {
        get
        {
            if (_box != null) return new ValueTask<TResult>(_box, _version);
            return _failure == null ? new ValueTask<TResult>(_result) : ValueTask.FromException<TResult>(_failure);
        }
    }

    /// <summary>The method's outcome without its result, for the builder of methods that return none.</summary>
    internal ValueTask UntypedTask
    {
        get
        {
            if (_box != null) return new ValueTask(_box, _version);
            return _failure == null ? default : ValueTask.FromException(_failure);
        }
    }

    public void SetResult(TResult result)
    {
        if (_box != null) _box.SetResult(result);
        else _result = result;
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

    private GameTaskBox<TStateMachine, TResult> Box<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        // From the second wait on, the machine already runs inside the box, which is reused with
        // its one delegate.
        if (_box != null) return (GameTaskBox<TStateMachine, TResult>)_box;
        var box = GameTaskBox<TStateMachine, TResult>.Rent();
        // The builder lives inside the state machine: it must know its box before the machine is copied in.
        _box = box;
        // Set before the copy too, so the starter's builder, which hands out the task, and the
        // boxed one agree.
        _version = box.Version;
        box.StateMachine = stateMachine;
        return box;
    }
}
