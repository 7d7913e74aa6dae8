using System.Runtime.CompilerServices;
using System.Numerics;
using Characters;
using Engine;
using WeaponSystem.AmmoSystem;

/// <summary>
/// The electric-arc holder's weapon. A shot stretches its chain of arc points from the weapon to the air
/// above the target, keeps the electric zone along the chain alive for a while, collapses the chain and
/// rests before the next shot; the attack events in between are ignored.
/// </summary>
public class ArcWeapon : RangedWeapon
{
    private const float TipHeightAboveTarget = 3.75f;
    private const float StretchSeconds = 0.5f;
    private const int DischargeMilliseconds = 3000;

    [Serialized] private AmmoElectricZone arcZone;
    [Serialized] private List<Transform> positions = new();
    private List<Vector3> _cachedPositions;
    private bool _canShoot = true;
    private bool _isFiring;
    private Action _onTipMoved;
    private Action _stopFiring;
    // The points' own moves, made again for each shot.
    private Tween[] _stretches;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The points as authored are the arc's shape when stretched; at rest they all sit at their parent's origin.
        _cachedPositions = new List<Vector3>(positions.Count);
        foreach (var point in positions)
        {
            _cachedPositions.Add(point.LocalPosition);
            point.LocalPosition = Vector3.Zero;
        }
        _stretches = new Tween[positions.Count];
        _onTipMoved = StretchZoneToTip;
        _stopFiring = StopFiring;
        // One discharge at a time, its stretch and its rest inside it: their waits are made with the weapon,
        // not at its first shot in the middle of a fight.
        GameTasks.Reserve(typeof(ArcWeapon), nameof(ArcCycle));
        GameTasks.Reserve(typeof(ArcWeapon), nameof(PositionSetter));
        GameTasks.Reserve(typeof(DischargeRest), nameof(DischargeRest.StopThenRest));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameTasks.Release(typeof(ArcWeapon), nameof(ArcCycle));
        GameTasks.Release(typeof(ArcWeapon), nameof(PositionSetter));
        GameTasks.Release(typeof(DischargeRest), nameof(DischargeRest.StopThenRest));
    }

    public override void Shoot(Character character)
    {
        if (!_canShoot || _isFiring) return;
        _canShoot = false;
        _isFiring = true;
        ArcCycle(character).Forget();
    }

    /// <summary>Collapses the arc and stops its zone.</summary>
    public void StopFiring()
    {
        if (!_isFiring) return;
        foreach (var point in positions)
            if (point != null) point.LocalPosition = Vector3.Zero;
        _isFiring = false;
        if (arcZone != null) arcZone.StopArc();
    }

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask ArcCycle(Character target)
    {
        // Whatever breaks a discharge (a target gone, a broken template) must not leave the weapon unready
        // for good; only an attack speed that gives no rest keeps it so, on purpose.
        bool readyAfterwards = true;
        try
        {
            ArmZone(target);
            await PositionSetter(target.Transform);
            await GameTasks.Delay(DischargeMilliseconds);
            readyAfterwards = await DischargeRest.StopThenRest(_stopFiring, ConnectedCombatManager, Name);
        }
        finally
        {
            _canShoot = readyAfterwards;
            StopFiring();
        }
    }

    private void ArmZone(Character target)
    {
        // A zone left active (one without a visual effect) keeps the owner and damage it was given.
        if (!arcZone.GameObject.ActiveInHierarchy)
        {
            arcZone.GameObject.SetActive(true);
            arcZone.SetOwnerAndColor(this, Color.White);
            arcZone.Initialize(ConnectedCombatManager, Damage);
        }
        arcZone.FireAt(target);
    }

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask PositionSetter(Transform target)
    {
        if (arcZone != null && arcZone.DetectionCollider is BoxCollider box)
        {
            box.Size = new Vector3(box.Size.X, box.Size.Y, 0f);
            box.Center = new Vector3(box.Center.X, box.Center.Y, 0f);
        }
        int tip = positions.Count - 1;
        if (_stretches.Length != positions.Count) _stretches = new Tween[positions.Count];
        for (int i = 0; i < tip; i++) _stretches[i] = Tween.MoveLocal(positions[i], _cachedPositions[i], StretchSeconds, _stretches[i]);
        _stretches[tip] = Tween.Move(positions[tip], target.Position + new Vector3(0f, TipHeightAboveTarget, 0f), StretchSeconds, _stretches[tip]).OnUpdate(_onTipMoved);
        await GameTasks.Delay(StretchSeconds);
    }

    private void StretchZoneToTip()
    {
        // The box keeps the length it reached when the tip stops, until the next shot.
        if (arcZone == null || arcZone.DetectionCollider is not BoxCollider box) return;
        float length = Vector3.Distance(positions[0].Position, positions[^1].Position);
        box.Size = new Vector3(box.Size.X, box.Size.Y, length);
        box.Center = new Vector3(box.Center.X, box.Center.Y, length / 2f);
    }
}
