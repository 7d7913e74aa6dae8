using System.Numerics;
using AI.OrvikExample.Entities;
using Content;
using Engine;

namespace Game.Tests.AI.GathererSample;

/// <summary>
/// A 30x30 walkable field with nothing on it; each test adds the gatherers, piles, stockpile, dropper and
/// beasts it needs. The log is captured, so a test can read the sample's warnings.
/// </summary>
internal sealed class GathererFixture : IDisposable
{
    /// <summary>Frames a gatherer test waits at most: 30 s of game time, more than any walk across the field.</summary>
    public const int WaitLimit = 1800;

    public readonly HeadlessHost Host;
    public readonly CapturingLogSink Log = new();
    public readonly GatherableResource PileTemplate;

    public GathererFixture(int seed = 1)
    {
        Host = new HeadlessHost(new World(seed: seed));
        Host.World.Logger.Sink = Log;
        var ground = new GameObject("Ground");
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(30f, 1f, 30f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        Host.World.Navigation.Bake(new NavMeshSettings { IncludeSceneObstacles = false }.AddArea(-15f, -15f, 15f, 15f));
        PileTemplate = GathererSampleTemplates.Pile();
    }

    public GatherableResource Pile(Vector3 at) => EngineObject.Instantiate(PileTemplate, at, Quaternion.Identity);

    public Gatherer Gatherer(Vector3 at, int maxCarried = 20) => GathererSampleTemplates.Gatherer("Gatherer", at, Color.White, maxCarried);

    public StockPile StockPile(Vector3 at) => GathererSampleTemplates.StockPile(at);

    public WoodDropper WoodDropper() => GathererSampleTemplates.WoodDropper(PileTemplate);

    /// <summary>A beast that stays where it is put: its one destination is a marker it carries.</summary>
    public Beast StandingBeast(Vector3 at)
    {
        var marker = new GameObject("Here");
        var beast = GathererSampleTemplates.Beast("Beast", at, new[] { marker.Transform });
        marker.Transform.SetParent(beast.Transform, false);
        return beast;
    }

    /// <summary>The class name of the state the gatherer's machine is in.</summary>
    public static string State(Gatherer gatherer)
    {
        var machine = SceneData.Get(gatherer, "_stateMachine");
        return SceneData.Get(machine, "_currentState").GetType().Name;
    }

    public static int Carried(Gatherer gatherer) => (int)SceneData.Get(gatherer, "_gathered");

    public static int Available(GatherableResource pile) => (int)SceneData.Get(pile, "_available");

    public static float Pct(StockPile pile) => pile.GetComponent<Animator>().GetFloat(GathererSampleModels.PctParameter);

    public static bool Fleeing(Gatherer gatherer) => gatherer.GetComponent<Animator>().GetBool(GathererSampleModels.FleeParameter);

    public void Dispose() => Host.Dispose();
}
