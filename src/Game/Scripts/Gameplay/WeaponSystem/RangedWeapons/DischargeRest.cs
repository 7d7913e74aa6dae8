using System.Runtime.CompilerServices;
using Characters;
using Engine;
using PropertySystem;

/// <summary>
/// The rest after an arc or flame discharge: 2 / AttackSpeed seconds of the holder's live attack speed, so
/// attack-speed perks shorten the pause between discharges and never the discharge itself.
/// </summary>
public static class DischargeRest
{
    private const float RestAtUnitAttackSpeed = 2f;

    /// <summary>
    /// False, with an error in the log, when the attack speed gives no finite rest (0 or below): the
    /// weapon then stays unready rather than waiting for ever on a delay that cannot be measured.
    /// </summary>
    /// <summary>
    /// Ends a discharge and rests after it. Also when the weapon went with its dead holder: what it left
    /// burning or stretched stays behind and must come down. False when no rest can be measured.
    /// </summary>
    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder<>))]
    public static async ValueTask<bool> StopThenRest(Action stopFiring, CharacterCombatManager holder, string weaponName)
    {
        stopFiring();
        if (!TryGetSeconds(holder, weaponName, out float rest)) return false;
        await GameTasks.Delay(rest);
        return true;
    }

    public static bool TryGetSeconds(CharacterCombatManager holder, string weaponName, out float seconds)
    {
        float attackSpeed = holder.CharacterPropertyManager.GetProperty(PropertyQuery.AttackSpeed).TemporaryValue;
        if (attackSpeed > 0f)
        {
            seconds = RestAtUnitAttackSpeed / attackSpeed;
            return true;
        }
        seconds = 0f;
        Log.Error($"{weaponName}: attack speed {attackSpeed} leaves no rest time after a discharge; the weapon will not fire again.");
        return false;
    }
}
