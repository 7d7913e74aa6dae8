using System.Numerics;
using CommonComponents;
using Engine;
using Perks;
using QuellonTamplate.UIParticle;

namespace Content;

/// <summary>
/// Scene 2's progression: the XP manager, the countdown that pays experience into it, and the UI
/// particle manager that films the perk-pick effect for the cards.
/// </summary>
internal static class ProgressionSceneContent
{
    /// <summary>Each run-out of the countdown pays this much: two run-outs pass level 0's 83, so the first offer comes at 20 s.</summary>
    public const int XpPerCountdown = 50;
    public const float CountdownSeconds = 10f;

    public static void Build()
    {
        var xp = new GameObject("XPManager").AddComponent<XPManager>()
            .Set("startingLevel", 0)
            .Set("baseXpNeeded", 100)
            .Set("xpGrowthRate", 1.2f);
        BuildCountdown(xp);
        BuildParticleManager();
        KeepEffectsOffTheGameCamera();
    }

    /// <summary>A clock over the base counting to the next experience payment, then starting again.</summary>
    private static void BuildCountdown(XPManager xp)
    {
        var countdown = new GameObject("XPCountdown");
        countdown.Transform.Position = new Vector3(0f, MainBaseTemplate.RoofHeight + 5.5f, 0f);
        var label = countdown.AddComponent<WorldText>();
        label.FontSize = 2.4f; // read from the game camera, high above the base
        label.Color = new Color(1f, 0.9f, 0.5f);
        var timer = countdown.AddComponent<TimerWithText>()
            .Set("timerText", label)
            .Set("intervalBetweenEachSimulation", CountdownSeconds);
        timer.OnTimerReachedZero = new GameEvent();
        timer.OnTimerReachedZero.AddListener(() =>
        {
            xp.AddXP(XpPerCountdown);
            RestartNextFrame(timer).Forget();
        });
    }

    /// <summary>
    /// The countdown stops itself right after raising its event, so a restart made inside the event
    /// would be undone at once; enabling it again a frame later starts it from the full length.
    /// </summary>
    private static async Task RestartNextFrame(TimerWithText timer)
    {
        await GameTasks.NextFrame();
        if (!timer) return;
        timer.Enabled = false;
        timer.Enabled = true;
    }

    private static void BuildParticleManager()
    {
        var data = new ParticleData
        {
            particleType = ParticleType.PerkSelectionParticle,
            particlePrefab = PerkSelectionEffect(),
            particleOffset = new Vector3(0f, 0f, 5f),
            RenderTextureSize = new Vector2Int(256, 256),
            CameraSize = 2.5f,
            ParticleDuration = 1.0f,
        };
        new GameObject("UIParticleManager").AddComponent<UIParticleManager>()
            .Set("cameraPrefab", EffectsCamera())
            .Set("particleData", new List<ParticleData> { data });
    }

    /// <summary>Looks along +Z at its slot's effect and films nothing but the effects' layer, on a clear background.</summary>
    private static GameObject EffectsCamera()
    {
        var template = GameObject.CreateTemplate("UIParticleCamera");
        template.Layer = Layers.UIParticle;
        var camera = template.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 2.5f;
        camera.NearClip = 0.1f;
        camera.FarClip = 20f;
        camera.CullingMask = 1 << Layers.UIParticle;
        camera.BackgroundColor = Color.Clear;
        return template;
    }

    /// <summary>A burst of golden sparks that flies out and fades, over in a second.</summary>
    private static GameObject PerkSelectionEffect()
    {
        var template = GameObject.CreateTemplate("PerkSelectionParticle");
        template.Layer = Layers.UIParticle;
        template.AddComponent<VisualEffect>();
        var sparks = new GameObject("Sparks", template.Transform) { Layer = Layers.UIParticle };
        var system = sparks.AddComponent<ParticleSystem>();
        system.Main.Looping = false;
        system.Main.Duration = 1f;
        system.Main.StartLifetime = new FloatRange(0.5f, 0.9f);
        system.Main.StartSpeed = new FloatRange(1.5f, 3f);
        system.Main.StartSize = new FloatRange(0.15f, 0.3f);
        system.Main.StartColor = new Color(1f, 0.85f, 0.3f);
        system.Main.PlayOnAwake = false;
        system.Emission.RateOverTime = 0f;
        system.Emission.Bursts.Add(new ParticleBurst(0f, 40));
        system.Shape.Type = ParticleShapeType.Sphere;
        system.Shape.Radius = 0.2f;
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.End = new Color(1f, 0.4f, 0.1f, 0f);
        return template;
    }

    /// <summary>The effects play far below the arena, but the game camera is told to leave their layer out too.</summary>
    private static void KeepEffectsOffTheGameCamera()
    {
        foreach (var camera in EngineObject.FindObjectsByType<Camera>(includeInactive: true))
        {
            if (camera.TargetTexture == null) camera.CullingMask &= ~(1 << Layers.UIParticle);
        }
    }
}
