using EventScripts.GameAssets.Base;

namespace EventScripts.GameAssets.GameEvents.Base;

/// <summary>An event asset: whoever holds it raises it, and every listener registered in memory answers.</summary>
public abstract class GameEvent : GameAsset
{
    // Listeners are wiring of one run: the next load of the asset starts with none.
    protected override void OnDisabled() => ForgetListeners();

    protected abstract void ForgetListeners();
}
