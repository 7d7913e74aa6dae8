namespace Engine;

/// <summary>
/// Waits on the frame loop for the game's async methods. Delays count scaled game time at the update
/// stage (the frame they begin in does not count) and never complete synchronously. Each wait is a pooled
/// <see cref="ValueTask"/>: await it once, where it is made.
/// </summary>
public static class GameTasks
{
    public static ValueTask Delay(float seconds, CancellationToken token = default)
        => World.Required.Scheduler.Delay(seconds, false, false, token);

    public static ValueTask Delay(int milliseconds, CancellationToken token = default)
        => World.Required.Scheduler.Delay(milliseconds / 1000.0, false, false, token);

    public static ValueTask Delay(TimeSpan time, CancellationToken token = default)
        => World.Required.Scheduler.Delay(time.TotalSeconds, false, false, token);

    /// <summary>A delay in real time, which runs on while game time stands still.</summary>
    public static ValueTask DelayRealtime(float seconds, CancellationToken token = default)
        => World.Required.Scheduler.Delay(seconds, true, false, token);

    /// <summary>Resumes at the next update, whatever the time scale.</summary>
    public static ValueTask NextFrame(CancellationToken token = default)
        => World.Required.Scheduler.Delay(0, false, true, token);

    /// <summary>Resumes at the next update, as <see cref="NextFrame(CancellationToken)"/>; the queue asks <paramref name="resumer"/> ahead for what it will read.</summary>
    public static ValueTask NextFrame(IResumeHint resumer, CancellationToken token = default)
        => World.Required.Scheduler.Delay(0, false, true, token, resumer);

    /// <summary>
    /// Makes room for <paramref name="runs"/> more runs of the game async method <paramref name="method"/> of
    /// <paramref name="owner"/> waiting at once: their boxes, a wait each and a watcher for a run started and
    /// forgotten, made now, when the owner is made
    /// (a shot added to its pool, an enemy spawned), instead of when more of them wait than ever before in the
    /// middle of a fight. The owner lets go of them with <see cref="Release"/> when it goes.
    /// </summary>
    public static void Reserve(Type owner, string method, int runs = 1)
    {
        if (runs <= 0) return;
        GameTaskRoom.For(owner, method).Reserve(runs);
        ForgottenTask.Reserve(runs);
        World.Current?.Scheduler.ReserveWaits(runs);
    }

    /// <summary>Gives back what <see cref="Reserve"/> made for <paramref name="runs"/> runs, as far as it waits unused.</summary>
    public static void Release(Type owner, string method, int runs = 1)
    {
        if (runs <= 0) return;
        GameTaskRoom.For(owner, method).Release(runs);
        ForgottenTask.Release(runs);
        World.Current?.Scheduler.ReleaseWaits(runs);
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread; the awaiting method resumes on the main thread at the next update.</summary>
    public static Task RunOnWorker(Action work) => Task.Run(work);

    public static Task<T> RunOnWorker<T>(Func<T> work) => Task.Run(work);

    /// <summary>Starts a task without waiting for it. Failures go to the world's handler of unobserved failures; cancellation ends it quietly.</summary>
    public static void Forget(this Task task)
    {
        if (task == null) return;
        var world = World.Current;
        if (task.IsCompleted) { Report(task, world); return; }
        task.ContinueWith(static (t, w) => Report(t, (World)w), world, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Starts a pooled task without waiting for it, as <see cref="Forget(Task)"/> does a task.</summary>
    public static void Forget(this ValueTask task)
    {
        var world = World.Current;
        if (task.IsCompleted) ForgottenTask.Observe(task.GetAwaiter(), world);
        else ForgottenTask.Watch(task, world);
    }

    private static void Report(Task t, World world)
    {
        if (!t.IsFaulted) return;
        var ex = t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception;
        if (ex is OperationCanceledException) return;
        if (world != null) world.ReportUnobserved(ex);
        else Console.Error.WriteLine(ex);
    }
}
