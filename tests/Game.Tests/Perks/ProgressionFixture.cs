using Database;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;
using Perks;

namespace Game.Tests.Perks;

/// <summary>The gameplay scope's share of progression: the bus and the database from above, the XP manager from the scene.</summary>
internal sealed class ProgressionScope : LifetimeScope
{
    public IEventBus Bus;
    public GameDatabase Database;

    protected override void Configure(IContainerBuilder builder)
    {
        builder.RegisterInstance(Bus);
        builder.RegisterInstance(Database);
        builder.RegisterComponentInHierarchy<XPManager>();
    }
}

/// <summary>
/// Scene 2 holds a scope and an XP manager over the given level table; scene 0 is an empty splash, so a
/// reload shows as scene 0 becoming the active one. Every offer on the bus is recorded.
/// </summary>
internal sealed class ProgressionFixture : IDisposable
{
    public const int Splash = 0;
    public const int Gameplay = 2;

    public readonly HeadlessHost Host;
    public readonly CapturingLogSink Log = new();
    public readonly EventBus Bus = new();
    public readonly GameDatabase Database;
    public readonly List<OnLevelUpgraded> Offers = new();
    public XPManager Xp;

    public ProgressionFixture(List<PerkByLevel> rows, Action<XPManager> settings = null, float step = 0.1f)
    {
        Host = new HeadlessHost(new World(seed: 5), step);
        Host.World.Logger.Sink = Log;
        Database = DataAsset.Create<GameDatabase>().Set("PerksByLevel", rows);
        Bus.Subscribe<OnLevelUpgraded>(Offers.Add);
        Host.World.Scenes.Register(Splash, "Splash", _ => new GameObject("Splash"));
        Host.World.Scenes.Register(Gameplay, "Gameplay", _ =>
        {
            var scope = new GameObject("Scope").AddComponent<ProgressionScope>();
            scope.Bus = Bus;
            scope.Database = Database;
            Xp = new GameObject("XPManager").AddComponent<XPManager>();
            settings?.Invoke(Xp);
        });
        Host.World.Boot(Gameplay);
        Host.Step();
    }

    /// <summary>One row per level from 0, each group holding one perk named "level{n}".</summary>
    public static List<PerkByLevel> OnePerkPerLevel(int levels)
    {
        var rows = new List<PerkByLevel>();
        for (int level = 0; level < levels; level++)
            rows.Add(new PerkByLevel { Level = level, PerkGroup = PerkFactory.Group("group" + level, PerkFactory.Named("level" + level)) });
        return rows;
    }

    public int ActiveIndex => Host.World.Scenes.ActiveScene?.BuildIndex ?? -1;

    public (int Level, int Xp, int Threshold) State => (Xp.CurrentLevel, Xp.CurrentXP, Xp.XpToNextLevel);

    public IEnumerable<string> OfferedNames => Offers.Select(o => string.Join("+", o.PerkActions.Select(p => p.PerkName)));

    public int LevelUpLines => Log.Entries.Count(e => e.Message.StartsWith("LEVEL UP! New Level: ", StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
