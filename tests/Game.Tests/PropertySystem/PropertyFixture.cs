using Content;
using DataSave.Runtime;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;
using PropertySystem;
using PropertySystem.Save;

namespace Game.Tests.PropertySystem;

/// <summary>One run's game data and bus, and managers injected by a container as a character's scope would.</summary>
internal sealed class PropertyFixture
{
    public readonly GameData GameData = GameDataContent.Create();
    public readonly EventBus Bus = new();
    public readonly List<OnPropertyUpgraded> Published = new();
    private readonly IObjectResolver _resolver;

    /// <param name="hearEveryChange">Whether <see cref="Published"/> hears every change; without it the bus starts with no handler.</param>
    public PropertyFixture(bool hearEveryChange = true)
    {
        if (hearEveryChange) Bus.Subscribe<OnPropertyUpgraded>(Published.Add);
        var builder = new ContainerBuilder();
        builder.RegisterInstance(GameData);
        builder.RegisterInstance<IEventBus>(Bus);
        _resolver = builder.Build();
    }

    public List<PropertySaveableData> Records => GameData.PropertySaves.PropertySaveDatas;

    public CharacterPropertyManager Injected(CharacterPropertiesSO asset)
    {
        var manager = new CharacterPropertyManager(asset);
        _resolver.Inject(manager);
        return manager;
    }

    /// <summary>A row as a loaded file would give it, upgrade level included.</summary>
    public static PropertyData Row(PropertyQuery query, float permanent, float temporary, int level = 0)
    {
        var row = new PropertyData(query, permanent, temporary);
        if (level != 0) row.Set("<PermanentValueLevel>k__BackingField", level);
        return row;
    }

    public static (PropertyQuery, float, float, int) Values(PropertyData row) =>
        (row.PropertyQuery, row.PermanentValue, row.TemporaryValue, row.PermanentValueLevel);
}
