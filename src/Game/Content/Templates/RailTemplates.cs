/*
 * Builds the template of one rail segment: a mesh under the root, a deformer on the root that
 * follows the spline, and a dust effect handed to that deformer. The dust must exist before it is
 * set, and hangs under the same root so that it belongs to the segment.
 */
using System.Numerics;
using Engine;

namespace Content;

/// <summary>The rail segment the tracks lay when they open: a bed and its rails, each bent onto its slice of the curve.</summary>
public static class RailTemplates
{
    public static readonly Color RailColor = new(0.5f, 0.46f, 0.44f);

    public static GameObject Segment()
    {
        var root = GameObject.CreateTemplate("RailSegment");
        ModelParts.Part("Mesh", root.Transform, Vector3.Zero, RailModel.Segment(), ModelParts.MaterialOf(RailColor));
        var deformer = root.AddComponent<RayDeformerOnSpline>();
        deformer.Set("spawnVFX", Dust(root.Transform));
        return root;
    }

    /// <summary>
    /// Stays still until something plays it, then throws 12 grains at once. They live up to 0.6 s,
    /// longer than the 0.4 s duration, and the positive gravity makes them settle.
    /// </summary>
    private static ParticleSystem Dust(Transform parent)
    {
        var go = new GameObject("SpawnVfx", parent);
        var particles = go.AddComponent<ParticleSystem>();
        particles.Main.PlayOnAwake = false;
        particles.Main.Looping = false;
        particles.Main.Duration = 0.4f;
        particles.Main.StartLifetime = new FloatRange(0.3f, 0.6f);
        particles.Main.StartSpeed = new FloatRange(1f, 2.5f);
        particles.Main.StartSize = new FloatRange(0.15f, 0.3f);
        particles.Main.StartColor = new Color(0.75f, 0.68f, 0.55f);
        particles.Main.GravityModifier = 0.4f;
        particles.Main.SimulationSpace = ParticleSimulationSpace.World;
        particles.Emission.RateOverTime = 0f;
        particles.Emission.Bursts.Add(new ParticleBurst(0f, 12));
        particles.Shape.Type = ParticleShapeType.Sphere;
        particles.Shape.Radius = 0.8f;
        particles.ColorOverLifetime.Enabled = true;
        return particles;
    }
}
