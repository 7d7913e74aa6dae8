using System.Numerics;
using Engine;

namespace Content;

/// <summary>
/// The low-poly figure every soldier and enemy is made of: a torso with head and arms, and two legs,
/// each a separate part pivoted where it joins the body so the clips can swing it. About 1.8 units tall,
/// standing on its origin and facing +Z. All humanoids share one set of meshes, one material per colour
/// and one controller, whose parameters are the ones the characters' animation controller writes.
/// </summary>
public static class HumanoidModel
{
    public const string Body = "Body";
    public const string Head = "Body/Head";
    public const string ArmL = "Body/ArmL";
    public const string ArmR = "Body/ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";

    public const string RunParameter = "Run";
    public const string WalkParameter = "Walk";
    public const string AttackParameter = "Attack";
    public const string JumpParameter = "Jump";
    public const string HitParameter = "Hit";
    public const string DeadParameter = "Dead";

    /// <summary>The animation event the attack clip raises at its hit frame.</summary>
    public const string AttackEvent = "CallAttackEvent";

    /// <summary>Seconds into the attack swing at which the blow lands.</summary>
    public const float AttackHitTime = 0.45f;

    // Proportions, in units: the hips at leg length, the shoulders near the top of the torso.
    private const float LegLength = 0.8f, LegWidth = 0.2f, HipSpread = 0.13f;
    private const float TorsoHeight = 0.7f, TorsoWidth = 0.5f, TorsoDepth = 0.28f;
    private const float ArmLength = 0.65f, ArmWidth = 0.15f, ShoulderSpread = 0.33f, ShoulderHeight = 0.64f;
    private const float HeadRadius = 0.17f;

    private static readonly Vector3 HipPosition = new(0f, LegLength, 0f);
    private static readonly Color Skin = new(0.93f, 0.76f, 0.6f);

    private static readonly Lazy<AnimatorController> SharedController = new(BuildController);
    private static readonly Lazy<Meshes> SharedMeshes = new(() => new Meshes());

    /// <summary>The controller of every humanoid: Idle, Walk, Run, Attack, Hit and Dead.</summary>
    public static AnimatorController Controller => SharedController.Value;

    /// <summary>
    /// Builds the figure as an object named <paramref name="name"/> carrying the <see cref="Animator"/>,
    /// under <paramref name="parent"/> if given (a template's parts are templates too).
    /// </summary>
    public static GameObject Build(string name, Color bodyColor, Transform parent = null)
    {
        var meshes = SharedMeshes.Value;
        var cloth = ModelParts.MaterialOf(bodyColor);
        var trousers = ModelParts.MaterialOf(new Color(bodyColor.R * 0.55f, bodyColor.G * 0.55f, bodyColor.B * 0.55f, bodyColor.A));
        var skin = ModelParts.MaterialOf(Skin);

        var root = new GameObject(name, parent);
        var body = ModelParts.Part("Body", root.Transform, HipPosition, meshes.Torso, cloth);
        ModelParts.Part("Head", body.Transform, new Vector3(0f, TorsoHeight, 0f), meshes.Head, skin);
        ModelParts.Part("ArmL", body.Transform, new Vector3(-ShoulderSpread, ShoulderHeight, 0f), meshes.Arm, cloth);
        ModelParts.Part("ArmR", body.Transform, new Vector3(ShoulderSpread, ShoulderHeight, 0f), meshes.Arm, cloth);
        ModelParts.Part("LegL", root.Transform, new Vector3(-HipSpread, LegLength, 0f), meshes.Leg, trousers);
        ModelParts.Part("LegR", root.Transform, new Vector3(HipSpread, LegLength, 0f), meshes.Leg, trousers);

        root.AddComponent<Animator>().Controller = Controller;
        return root;
    }

