using Engine;

namespace Engine.Tests.Splines;

/// <summary>Reads the follower's position after the per-frame callbacks, as a train's wagons do.</summary>
internal sealed class AfterFrameReader : GameBehaviour
{
    public SplineFollower Follower;
    public readonly List<double> Seen = new();

    protected internal override void OnAfterUpdate() => Seen.Add(Follower.Result.Percent);
}
