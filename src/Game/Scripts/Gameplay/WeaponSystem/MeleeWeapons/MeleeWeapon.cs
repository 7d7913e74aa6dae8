/*
 * Runs a timed attack over a list of characters. OnCreate takes the interval from the weapon's
 * asset, and OnUpdate counts up to it, then gives each listed character an optional effect, an
 * attack event and normal damage. The trigger handlers are empty, so contacts leave the list as it
 * is.
 */
using Characters;
using Engine;
using Events;
using Utilities.Vibrations;
using WeaponSystem;
using WeaponSystem.MeleeWeapons;

/// <summary>
/// A close-range weapon that hits every character in its contact list at its attack interval. Melee
/// enemies deal their blows through their attacking state; this weapon's list is never filled.
/// </summary>
public class MeleeWeapon : UpgradeableWeapon, ITriggerWeapon
{
    private readonly List<Character> _triggeredCharacters = new();
    private float _attackingTimer;
    private WeaponSO _weaponSo;
    [Serialized] private ParticleSystem attackVfx;

    protected override void OnCreate()
    {
        // The asset must be a WeaponSO; any other type casts to null and the next line throws.
        _weaponSo = ObjectUIIdentifierSo as WeaponSO;
        CurrentAttackInterval = _weaponSo.AttackInterval;
    }

    protected override void OnUpdate()
    {
        if (_triggeredCharacters.Count == 0) return;
        // The update that reaches the interval only adds time; the blow lands on the next one.
        // With an interval of 1 and steps of 0.25, four updates fill the timer and the fifth
        // strikes.
        if (_attackingTimer < CurrentAttackInterval)
        {
            _attackingTimer += Time.DeltaTime;
            return;
        }
        _attackingTimer = 0f;
        // Nothing called in this loop may change the list, since that makes the foreach throw.
        foreach (var character in _triggeredCharacters)
        {
            if (attackVfx != null)
            {
                var from = Transform.Position;
                var to = character.Transform.Position;
                // Angle in the XY plane from weapon to target: a target 1 right and 1 up gives 45
                // degrees.
                float angle = MathF.Atan2(to.Y - from.Y, to.X - from.X) * MathUtil.Rad2Deg;
                var vfx = Instantiate(attackVfx, to, MathUtil.Euler(0f, 0f, angle));
                SetVfxColor(vfx, character.CharacterDataHolder.OnAttackedVFXColor);
            }
            EventBus.Publish(new OnEnemyBeingAttacked(character, Transform.Position));
            character.CharacterCombatManager.GetDamage(Damage, DamageTypes.Normal);
        }
        Vibrations.Soft();
    }

    private void SetVfxColor(ParticleSystem vfx, Color color)
    {
        vfx.StartColor = color;
        foreach (var system in vfx.GetComponentsInChildren<ParticleSystem>())
            system.StartColor = color;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
    }

    void ITriggerWeapon.OnTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);

    void ITriggerWeapon.OnTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);

    private void TryProcessTrigger(Collider2D other, bool isEntering)
    {
    }

    protected override void ApplyUpgradeEffects()
    {
    }

}
