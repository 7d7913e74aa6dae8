using System.Numerics;

namespace Engine;

/// <summary>
/// Hands the main camera the pose and lens of the winning virtual camera once a frame, after the
/// after-frame callbacks (so whatever moved a virtual camera this frame is already in place). A change
/// of winner blends linearly, on real time, from what the main camera showed at that moment; a blend cut
/// short by another change starts from the blended picture, so the view never jumps.
/// </summary>
public sealed class CameraBrain
{
    private readonly World _world;
    private readonly EnrolmentList<VirtualCamera> _cameras = new();
    private int _liveCounter;
    private VirtualCamera _live;
    private bool _blending;
    private float _blendElapsed;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromLensSize;
    private float _fromFieldOfView;

    internal CameraBrain(World world) => _world = world;

    /// <summary>Seconds of real time the main camera takes to move over to a new winner; 0 cuts at once.</summary>
    public float BlendTime { get; set; } = 0.5f;

    /// <summary>The virtual camera the main camera shows or blends towards; null before the first frame with one.</summary>
    public VirtualCamera LiveCamera => _live;

    public bool IsBlending => _blending;

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    internal void Add(VirtualCamera camera)
    {
        if (!_cameras.Add(camera)) return;
        camera.liveSince = 0;
    }

    internal void Remove(VirtualCamera camera)
    {
        if (!_cameras.Remove(camera)) return;
        camera.liveSince = 0;
        if (ReferenceEquals(_live, camera)) _live = null;
    }

    private VirtualCamera PickWinner()
    {
        VirtualCamera best = null;
        foreach (var cam in _cameras)
        {
            if (!cam.IsActiveAndEnabled)
            {
                cam.liveSince = 0;
                continue;
            }
            if (cam.liveSince == 0) cam.liveSince = ++_liveCounter;
            if (best == null || cam.Priority > best.Priority || (cam.Priority == best.Priority && cam.liveSince > best.liveSince))
                best = cam;
        }
        return best;
    }

    internal void Update()
    {
        var winner = PickWinner();
        var main = _world.Rendering.MainCamera;
        if (winner == null || main == null)
        {
            _live = winner;
            _blending = false;
            return;
        }

        var t = main.Transform;
        if (!ReferenceEquals(winner, _live))
        {
            bool first = _live == null;
            _live = winner;
            _blending = !first && BlendTime > 0f;
            _blendElapsed = 0f;
            _fromPosition = t.Position;
            _fromRotation = t.Rotation;
            _fromLensSize = main.OrthographicSize;
            _fromFieldOfView = main.FieldOfView;
        }

        var target = winner.Transform;
        if (!_blending)
        {
            Apply(main, target.Position, target.Rotation, winner.LensSize, winner.FieldOfView);
            return;
        }

        _blendElapsed += _world.Time.UnscaledDeltaTime;
        float k = Math.Clamp(_blendElapsed / BlendTime, 0f, 1f);
        Apply(main,
            Vector3.Lerp(_fromPosition, target.Position, k),
            Quaternion.Slerp(_fromRotation, target.Rotation, k),
            _fromLensSize + (winner.LensSize - _fromLensSize) * k,
            _fromFieldOfView + (winner.FieldOfView - _fromFieldOfView) * k);
        if (k >= 1f) _blending = false;
    }

    private static void Apply(Camera main, Vector3 position, Quaternion rotation, float lensSize, float fieldOfView)
    {
        main.Transform.Position = position;
        main.Transform.Rotation = rotation;
        main.OrthographicSize = lensSize;
        main.FieldOfView = fieldOfView;
    }
}
