using Content;
using Engine;
using Game.Tests.Initialization;
using Perks.PerkActions;
using Trains;

namespace Game.Tests.Perks;

/// <summary>The game's cards and its tracks share their engine templates, so a card always finds its train.</summary>
public class PerkTrainWiringTests
{
    private static readonly string[] EngineFields = { "debugEngine", "electricEngine", "flameThrowerEngine", "rocketEngine" };

    [Fact]
    public void Every_engine_a_card_names_runs_on_the_tracks_and_a_wagon_card_lengthens_the_live_train()
    {
        using var game = new BootedGame();
        game.StepUntilScene(GameScenes.Gameplay);
        var manager = EngineObject.FindFirstObjectByType<TrainsManager>();
        var templates = EngineFields.Select(f => (TrainEngine)SceneData.Get(manager, f)).ToList();

        var perks = game.Assets.GameDatabase.PerksByLevel.SelectMany(row => row.PerkGroup.Perks).Distinct().ToList();
        var named = perks.SelectMany(EnginesNamedBy).ToList();
        Assert.NotEmpty(named);
        Assert.All(named, engine => Assert.Contains(engine, templates));

        // The first train of the timed start brings three wagons by about 12.4 s.
        var wagonCard = perks.OfType<CreateWagonToEnginePerk>().First();
        var cardEngine = (TrainEngine)SceneData.Get(wagonCard, "engine");
        int extra = (int)SceneData.Get(wagonCard, "wagonCount");
        game.Host.RunUntil("the first train with its three wagons", () => LiveEngineOf(cardEngine)?.Wagons.Count == 3, 60 * 15);
        var live = LiveEngineOf(cardEngine);

        wagonCard.Execute();
        game.Host.RunUntil("the card's wagons to join the train", () => live.Wagons.Count == 3 + extra, 60);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("Engine is null"));
    }

    // A soak of the whole run with every card taken in turn: new trains, more wagons and upgrades on top
    // of the timed start, with the factories' enemies coming all the while.
    [Fact]
    public void Five_minutes_taking_every_card_in_turn_add_trains_and_raise_no_failure()
    {
        using var game = new BootedGame();
        game.StepUntilScene(GameScenes.Gameplay);
        game.Host.Step(2);
        // The cards are taken here, not offered: no countdown pays experience.
        EngineObject.Destroy(EngineObject.FindFirstObjectByType<CommonComponents.TimerWithText>().GameObject);
        var perks = game.Assets.GameDatabase.PerksByLevel.SelectMany(row => row.PerkGroup.Perks).Distinct().ToList();
        int next = 0;
        for (int second = 0; second < 290; second++)
        {
            game.Host.RunFor(1f);
            if (second % 20 == 19) perks[next++ % perks.Count].Execute();
        }

        game.Host.VerifyFailures();
        Assert.Equal(GameScenes.Gameplay, game.ActiveIndex);
        Assert.True(EngineObject.FindObjectsByType<TrainEngine>().Length > 4, "the train cards brought trains beyond the timed four");
    }

    private static IEnumerable<TrainEngine> EnginesNamedBy(PerkAction perk) => perk switch
    {
        CreateTrainEnginePerk p => new[] { (TrainEngine)SceneData.Get(p, "engine") },
        CreateWagonToEnginePerk p => new[] { (TrainEngine)SceneData.Get(p, "engine") },
        UpgradeSingleTrainEngine p => (List<TrainEngine>)SceneData.Get(p, "trainEngines"),
        _ => Array.Empty<TrainEngine>(),
    };

    private static TrainEngine LiveEngineOf(TrainEngine template) =>
        EngineObject.FindObjectsByType<TrainEngine>().FirstOrDefault(e => e.CharacterPropertiesSO == template.CharacterPropertiesSO);
}
