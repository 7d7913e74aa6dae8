using Engine;

namespace Characters;

/// <summary>How combat asks the physics engine for characters: one layer, and one rule on triggers for every query.</summary>
public static class CombatPhysics
{
    public const string AiLayerName = "AI";

    public static readonly int AiLayerMask = Layers.GetMask(AiLayerName);

    /// <summary>
    /// Characters are found by their solid colliders; trigger volumes on the same layer (sensors,
    /// damage zones) are not characters and stay out of combat queries.
    /// </summary>
    public const TriggerQuery Triggers = TriggerQuery.Ignore;
}
