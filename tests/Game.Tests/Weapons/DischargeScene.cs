using System.Numerics;
using Characters;
using Content;
using Engine;
using Factions;
using Factories;
using Game.Tests.Characters;
using PropertySystem;
using WeaponSystem;

namespace Game.Tests.Weapons;

/// <summary>
/// An arc or flame weapon on a holder that never fires by itself (a plain character), facing +Z, with a
/// stand-in for the main base further out and enemies placed by the test. The clock runs at 32 frames a
/// second, a step that adds up exactly, so every wait ends on a known frame.
/// </summary>
internal sealed class DischargeScene : IDisposable
{
    public const int FramesPerSecond = 32;

    public readonly CharacterFixture Fixture;
    public readonly Character Holder;
    public readonly RangedWeapon Weapon;
    public readonly Character Target;
    private readonly List<Character> _watched = new();
    private readonly List<float> _lastHealth = new();
    private readonly float _damage;

    public DischargeScene(Func<ObjectWithDamage> weapon, float attackSpeed = 1f, float damage = 10f, bool withAttackSpeed = true, Action<Engine.Injection.ContainerBuilder> register = null)
    {
        Fixture = new CharacterFixture(register);
        Host.FixedStep = 1f / FramesPerSecond;
        _damage = damage;
        var properties = withAttackSpeed
            ? GunHolderTemplates.HolderProperties(damage: damage, attackSpeed: attackSpeed)
            : PropertyAssets.Create("", false, (PropertyQuery.Health, 100f), (PropertyQuery.MaxHealth, 100f), (PropertyQuery.Damage, damage));
        Holder = Fixture.Spawn(Fixture.Template(Faction.Player, properties, weapon()), Vector3.Zero);
        Target = Fixture.Spawn(Fixture.Template(Faction.Player), new Vector3(0f, 0f, 12f));
        Host.Step();
        Weapon = Holder.GetComponentInChildren<RangedWeapon>();
        Assert.NotNull(Weapon);
    }

    public HeadlessHost Host => Fixture.Host;

    /// <summary>
    /// Registers a factory manager whose one factory keeps <paramref name="crowd"/> as its enemies alive
    /// (what a zone makes room for when it is switched on); its spawning loops never start.
    /// </summary>
    public static Action<Engine.Injection.ContainerBuilder> Keeping(List<Character> crowd) => builder =>
    {
        var holder = new GameObject("EnemyFactoryManager");
        holder.SetActive(false);
        var manager = holder.AddComponent<EnemyFactoryManager>();
        manager.Set("enemyFactories", new List<EnemyFactory> { new EnemyFactory().Set("SpawnedEnemies", crowd) });
        builder.RegisterInstance(manager);
    };

    /// <summary>A sturdy enemy standing at <paramref name="at"/>, whose hits the scene records.</summary>
    public Character Enemy(Vector3 at, float health = 1000f)
    {
        var enemy = Fixture.Spawn(Fixture.Template(Faction.Enemy, CharacterFixture.Properties(health: health, maxHealth: health)), at);
        Host.Step();
        _watched.Add(enemy);
        _lastHealth.Add(Health(enemy));
        return enemy;
    }

    public static float Health(Character c) => CharacterFixture.Health(c);

    /// <summary>
    /// Steps <paramref name="frames"/> frames; after each, <paramref name="afterFrame"/> runs with the
    /// frame's number (0 for the frame just finished), before the next one. Returns, per watched enemy, the
    /// frame of each hit it took in that frame or right after it (a frame appears twice when two hits landed).
    /// </summary>
    public List<int>[] Run(int frames, Action<int> afterFrame = null)
    {
        var hits = _watched.Select(_ => new List<int>()).ToArray();
        for (int frame = 0; frame <= frames; frame++)
        {
            if (frame > 0) Host.Step();
            afterFrame?.Invoke(frame);
            for (int i = 0; i < _watched.Count; i++)
            {
                float health = Health(_watched[i]);
                int landed = (int)MathF.Round((_lastHealth[i] - health) / _damage);
                for (int n = 0; n < landed; n++) hits[i].Add(frame);
                _lastHealth[i] = health;
            }
        }
        return hits;
    }

    /// <summary>Shoots at every frame, as attack events would; the weapon ignores those it is not ready for.</summary>
    public List<int>[] RunShootingEveryFrame(int frames, Action<int> afterFrame = null)
        => Run(frames, frame =>
        {
            afterFrame?.Invoke(frame);
            Weapon.Shoot(Target);
        });

    public void Dispose() => Fixture.Dispose();
}
