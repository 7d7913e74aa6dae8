using System.Numerics;

namespace Engine;

/// <summary>Moves or scales a transform from the value it has when the tween starts.</summary>
internal sealed class TransformTween : ValueTween
{
    internal enum Channel { Position, LocalPosition, LocalScale }

    // Not read-only: a shot that flies again and again sets its own move going again with a new end.
    private Transform _transform;
    private Channel _channel;
    private Vector3 _to;
    private Vector3 _from;

    public TransformTween(Transform transform, Channel channel, Vector3 to, float duration) : base(duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _channel = channel;
        _to = to;
        target = transform;
    }

    /// <summary>Makes this ended tween again as a new one of <paramref name="channel"/>, as the constructor would.</summary>
    internal void Remake(Transform transform, Channel channel, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ResetSettings();
        _transform = transform;
        _channel = channel;
        _to = to;
        _from = default;
        SetDuration(duration);
        SetKeys(null, transform);
        Rearm();
    }

    internal override void OnStart() => _from = Read();

    internal override void Apply(float eased, bool end) => Write(end ? _to : _from + (_to - _from) * eased);

    private Vector3 Read() => _channel switch
    {
        Channel.Position => _transform.Position,
        Channel.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    private void Write(Vector3 v)
    {
        switch (_channel)
        {
            case Channel.Position: _transform.Position = v; break;
            case Channel.LocalPosition: _transform.LocalPosition = v; break;
            default: _transform.LocalScale = v; break;
        }
    }
}
