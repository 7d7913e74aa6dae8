namespace Engine;

/// <summary>
/// A pose and lens the main <see cref="Camera"/> can take. Of the live virtual cameras the one with the
/// highest <see cref="Priority"/> is shown (a tie goes to the one enabled last); the main camera blends
/// to a new winner over <see cref="CameraBrain.BlendTime"/> seconds of real time.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public int Priority = 10;
    /// <summary>Half the height of the view, in world units, given to an orthographic main camera.</summary>
    public float LensSize = 5f;
    /// <summary>Vertical field of view, degrees, given to a perspective main camera.</summary>
    public float FieldOfView = 60f;

    /// <summary>The lens size under the main camera's own name for it.</summary>
    public float OrthographicSize
    {
        get => LensSize;
        set => LensSize = value;
    }

    // When this camera last became live, so ties go to the latest; 0 while it is not live.
    [NotSerialized] internal int liveSince;

    /// <summary>Whether the main camera shows this one (or is blending towards it).</summary>
    public bool IsLive
    {
        get
        {
            var world = World.Current;
            return world != null && IsEnrolled && ReferenceEquals(world.Cameras.LiveCamera, this);
        }
    }

    internal override void OnAddedToWorld(World world) => world.Cameras.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Cameras.Remove(this);
}
