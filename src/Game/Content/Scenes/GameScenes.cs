using Database;
using DataSave.Runtime;
using Engine;
using Trains;

namespace Content;

/// <summary>The game's scenes in build order: 0 splash, 1 root scope, 2 gameplay, and 3 the gatherer sample.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int Root = 1;
    public const int Gameplay = 2;
    /// <summary>The gatherer sample: in the build, but nothing in the game loads it.</summary>
    public const int GathererSample = 3;

    /// <summary>
    /// Registers the scenes with <paramref name="world"/>. The data assets are made once here, so
    /// every pass through the scenes hands out the very same objects, as loaded assets would be.
    /// </summary>
    public static GameAssets Register(World world)
    {
        var gameDatabase = DataAsset.Create<GameDatabase>("GameDatabase");
        // Dead enemies take copies of this material; the renderer burns them away as "_Dissolve" rises.
        gameDatabase.Set("DissolveMaterial", new Material(Material.DissolveShader) { Name = "EnemyDissolve" });
        // The cards name engine templates, and a template is made in a world: this one, before it runs. The
        // tracks run these very templates, so a card finds its engine on them by the engine's property asset.
        TrainEngine[] engines;
        using (world.Enter())
        {
            engines = TrainTemplates.Engines();
            gameDatabase.Set("PerksByLevel", PerkAssets.LevelTable(engines));
        }
        var assets = new GameAssets(GameDataContent.Create(), gameDatabase);
        world.Scenes.Register(Splash, "Splash", _ => SplashScene.Build());
        world.Scenes.Register(Root, "Initial", _ => InitialScene.Build(assets));
        world.Scenes.Register(Gameplay, "Gameplay", _ => GameplayScene.Build(engines));
        world.Scenes.Register(GathererSample, "GathererSample", _ => GathererSampleScene.Build());
        return assets;
    }
}

/// <summary>The assets the scenes refer to, alive for the whole application.</summary>
public sealed class GameAssets
{
    public GameAssets(GameData gameData, GameDatabase gameDatabase)
    {
        GameData = gameData;
        GameDatabase = gameDatabase;
    }

    public GameData GameData { get; }
    public GameDatabase GameDatabase { get; }
}
