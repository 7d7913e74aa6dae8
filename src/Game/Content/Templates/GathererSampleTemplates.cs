/*
 * Builds the objects of the gatherer sample in code, each method putting together the shapes,
 * physics and behaviour of one and returning its main component. The pile is made as a template,
 * and such a pile is what the wood dropper takes to make others from; the figures, beasts and
 * crate are placed at the position they are given. Settings go into the components through Set by
 * field name, so renaming a field there means changing the string here too.
 */
using System.Numerics;
using AI.OrvikExample.Entities;
using Engine;

namespace Content;

/// <summary>The pieces of the gatherer sample: its piles, gatherers, stockpile and beasts.</summary>
public static class GathererSampleTemplates
{
    /// <summary>
    /// Faster than BeastSpeed by 1 unit a second, so a gatherer moving at this speed draws away
    /// from a beast that follows it.
    /// </summary>
    public const float GathererSpeed = 3.5f;
    public const float DetectionRadius = 3f;
    public const float BeastSpeed = 2.5f;

    private static readonly Color Wood = new(0.55f, 0.36f, 0.18f);

    /// <summary>A log pile of <paramref name="total"/> units (the sample's 20 unless a test asks for others).</summary>
    public static GatherableResource Pile(int total = 20)
    {
        var pile = GameObject.CreateTemplate("Pile");
        var resource = pile.AddComponent<GatherableResource>().Set("_totalAvailable", total);
        var logMesh = MeshFactory.Box(new Vector3(1.2f, 0.3f, 0.3f));
        var material = ModelParts.MaterialOf(Wood);
        // Centres at heights 0.15, 0.45 and 0.75 with logs 0.3 thick: the lowest lies on the
        // ground and each next one rests on it, shifted 0.2 along z.
        for (int i = 0; i < 3; i++)
            ModelParts.Part("Log" + i, pile.Transform, new Vector3(0f, 0.15f + i * 0.3f, (i - 1) * 0.2f), logMesh, material);
        return resource;
    }

    /// <summary>A figure on the navigation mesh with a trigger round it that notices beasts, and dust for when it runs.</summary>
    public static Gatherer Gatherer(string name, Vector3 position, Color color, int maxCarried = 20)
    {
        var figure = HumanoidModel.Build(name, color);
        figure.Transform.Position = position;
        // The animator is fetched, not added, so the humanoid model must already carry one on its
        // root object.
        figure.GetComponent<Animator>().Controller = GathererSampleModels.GathererController;
        var agent = figure.AddComponent<NavMeshAgent>();
        agent.Speed = GathererSpeed;
        agent.StoppingDistance = 0.1f;
        // Kinematic, so the agent alone moves the figure and gravity does not pull at it.
        figure.AddComponent<Rigidbody>().IsKinematic = true;
        var detection = figure.AddComponent<SphereCollider>();
        detection.IsTrigger = true;
        detection.Radius = DetectionRadius;
        // Raised to mid-body, the sphere reaches about 2.86 along the ground rather than the full
        // 3.
        detection.Center = new Vector3(0f, 0.9f, 0f);

        var dust = new GameObject("FleeDust", figure.Transform).AddComponent<ParticleSystem>();
        dust.Main.PlayOnAwake = false;
        dust.Main.Looping = false;
        dust.Main.Duration = 0.4f;
        dust.Main.StartLifetime = new FloatRange(0.4f, 0.7f);
        dust.Main.StartSpeed = new FloatRange(0.5f, 1.5f);
        dust.Main.StartSize = new FloatRange(0.15f, 0.3f);
        dust.Main.StartColor = new Color(0.8f, 0.72f, 0.55f);
        dust.Main.SimulationSpace = ParticleSimulationSpace.World;
        // With no steady rate, the burst of 12 is all the dust a play gives; in world space it
        // stays behind as the figure runs on.
        dust.Emission.RateOverTime = 0f;
        dust.Emission.Bursts.Add(new ParticleBurst(0f, 12));
        dust.Shape.Type = ParticleShapeType.Sphere;

        return figure.AddComponent<Gatherer>().Set("_maxCarried", maxCarried);
    }

    /// <summary>A low grey four-legged block that walks its destinations round and round.</summary>
    public static Beast Beast(string name, Vector3 position, Transform[] destinations)
    {
        var beast = new GameObject(name);
        beast.Transform.Position = position;
        var fur = ModelParts.MaterialOf(new Color(0.3f, 0.3f, 0.32f));
        ModelParts.Part("Body", beast.Transform, new Vector3(0f, 0.7f, 0f), MeshFactory.Box(new Vector3(0.8f, 0.6f, 1.6f)), fur);
        ModelParts.Part("Head", beast.Transform, new Vector3(0f, 0.95f, 0.95f), MeshFactory.Box(new Vector3(0.5f, 0.45f, 0.5f)), fur);
        var leg = MeshFactory.Box(new Vector3(0.18f, 0.45f, 0.18f));
        // Each leg spans roughly 0 to 0.445 in height and the body starts at 0.4, so they overlap
        // and no gap shows.
        foreach (var (x, z) in new[] { (-0.3f, 0.6f), (0.3f, 0.6f), (-0.3f, -0.6f), (0.3f, -0.6f) })
            ModelParts.Part("Leg", beast.Transform, new Vector3(x, 0.22f, z), leg, fur);
        var body = beast.AddComponent<BoxCollider>();
        // Covers heights 0 to 1.2 and z from -0.85 to 1.05, so the head, which ends at 1.2, sticks
        // out by 0.15.
        body.Size = new Vector3(0.8f, 1.2f, 1.9f);
        body.Center = new Vector3(0f, 0.6f, 0.1f);
        beast.AddComponent<Rigidbody>().IsKinematic = true;
        beast.AddComponent<NavMeshAgent>().Speed = BeastSpeed;
        return beast.AddComponent<Beast>().Set("_destinations", destinations);
    }

    /// <summary>A crate the gatherers unload into.</summary>
    public static StockPile StockPile(Vector3 position)
    {
        var crate = new GameObject("StockPile");
        crate.Transform.Position = position;
        // Half its height up, so the crate stands on the given position.
        ModelParts.Part("Crate", crate.Transform, new Vector3(0f, 0.5f, 0f), MeshFactory.Box(new Vector3(2f, 1f, 2f)), ModelParts.MaterialOf(new Color(0.7f, 0.55f, 0.3f)));
        crate.AddComponent<Animator>().Controller = GathererSampleModels.StockPileController;
        return crate.AddComponent<StockPile>();
    }

    /// <summary>What turns a fleeing gatherer's load into a pile.</summary>
    public static WoodDropper WoodDropper(GatherableResource pileTemplate)
    {
        return new GameObject("WoodDropper").AddComponent<WoodDropper>().Set("_pileTemplate", pileTemplate);
    }
}
