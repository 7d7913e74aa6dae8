using System.Numerics;
using Engine;

namespace Content;

/// <summary>
/// The animator controllers of the gatherer sample. The gatherer is a humanoid figure whose own controller
/// knows "Speed", "Harvest" and "Flee"; the stockpile's knows "Pct", how full it is.
/// </summary>
public static class GathererSampleModels
{
    public const string SpeedParameter = "Speed";
    public const string HarvestParameter = "Harvest";
    public const string FleeParameter = "Flee";
    public const string PctParameter = "Pct";

    private static readonly Lazy<AnimatorController> SharedGathererController = new(BuildGathererController);
    private static readonly Lazy<AnimatorController> SharedStockPileController = new(BuildStockPileController);

    /// <summary>Idle, Walk while "Speed" is up, a Chop swing on "Harvest", Run while "Flee" holds.</summary>
    public static AnimatorController GathererController => SharedGathererController.Value;

    /// <summary>One state; "Pct" is there for whoever wants to show the fill.</summary>
    public static AnimatorController StockPileController => SharedStockPileController.Value;

    private static AnimatorController BuildGathererController()
    {
        var c = DataAsset.Create<AnimatorController>("Gatherer");
        c.AddFloat(SpeedParameter).AddTrigger(HarvestParameter).AddBool(FleeParameter);
        const float blend = 0.1f;

        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var walk = c.AddState("Walk", Stride("Walk", 1f, 25f));
        var run = c.AddState("Run", Stride("Run", 0.5f, 45f));
        var chop = c.AddState("Chop", ChopClip());

        c.AddAnyStateTransition(run).If(FleeParameter).WithDuration(blend);
        foreach (var calm in new[] { idle, walk })
            calm.AddTransition(chop).If(HarvestParameter).WithDuration(0.05f);
        idle.AddTransition(walk).Greater(SpeedParameter, 0.5f).WithDuration(blend);
        walk.AddTransition(idle).Less(SpeedParameter, 0.5f).WithDuration(blend);
        run.AddTransition(idle).IfNot(FleeParameter).WithDuration(blend);
        chop.AddTransition(idle).WithExitTime(1f).WithDuration(blend);
        return c;
    }

    private static AnimatorController BuildStockPileController()
    {
        var c = DataAsset.Create<AnimatorController>("StockPile");
        c.AddFloat(PctParameter);
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        return c;
    }

    // Legs and arms swing in opposition, like the soldiers' walk.
    private static AnimationClip Stride(string name, float length, float degrees)
    {
        var clip = new AnimationClip(name, length, loop: true);
        const int keys = 8;
        for (int k = 0; k <= keys; k++)
        {
            float u = (float)k / keys, swing = degrees * MathF.Sin(u * MathF.Tau);
            clip.AddEulerKey(HumanoidModel.LegL, u * length, new Vector3(swing, 0f, 0f));
            clip.AddEulerKey(HumanoidModel.LegR, u * length, new Vector3(-swing, 0f, 0f));
            clip.AddEulerKey(HumanoidModel.ArmL, u * length, new Vector3(-swing * 0.8f, 0f, 0f));
            clip.AddEulerKey(HumanoidModel.ArmR, u * length, new Vector3(swing * 0.8f, 0f, 0f));
        }
        return clip;
    }

    // Both arms up over the head and down onto the pile.
    private static AnimationClip ChopClip()
    {
        var clip = new AnimationClip("Chop", 0.3f);
        foreach (var arm in new[] { HumanoidModel.ArmL, HumanoidModel.ArmR })
        {
            clip.AddEulerKey(arm, 0f, Vector3.Zero);
            clip.AddEulerKey(arm, 0.12f, new Vector3(-160f, 0f, 0f));
            clip.AddEulerKey(arm, 0.3f, new Vector3(-40f, 0f, 0f));
        }
        return clip;
    }
}
