using EventScripts.GameAssets.Base;

namespace EventScripts.GameAssets.GameEvents.Base;

/// <summary>An event asset: whoever holds it raises it, and every listener registered in memory answers.</summary>
public abstract class GameEvent : GameAsset
{
}
