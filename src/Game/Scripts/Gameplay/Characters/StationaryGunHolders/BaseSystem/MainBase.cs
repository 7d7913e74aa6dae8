using Characters.StationaryGunHolders.BaseSystem;

namespace Characters.BaseSystem;

/// <summary>The base the defence protects: a gun holder whose hits are told to the whole game.</summary>
public class MainBase : StationaryGunHolderCharacter
{
    protected override void OnCreate()
    {
        base.OnCreate();
        CharacterVisualEffects = new MainBaseVisualEffects(healthBar, onDeathVfx, this, AnimationController, hitVfx, Feedback, model, spawnVfx);
    }
}