    /// <summary>Boxes and a ball moved off centre so that each part turns about its joint.</summary>
    private sealed class Meshes
    {
        internal readonly Mesh Torso = ModelParts.Offset(MeshFactory.Box(new Vector3(TorsoWidth, TorsoHeight, TorsoDepth)), new Vector3(0f, TorsoHeight * 0.5f, 0f), "Humanoid Torso");
        internal readonly Mesh Head = ModelParts.Offset(MeshFactory.Sphere(HeadRadius, 6), new Vector3(0f, HeadRadius + 0.03f, 0f), "Humanoid Head");
        internal readonly Mesh Arm = ModelParts.Offset(MeshFactory.Box(new Vector3(ArmWidth, ArmLength, ArmWidth)), new Vector3(0f, -ArmLength * 0.5f, 0f), "Humanoid Arm");
        internal readonly Mesh Leg = ModelParts.Offset(MeshFactory.Box(new Vector3(LegWidth, LegLength, LegWidth)), new Vector3(0f, -LegLength * 0.5f, 0f), "Humanoid Leg");

    }

    // ---------------- animation ----------------

    private static AnimatorController BuildController()
    {
        var c = DataAsset.Create<AnimatorController>("Humanoid");
        c.AddBool(RunParameter).AddBool(WalkParameter).AddBool(AttackParameter).AddBool(JumpParameter)
         .AddTrigger(HitParameter).AddTrigger(DeadParameter);

        var idle = c.AddState("Idle", IdleClip());
        var walk = c.AddState("Walk", WalkClip());
        var run = c.AddState("Run", RunClip());
        var attack = c.AddState("Attack", AttackClip());
        var hit = c.AddState("Hit", HitClip());
        var dead = c.AddState("Dead", DeadClip());
        c.DefaultState = idle;

        // Dying wins over everything and is final: nothing leads out of Dead.
        c.AddAnyStateTransition(dead).If(DeadParameter).WithDuration(0.1f);

        // A hit flinches any living state, a second hit restarts the flinch.
        foreach (var s in new[] { idle, walk, run, attack, hit })
            s.AddTransition(hit).If(HitParameter).WithDuration(0.05f);

        // The bools ask for one of the moving states: running beats attacking (an enemy set off again
        // keeps "Attack" on), attacking beats walking, and with none of them the figure idles.
        const float blend = 0.12f;
        idle.AddTransition(run).If(RunParameter).WithDuration(blend);
        idle.AddTransition(attack).If(AttackParameter).WithDuration(blend);
        idle.AddTransition(walk).If(WalkParameter).WithDuration(blend);

        walk.AddTransition(run).If(RunParameter).WithDuration(blend);
        walk.AddTransition(attack).If(AttackParameter).WithDuration(blend);
        walk.AddTransition(idle).IfNot(WalkParameter).WithDuration(blend);

        run.AddTransition(attack).IfNot(RunParameter).If(AttackParameter).WithDuration(blend);
        run.AddTransition(walk).IfNot(RunParameter).If(WalkParameter).WithDuration(blend);
        run.AddTransition(idle).IfNot(RunParameter).WithDuration(blend);

        attack.AddTransition(run).If(RunParameter).WithDuration(blend);
        attack.AddTransition(walk).IfNot(AttackParameter).If(WalkParameter).WithDuration(blend);
        attack.AddTransition(idle).IfNot(AttackParameter).WithDuration(blend);

        // After the flinch, back to whatever the bools ask for.
        hit.AddTransition(run).If(RunParameter).WithExitTime(1f).WithDuration(blend);
        hit.AddTransition(attack).If(AttackParameter).WithExitTime(1f).WithDuration(blend);
        hit.AddTransition(walk).If(WalkParameter).WithExitTime(1f).WithDuration(blend);
        hit.AddTransition(idle).WithExitTime(1f).WithDuration(blend);
        return c;
    }

    private static Vector3 PitchDegrees(float x) => new(x, 0f, 0f);

