using Engine;

namespace EventScripts.GameAssets.Base;

/// <summary>Common root of the designers' data-asset toolkit: variables, events, channels and setters.</summary>
public abstract class GameAsset : DataAsset
{
    // A note the designers keep on the asset; kept out of the inspector, and nothing reads it.
    public string eventInfo;
}
