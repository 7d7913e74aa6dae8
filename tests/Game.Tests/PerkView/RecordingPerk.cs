using Engine;
using Perks.PerkActions;

namespace Game.Tests.PerkView;

/// <summary>A perk that writes down the game time of each of its executions.</summary>
public sealed class RecordingPerk : PerkAction
{
    public readonly List<float> ExecutedAt = new();

    public override void Execute() => ExecutedAt.Add(Time.TimeSinceStart);

    public static RecordingPerk Named(string name, string description = "Deal {+20%} dmg")
        => DataAsset.Create<RecordingPerk>(name).Set("PerkName", name).Set("Description", description);
}

/// <summary>A perk whose action fails, as a perk with broken scene data would.</summary>
public sealed class FailingPerk : PerkAction
{
    public override void Execute() => throw new InvalidOperationException("the perk's trains are missing");
}
