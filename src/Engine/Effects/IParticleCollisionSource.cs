using System.Numerics;

namespace Engine;

/// <summary>
/// What particles collide with. The physics layer sets one on <see cref="ParticleRegistry.CollisionSource"/>;
/// until it does, colliding particles fly through everything. Called once per moving particle per step,
/// in world space, so it must not allocate.
/// </summary>
public interface IParticleCollisionSource
{
    /// <summary>
    /// The first collider on a layer of <paramref name="layerMask"/> that a ball of <paramref name="radius"/>
    /// touches on its way from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    bool Cast(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleHit hit);

    /// <summary>
    /// Told before a system's casts of a step: they all keep within the box from <paramref name="min"/> to
    /// <paramref name="max"/> and look for <paramref name="layerMask"/>, so a source may find what lies there
    /// once rather than at every cast. False when nothing there can be hit, and the casts are left out; a
    /// cast that strays outside the box must still come out right.
    /// </summary>
    bool Expect(Vector3 min, Vector3 max, int layerMask) => true;
}

/// <summary>Where a particle hit: the object (and its collider, when the physics layer has one), the point and the surface normal.</summary>
public readonly record struct ParticleHit(GameObject Other, Vector3 Point, Vector3 Normal, Collider Collider = null);