    /// <summary>Keys of a pitch that swings like a sine: <paramref name="amplitude"/> degrees, starting at <paramref name="phase"/> (in turns).</summary>
    private static void Swing(AnimationClip clip, string path, float amplitude, float phase, float offset = 0f, int keys = 8)
    {
        for (int k = 0; k <= keys; k++)
        {
            float u = (float)k / keys;
            clip.AddEulerKey(path, u * clip.Length, PitchDegrees(offset + amplitude * MathF.Sin((u + phase) * MathF.Tau)));
        }
    }

    /// <summary>
    /// The hips (the body and both legs, so no gap opens between them) sink as the legs spread by up to
    /// <paramref name="swingDegrees"/>; <paramref name="plant"/> 1 keeps the feet on the ground, less lets them leave it.
    /// </summary>
    private static void Stride(AnimationClip clip, float swingDegrees, float plant, int keys = 8)
    {
        for (int k = 0; k <= keys; k++)
        {
            float u = (float)k / keys;
            float spread = swingDegrees * MathF.PI / 180f * MathF.Abs(MathF.Sin(u * MathF.Tau));
            var hip = HipPosition - new Vector3(0f, plant * LegLength * (1f - MathF.Cos(spread)), 0f);
            clip.AddPositionKey(Body, u * clip.Length, hip);
            clip.AddPositionKey(LegL, u * clip.Length, hip + new Vector3(-HipSpread, 0f, 0f));
            clip.AddPositionKey(LegR, u * clip.Length, hip + new Vector3(HipSpread, 0f, 0f));
        }
    }

