namespace Engine;

/// <summary>
/// A directional light shining along its transform's forward. The brightest enabled light lights the
/// scene; its ambient colour fills the faces it does not reach.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color AmbientColor = new(0.38f, 0.40f, 0.45f);

    /// <summary>The direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    internal override void OnAddedToWorld(World world) => world.Rendering.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Rendering.Remove(this);
}
