using System.Runtime.CompilerServices;
using Characters;
using Engine;

/// <summary>
/// The flamethrower holder's weapon. A shot sets all its flame outputs burning for a while, then stops
/// them and rests before the next shot; the flames go where the template points them, whatever the target.
/// </summary>
public class FlamethrowerWeapon : RangedWeapon
{
    private const float BurnSeconds = 3f;

    [Serialized] private List<FlamethrowerOutput> flameOutputs = new();
    private bool _canShoot = true;
    private bool _isFiring;
    private Action _stopFiring;

    // One burn at a time, its rest inside it: their waits are made with the weapon, not at its first shot
    // in the middle of a fight.
    protected override void OnCreate()
    {
        base.OnCreate();
        _stopFiring = StopFiring;
        GameTasks.Reserve(typeof(FlamethrowerWeapon), nameof(FlameCycle));
        GameTasks.Reserve(typeof(DischargeRest), nameof(DischargeRest.StopThenRest));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameTasks.Release(typeof(FlamethrowerWeapon), nameof(FlameCycle));
        GameTasks.Release(typeof(DischargeRest), nameof(DischargeRest.StopThenRest));
    }

    public override void Shoot(Character character)
    {
        if (!_canShoot || _isFiring) return;
        _canShoot = false;
        _isFiring = true;
        FlameCycle().Forget();
    }

    /// <summary>Ends the burn of every output; their flames die down by themselves.</summary>
    public void StopFiring()
    {
        if (!_isFiring) return;
        _isFiring = false;
        foreach (var output in flameOutputs)
            if (output.FlameZone != null) output.FlameZone.StopBurning(); // a broken output, or one gone with its holder, has nothing to stop
    }

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask FlameCycle()
    {
        // A burn broken off midway (a broken output) must not leave the weapon unready for good; only an
        // attack speed that gives no rest keeps it so, on purpose.
        bool readyAfterwards = true;
        try
        {
            LightOutputs();
            await GameTasks.Delay(BurnSeconds);
            readyAfterwards = await DischargeRest.StopThenRest(_stopFiring, ConnectedCombatManager, Name);
        }
        finally
        {
            _canShoot = readyAfterwards;
            StopFiring();
        }
    }

    private void LightOutputs()
    {
        foreach (var output in flameOutputs)
        {
            var zone = output.FlameZone;
            // A zone is armed once, with the weapon's damage at its first burn.
            if (!zone.GameObject.ActiveInHierarchy)
            {
                zone.GameObject.SetActive(true);
                zone.SetOwnerAndColor(this, Color.White);
                zone.Initialize(ConnectedCombatManager, Damage);
            }
            zone.FireAt(output.TargetCharacter);
        }
    }
}
