/*
 * Keeps a train car on the track by measuring back from the car set as its front. SetFront copies
 * that car's spline, direction and speed, SetOffsetIndex sets the distance, and each
 * UpdatePosition call works out the place anew. A subclass that returns true from IsEngine gets a
 * follower that runs by itself instead. Apart from movement, injection is passed on to the gun
 * holder, and touching an enemy publishes a knockback message.
 */
using System.Numerics;
using Characters.Enemy;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;
using PropertySystem;

namespace Trains;

/// <summary>
/// A car pulled by a train engine. It never moves by itself: its engine puts it a fixed distance behind
/// along the track after every frame. An enemy it runs into is knocked away from it.
/// </summary>
public class Wagon : GameBehaviour
{
    public SplineFollower Tracer { get; private set; }
    private Wagon _front;
    private int _offsetIndex = 1;
    private float _spacing = 2f;
    [Serialized] private KnockbackDataHolder knockbackData;
    protected IEventBus EventBus;
    protected IObjectResolver Resolver;
    [Serialized] private StationaryGunHolderCharacter gunHolder;
    [Serialized] private ParticleSystem upgradeVisualEffect;

    protected virtual bool IsEngine => false;

    public CharacterPropertyManager GunHolderPropertyManager => gunHolder.CharacterPropertyManager;

    [Inject]
    private void Inject(IEventBus eventBus, IObjectResolver resolver)
    {
        EventBus = eventBus;
        Resolver = resolver;
        // The whole holder, so the callers of its attack animation get the bus too.
        if (gunHolder != null) Resolver.InjectGameObject(gunHolder.GameObject);
    }

    protected override void OnCreate()
    {
        Tracer = GetComponent<SplineFollower>();
        Tracer.WrapMode = SplineWrapMode.Loop;
        Tracer.Follow = IsEngine;
    }

    /// <summary>
    /// The front car needs its Tracer already, which its OnCreate sets. Passing null only detaches:
    /// spline and speed stay, and UpdatePosition then leaves the wagon where it is.
    /// </summary>
    public void SetFront(Wagon frontWagon)
    {
        _front = frontWagon;
        if (_front == null) return;
        SetSpline(_front.Tracer.Spline, _front.Tracer.Direction);
        Tracer.FollowSpeed = _front.Tracer.FollowSpeed;
    }

    public void SetSpline(Spline spline, SplineDirection direction)
    {
        Tracer.Spline = spline;
        Tracer.Direction = direction;
        Tracer.Rebuild();
    }

    public void UpdatePosition(SplineDirection direction)
    {
        if (_front == null || _front.Tracer == null || Tracer.Spline == null) return;
        var spline = Tracer.Spline;
        // Index 3 with spacing 2 gives 6; the absolute value keeps a negative input from reversing
        // the way.
        float distance = MathF.Abs(_spacing * _offsetIndex);
        var back = direction == SplineDirection.Forward ? SplineDirection.Backward : SplineDirection.Forward;
        double percent = spline.Travel(_front.Tracer.Result.Percent, distance, back, out float moved);
        // On a closed track 100 long, with the front at 4 running forward and a distance of 6, the
        // first travel covers 4 and stops at the start; the other 2 are taken back from the end,
        // giving 98. An open track keeps the end it reached.
        if (moved < distance && spline.IsClosed)
        {
            // Across the seam: the rest of the distance from the far end.
            percent = spline.Travel(direction == SplineDirection.Forward ? 1.0 : 0.0, distance - moved, back, out _);
        }
        Tracer.Direction = direction;
        Tracer.SetPercent(Tracer.ClipPercent(percent));
    }

    /// <summary>
    /// Completes as soon as the effect is started, so awaiting it does not wait for the effect to
    /// finish.
    /// </summary>
    public async Task OnUpgradedVisualEffects()
    {
        upgradeVisualEffect.Play();
        await Task.CompletedTask;
    }

    public void SetOffsetIndex(int index, float spacing)
    {
        _offsetIndex = index;
        _spacing = spacing;
    }

    public void SetSpeed(float speed) => Tracer.FollowSpeed = speed;

    private void OnUpgradedVisualEffectsPlayer() => OnUpgradedVisualEffects().Forget();

    protected override void OnTriggerEnter(Collider other)
    {
        var enemy = other.GameObject.GetComponent<EnemyBehaviour>();
        if (enemy == null) return;
        var away = enemy.Transform.Position - Transform.Position;
        float length = away.Length();
        // Dividing by a length of zero would give NaN, so an enemy at the wagon's very position
        // gets a zero direction, and the message still goes out.
        var direction = length > 1e-5f ? away / length : Vector3.Zero;
        EventBus.Publish(new OnEnemyKnockbacked(enemy, direction, knockbackData));
    }
}
