namespace Engine;

/// <summary>
/// Particles that hit colliders on <see cref="CollidesWith"/>: they bounce, lose life, and (with
/// <see cref="SendCollisionMessages"/>) raise <c>OnParticleCollision</c> on both objects. The hits come from the
/// world's <see cref="ParticleRegistry.CollisionSource"/>, which the physics layer provides. Whether it is on
/// is read at every step, so the system keeps that too and a change is passed on to it.
/// </summary>
[Serializable]
public sealed class ParticleCollision
{
    [Serialized] private bool _enabled;
    internal ParticleSystem owner;

    public bool Enabled
    {
        get => _enabled;
        set { _enabled = value; owner?.SettingsChanged(); }
    }

    /// <summary>A layer mask; every layer by default.</summary>
    public int CollidesWith = -1;
    /// <summary>The share of its speed a particle keeps when it bounces off (0 stops it on the surface).</summary>
    public float Bounce;
    /// <summary>The share of its start lifetime a particle loses at each hit; 1 kills it.</summary>
    public float LifetimeLoss;
    /// <summary>A particle's collision radius as a share of its drawn size.</summary>
    public float RadiusScale = 0.5f;
    public bool SendCollisionMessages = true;
}
