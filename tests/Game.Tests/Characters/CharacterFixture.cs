using System.Numerics;
using Characters;
using Content;
using DataSave.Runtime;
using Engine;
using Engine.Injection;
using EventBusses;
using Factions;
using PropertySystem;
using WeaponSystem;

namespace Game.Tests.Characters;

/// <summary>A small arena: one run's bus and game data in a container, and character templates to spawn and inject.</summary>
internal sealed class CharacterFixture : IDisposable
{
    public readonly HeadlessHost Host = new(new World(seed: 5));
    public readonly GameData GameData = GameDataContent.Create();
    public readonly EventBus Bus = new();
    public readonly IObjectResolver Resolver;
    public readonly RecordingHaptics Haptics = new();

    /// <param name="register">Further services of the run, registered in the world before the container is built.</param>
    public CharacterFixture(Action<ContainerBuilder> register = null)
    {
        Host.World.Haptics = Haptics;
        var builder = new ContainerBuilder();
        builder.RegisterInstance(GameData);
        builder.RegisterInstance<IEventBus>(Bus);
        register?.Invoke(builder);
        Resolver = builder.Build();
    }

    /// <summary>A character's live health, as its bar shows it.</summary>
    public static float Health(Character c) => c.CharacterPropertyManager.GetProperty(PropertyQuery.Health).TemporaryValue;

    public static CharacterPropertiesSO Properties(float health = 100f, float maxHealth = 100f, float damage = 10f, float speed = 3f)
        => PropertyAssets.Create("", false,
            (PropertyQuery.Health, health), (PropertyQuery.MaxHealth, maxHealth),
            (PropertyQuery.Damage, damage), (PropertyQuery.Speed, speed), (PropertyQuery.AttackSpeed, 1f));

    public Character Template(Faction faction = Faction.Enemy, CharacterPropertiesSO properties = null, ObjectWithDamage weapon = null)
        => CharacterTemplate.Build<Character>("Grunt", faction == Faction.Enemy ? CharacterLook.Enemy : CharacterLook.Player,
            CharacterTemplate.Data("GruntData", weapon), properties ?? Properties(), faction, faction == Faction.Enemy ? "Enemy" : "Player");

    /// <summary>Instantiates and injects as a factory would; the character starts at the next frame.</summary>
    public Character Spawn(Character template, Vector3 position)
    {
        var character = EngineObject.Instantiate(template, position, Quaternion.Identity);
        Resolver.InjectGameObject(character.GameObject);
        return character;
    }

    public Character SpawnStarted(Vector3 position, Faction faction = Faction.Enemy, CharacterPropertiesSO properties = null)
    {
        var c = Spawn(Template(faction, properties), position);
        Host.Step();
        return c;
    }

    public void Dispose() => Host.Dispose();
}
