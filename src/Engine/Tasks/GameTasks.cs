namespace Engine;

/// <summary>
/// Waits on the frame loop for the game's async methods. Delays count scaled game time at the update
/// stage (the frame they begin in does not count) and never complete synchronously.
/// </summary>
public static class GameTasks
{
    public static Task Delay(float seconds, CancellationToken token = default)
        => World.Required.Scheduler.Delay(seconds, false, false, token);

    public static Task Delay(int milliseconds, CancellationToken token = default)
        => World.Required.Scheduler.Delay(milliseconds / 1000.0, false, false, token);

    public static Task Delay(TimeSpan time, CancellationToken token = default)
        => World.Required.Scheduler.Delay(time.TotalSeconds, false, false, token);

    /// <summary>A delay in real time, which runs on while game time stands still.</summary>
    public static Task DelayRealtime(float seconds, CancellationToken token = default)
        => World.Required.Scheduler.Delay(seconds, true, false, token);

    /// <summary>Resumes at the next update, whatever the time scale.</summary>
    public static Task NextFrame(CancellationToken token = default)
        => World.Required.Scheduler.Delay(0, false, true, token);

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

    private static void Report(Task t, World world)
    {
        if (!t.IsFaulted) return;
        var ex = t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception;
        if (ex is OperationCanceledException) return;
        if (world != null) world.ReportUnobserved(ex);
        else Console.Error.WriteLine(ex);
    }
}
