/*
 * Creates the root scope's object and hands it the game data and database held in the caller's
 * GameAssets.
 */
using Engine;
using Initialization;

namespace Content;

/// <summary>Scene 1: the root scope alone.</summary>
internal static class InitialScene
{
    public static void Build(GameAssets assets)
    {
        new GameObject("InitialLifetimeScope").AddComponent<InitialLifetimeScope>()
            .Set("gameData", assets.GameData)
            .Set("gameDatabase", assets.GameDatabase);
    }
}
