using System.Runtime.CompilerServices;
using Characters;
using Engine;

/// <summary>Fires one rocket from each launch point in turn, a short interval apart.</summary>
public class RocketLauncher : RangedWeapon
{
    [Serialized] private Transform[] projectileCreationPoints;
    [Serialized] private float rocketFireInterval = 0.15f;

    // One volley at a time: its wait between rockets is made with the launcher.
    protected override void OnCreate()
    {
        base.OnCreate();
        GameTasks.Reserve(typeof(RocketLauncher), nameof(LaunchRocketSequence));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameTasks.Release(typeof(RocketLauncher), nameof(LaunchRocketSequence));
    }

    public override void Shoot(Character character)
    {
        if (character == null || character.IsCharacterDead) return;
        LaunchRocketSequence(character).Forget();
    }

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask LaunchRocketSequence(Character target)
    {
        int intervalMs = (int)(rocketFireInterval * 1000f);
        foreach (var point in projectileCreationPoints)
        {
            // The launcher goes with its holder's death; a sequence still running ends with it.
            if (this == null) return;
            var ammo = TakeFromPool();
            if (ammo == null)
            {
                Log.Error("Ammo is null");
                continue;
            }
            Launch(ammo, point.Position, point.Rotation, target);
            await GameTasks.Delay(intervalMs);
        }
    }
}
