using System.Numerics;

namespace Engine;

/// <summary>
/// Something that draws many meshes without a renderer each (particles, billboards): every frame,
/// for each camera, it hands the backend its instances, which are batched with the renderers'.
/// Enrol it with <see cref="RenderRegistry.AddSource"/> while it should be drawn.
/// </summary>
public interface IRenderInstanceSource
{
    void CollectInstances(Camera camera, RenderInstanceSink sink);
}

/// <summary>Takes the instances of an <see cref="IRenderInstanceSource"/> for one camera.</summary>
public abstract class RenderInstanceSink
{
    /// <summary>One mesh drawn with <paramref name="material"/>'s shader and base map, at <paramref name="localToWorld"/> (row vectors, as <see cref="Transform.LocalToWorld"/>), in <paramref name="color"/>.</summary>
    public abstract void Add(Mesh mesh, Material material, in Matrix4x4 localToWorld, Color color);
}
