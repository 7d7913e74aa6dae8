using EventScripts.GameAssets.Base;

namespace EventScripts.GameAssets.GameChannel.Base;

/// <summary>Root of channel assets: a place for designers to hang shared channels off the toolkit.</summary>
public abstract class GameChannel : GameAsset
{
}