    // A pitch below zero swings a hanging limb forward (towards +Z) and leans the torso back.
    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("Idle", 2f, loop: true);
        for (int k = 0; k <= 4; k++)
        {
            float u = k / 4f, breath = MathF.Sin(u * MathF.Tau);
            clip.AddScaleKey(Body, u * clip.Length, new Vector3(1f + 0.015f * breath, 1f + 0.01f * breath, 1f + 0.03f * breath));
            clip.AddEulerKey(ArmL, u * clip.Length, new Vector3(0f, 0f, -3f - 2f * breath));
            clip.AddEulerKey(ArmR, u * clip.Length, new Vector3(0f, 0f, 3f + 2f * breath));
        }
        return clip;
    }

    private static AnimationClip WalkClip()
    {
        var clip = new AnimationClip("Walk", 1f, loop: true);
        Swing(clip, LegL, 25f, 0.5f);
        Swing(clip, LegR, 25f, 0f);
        Swing(clip, ArmL, 20f, 0f);
        Swing(clip, ArmR, 20f, 0.5f);
        Stride(clip, 25f, plant: 1f);
        return clip;
    }

    private static AnimationClip RunClip()
    {
        var clip = new AnimationClip("Run", 0.6f, loop: true);
        Swing(clip, LegL, 45f, 0.5f);
        Swing(clip, LegR, 45f, 0f);
        Swing(clip, ArmL, 45f, 0f, offset: -10f);
        Swing(clip, ArmR, 45f, 0.5f, offset: -10f);
        Stride(clip, 45f, plant: 0.7f); // the feet leave the ground at full stride
        clip.AddEulerKey(Body, 0f, PitchDegrees(12f)); // leaning into the run
        return clip;
    }

    private static AnimationClip AttackClip()
    {
        var clip = new AnimationClip("Attack", 0.8f, loop: true);
        // Wind up over the head, strike down in front at the hit frame, recover.
        clip.AddEulerKey(ArmR, 0f, PitchDegrees(-10f))
            .AddEulerKey(ArmR, 0.32f, PitchDegrees(-160f))
            .AddEulerKey(ArmR, AttackHitTime, PitchDegrees(-35f))
            .AddEulerKey(ArmR, 0.8f, PitchDegrees(-10f));
        clip.AddEulerKey(ArmL, 0f, PitchDegrees(-20f))
            .AddEulerKey(ArmL, 0.32f, PitchDegrees(-40f))
            .AddEulerKey(ArmL, AttackHitTime, PitchDegrees(10f))
            .AddEulerKey(ArmL, 0.8f, PitchDegrees(-20f));
        clip.AddEulerKey(Body, 0f, PitchDegrees(0f))
            .AddEulerKey(Body, 0.32f, new Vector3(-8f, -15f, 0f))
            .AddEulerKey(Body, AttackHitTime, new Vector3(18f, 10f, 0f))
            .AddEulerKey(Body, 0.8f, PitchDegrees(0f));
        clip.AddEulerKey(LegL, 0f, PitchDegrees(-15f)); // a step forward to strike from
        clip.AddEulerKey(LegR, 0f, PitchDegrees(10f));
        clip.AddEvent(AttackHitTime, AttackEvent);
        return clip;
    }

    private static AnimationClip HitClip()
    {
        var clip = new AnimationClip("Hit", 0.35f);
        clip.AddEulerKey(Body, 0f, PitchDegrees(0f))
            .AddEulerKey(Body, 0.08f, PitchDegrees(-18f))
            .AddEulerKey(Body, 0.35f, PitchDegrees(0f));
        clip.AddEulerKey(Head, 0f, PitchDegrees(0f))
            .AddEulerKey(Head, 0.08f, PitchDegrees(-20f))
            .AddEulerKey(Head, 0.35f, PitchDegrees(0f));
        clip.AddEulerKey(ArmL, 0f, Vector3.Zero).AddEulerKey(ArmL, 0.08f, new Vector3(-25f, 0f, -25f)).AddEulerKey(ArmL, 0.35f, Vector3.Zero);
        clip.AddEulerKey(ArmR, 0f, Vector3.Zero).AddEulerKey(ArmR, 0.08f, new Vector3(-25f, 0f, 25f)).AddEulerKey(ArmR, 0.35f, Vector3.Zero);
        return clip;
    }

    private static AnimationClip DeadClip()
    {
        // Falls flat on its back, pivoting about the feet: body and legs turn together while the hips
        // follow the arc down to the ground (a little above it: the torso has a thickness).
        var clip = new AnimationClip("Dead", 0.9f);
        float[] times = { 0f, 0.3f, 0.55f, 0.7f };
        float[] angles = { 0f, -30f, -70f, -90f };
        for (int k = 0; k < times.Length; k++)
        {
            float a = angles[k] * MathF.PI / 180f;
            var hip = new Vector3(0f, LegLength * MathF.Cos(a), LegLength * MathF.Sin(a));
            if (k == times.Length - 1) hip.Y = HeadRadius; // resting on the back of the head and torso
            clip.AddPositionKey(Body, times[k], hip).AddEulerKey(Body, times[k], PitchDegrees(angles[k]));
            clip.AddPositionKey(LegL, times[k], hip + new Vector3(-HipSpread, 0f, 0f)).AddEulerKey(LegL, times[k], PitchDegrees(angles[k]));
            clip.AddPositionKey(LegR, times[k], hip + new Vector3(HipSpread, 0f, 0f)).AddEulerKey(LegR, times[k], PitchDegrees(angles[k]));
        }
        // Arms flop out to the sides and the head rolls as it lands.
        clip.AddEulerKey(ArmL, 0f, Vector3.Zero).AddEulerKey(ArmL, 0.7f, new Vector3(0f, 0f, -70f)).AddEulerKey(ArmL, 0.9f, new Vector3(0f, 0f, -60f));
        clip.AddEulerKey(ArmR, 0f, Vector3.Zero).AddEulerKey(ArmR, 0.7f, new Vector3(0f, 0f, 70f)).AddEulerKey(ArmR, 0.9f, new Vector3(0f, 0f, 60f));
        clip.AddEulerKey(Head, 0f, Vector3.Zero).AddEulerKey(Head, 0.9f, new Vector3(0f, 25f, 0f));
        return clip;
    }
}
