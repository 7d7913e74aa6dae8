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
    // The same pooled boxes as methods with a result, whose result no one reads.
    private GameTaskMethodBuilder<bool> _builder;

    public static GameTaskMethodBuilder Create() => default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
        => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public ValueTask Task => _builder.UntypedTask;

    public void SetResult() => _builder.SetResult(true);

    public void SetException(Exception exception) => _builder.SetException(exception);

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine
        => _builder.AwaitOnCompleted(ref awaiter, ref stateMachine);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine
        => _builder.AwaitUnsafeOnCompleted(ref awaiter, ref stateMachine);
}
