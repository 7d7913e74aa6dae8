using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Watches a started <see cref="ValueTask"/> nobody awaits, to send its failure to the world's handler of
/// unobserved failures. Watchers are pooled, each with its one callback, so starting a shot's flight and
/// forgetting it costs nothing once the game is warm.
/// </summary>
internal sealed class ForgottenTask
{
    // One pool per thread, as for the pooled boxes: worlds stepped side by side keep their own.
    [ThreadStatic] private static Stack<ForgottenTask> _pool;
    // Watchers made on this thread, watching or pooled.
    [ThreadStatic] private static int _made;

    private readonly Action _onCompleted;
    private ValueTaskAwaiter _awaiter;
    private World _world;

    private ForgottenTask() => _onCompleted = OnCompleted;

    internal static void Watch(ValueTask task, World world)
    {
        if (_pool == null || !_pool.TryPop(out var watcher))
        {
            watcher = new ForgottenTask();
            _made++;
        }
        watcher._awaiter = task.GetAwaiter();
        watcher._world = world;
        watcher._awaiter.UnsafeOnCompleted(watcher._onCompleted);
    }

    /// <summary>Watchers for <paramref name="count"/> more runs forgotten at once, made now, with room in the pool for them all.</summary>
    internal static void Reserve(int count)
    {
        _pool ??= new Stack<ForgottenTask>();
        _made += count;
        _pool.EnsureCapacity(_made);
        for (int i = 0; i < count; i++) _pool.Push(new ForgottenTask());
    }

    /// <summary>Watchers made on this thread, for tests.</summary>
    internal static int Made => _made;

    /// <summary>Lets go of as many as <paramref name="count"/> pooled watchers.</summary>
    internal static void Release(int count)
    {
        for (int i = 0; i < count && _pool != null && _pool.TryPop(out _); i++) _made--;
    }

    private void OnCompleted()
    {
        var awaiter = _awaiter;
        var world = _world;
        _awaiter = default;
        _world = null;
        (_pool ??= new Stack<ForgottenTask>()).Push(this);
        Observe(awaiter, world);
    }

    /// <summary>Reads a finished task's outcome: cancellation is quiet, a failure goes to the handler.</summary>
    internal static void Observe(ValueTaskAwaiter awaiter, World world)
    {
        try
        {
            awaiter.GetResult();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex)
        {
            if (world != null) world.ReportUnobserved(ex);
            else Console.Error.WriteLine(ex);
        }
    }
}
