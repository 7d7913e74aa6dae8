namespace Engine;

/// <summary>
/// Whoever waits for the next frame by the hundred (a rocket steering each frame of its flight) and can say
/// what its resumption will read: the update queue fetches the resumer's own fields some waits ahead of
/// resuming it, then asks it for what those lead to, so the waits on memory of a fight's many flights
/// overlap instead of following one another.
/// </summary>
public interface IResumeHint
{
    /// <summary>
    /// Asks the processor for what the coming resumption reads beyond the resumer's own fields (its transform,
    /// its body). A hint only: it must change nothing, and it may come for a wait that does not resume after all.
    /// </summary>
    void PrefetchResume();
}
