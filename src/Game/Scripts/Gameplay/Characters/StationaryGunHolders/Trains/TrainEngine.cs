/*
 * Leads a train along a spline and keeps its list of wagons in order behind it. SetSplineComputer
 * places the engine on the track, OnStart subscribes to upgrades and sets the speed, and
 * OnAfterUpdate repositions the wagons from the shared direction. Spawning or removing a wagon
 * renumbers the list, since a wagon's place follows from its index. Touching an enemy only
 * publishes a crush message; the enemy's side decides what comes of it.
 */
using Characters.Enemy;
using Engine;
using Events;
using EventBusses;
using PropertySystem;

namespace Trains;

/// <summary>
/// The car that drives a train along its track, crushing the enemies in its way. Its follower moves it
/// at its Speed property; after every frame it lines its wagons up behind it.
/// </summary>
public class TrainEngine : Wagon
{
    [field: Serialized] public List<Wagon> Wagons { get; private set; } = new();
    [Serialized] private float wagonSpacing = 2f;
    [Serialized] private Wagon wagonPrefab;
    [Serialized] private RagdollDataHolder ragdollData;
    [field: Serialized] public CharacterPropertiesSO CharacterPropertiesSO { get; private set; }
    public CharacterPropertyManager CharacterPropertyManager { get; private set; }
    /// <summary>
    /// Tells the bus which manager a message belongs to. Being static, one delegate serves all
    /// engines.
    /// </summary>
    private static readonly Func<OnPropertyUpgraded, object> ManagerOf = message => message.CharacterPropertyManager;
    /// <summary>
    /// The engine's own record of its heading, written back to the tracer and handed to the wagons
    /// after updates.
    /// </summary>
    private SplineDirection _direction;

    protected override bool IsEngine => true;

    protected override void OnCreate()
    {
        base.OnCreate();
        CharacterPropertyManager = new CharacterPropertyManager(CharacterPropertiesSO);
    }

    /// <summary>Puts the engine on a track, at the start percent or at the end it runs away from.</summary>
    public void SetSplineComputer(Spline spline, bool isReversed, double? startPercent = null)
    {
        Tracer.Spline = spline;
        _direction = isReversed ? SplineDirection.Backward : SplineDirection.Forward;
        Tracer.Direction = _direction;
        Tracer.Rebuild();
        // Without a start percent a reversed train begins at 1.0 and a forward one at 0.0. A given
        // value such as 0.25 is used as it stands in both directions.
        Tracer.SetPercent(startPercent ?? (isReversed ? 1.0 : 0.0));
    }

    protected override void OnStart()
    {
        // Every hit in the crowd announces a property change; an engine acts on its own manager's alone.
        EventBus.SubscribeForSender(CharacterPropertyManager, ManagerOf, OnPropertyUpgraded);
        ApplyOffsets();
        SetSharedSpeed(Tracer.FollowSpeed);
        Resolver.Inject(CharacterPropertyManager);
        Tracer.FollowSpeed = CharacterPropertyManager.GetProperty(PropertyQuery.Speed).TemporaryValue;
    }

    public void SpawnWagon()
    {
        var wagon = EngineObject.Instantiate(wagonPrefab, Transform.Parent);
        Resolver.Inject(wagon);
        // Has to be in the list before ApplyOffsets, which otherwise would give it no place in the
        // train.
        Wagons.Add(wagon);
        wagon.SetFront(this);
        wagon.SetSpline(Tracer.Spline, Tracer.Direction);
        ApplyOffsets();
    }

    public void RemoveWagon()
    {
        // With no wagons there is nothing to remove, and indexing the last one would throw.
        if (Wagons.Count == 0) return;
        var last = Wagons[^1];
        Wagons.RemoveAt(Wagons.Count - 1);
        // The wagon is switched off rather than destroyed, after leaving the list, so later speed
        // and position updates no longer reach it.
        last.GameObject.SetActive(false);
        ApplyOffsets();
    }

    protected override void OnAfterUpdate()
    {
        // Reasserts the heading in case the tracer's direction changed during the frame, so engine
        // and wagons use the same one.
        Tracer.Direction = _direction;
        UpdateOffsets();
    }

    protected override void OnDisabled()
    {
        // The bus may still be null if the engine is disabled before it received one.
        EventBus?.UnsubscribeForSender<OnPropertyUpgraded>(CharacterPropertyManager, OnPropertyUpgraded);
    }

    private void OnPropertyUpgraded(OnPropertyUpgraded obj)
    {
        if (!ReferenceEquals(obj.CharacterPropertyManager, CharacterPropertyManager)) return;
        // Engine and wagons get the same new value together; a difference would have them follow
        // the track at unequal speeds.
        SetSharedSpeed(CharacterPropertyManager.GetProperty(PropertyQuery.Speed).TemporaryValue);
        OnUpgradedVisualEffects().Forget();
        for (int i = 0; i < Wagons.Count; i++) Wagons[i].OnUpgradedVisualEffects().Forget();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var enemy = other.GameObject.GetComponent<EnemyBehaviour>();
        if (enemy == null) return;
        // The contact point is the spot on the enemy collider's bounds nearest the engine, and it
        // becomes the origin of the ragdoll explosion.
        EventBus.Publish(new OnEnemyCrushed(enemy, other.ClosestPointOnBounds(Transform.Position), ragdollData));
    }

    private void ApplyOffsets()
    {
        // Numbering starts at 1 for the wagon right behind the engine. With three wagons and the
        // default spacing, they receive 1, 2 and 3, each with a spacing of 2.
        for (int i = 0; i < Wagons.Count; i++) Wagons[i].SetOffsetIndex(i + 1, wagonSpacing);
    }

    private void UpdateOffsets()
    {
        for (int i = 0; i < Wagons.Count; i++) Wagons[i].UpdatePosition(_direction);
    }

    private void SetSharedSpeed(float speed)
    {
        Tracer.FollowSpeed = speed;
        for (int i = 0; i < Wagons.Count; i++) Wagons[i].SetSpeed(speed);
    }
}
