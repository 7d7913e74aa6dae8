namespace Engine;

/// <summary>
/// A delay of scaled game time that its owner may end before its time. A pooled shot that lands early and
/// flies again would otherwise leave its last flight's life timer waiting out its full length, holding a
/// wait and its method's box the whole while: every early landing within that length took a new pair.
/// Ending it as the next flight begins keeps one timer of each shot waiting at most, so the waits its
/// owner made room for when it was made are all it ever uses.
/// </summary>
public sealed class GameTimer
{
    private GameWait _wait;
    // Which of the wait's uses is this timer's: a pooled wait runs other owners' delays once it is back.
    private int _use;

    /// <summary>
    /// Waits <paramref name="seconds"/> of scaled game time, as <see cref="GameTasks.Delay(float, CancellationToken)"/>
    /// does. The timer keeps the latest wait only; await each once, where it is made.
    /// </summary>
    public ValueTask Wait(float seconds)
    {
        var wait = World.Required.Scheduler.StartWait(seconds, false, false);
        _wait = wait;
        _use = wait.version;
        return new ValueTask(wait, wait.Token);
    }

    /// <summary>
    /// Ends the latest wait now, as if its time had come, if it is still waiting: the awaiting method
    /// resumes inside this call. False when there was nothing left to end.
    /// </summary>
    public bool EndNow()
    {
        var wait = _wait;
        _wait = null;
        return wait != null && wait.EndEarly(_use);
    }
}
