using System.Runtime.CompilerServices;
using System.Numerics;
using Characters;
using Engine;
using Engine.Injection;
using Factories;
using _Main.Project.Scripts.Utils;

namespace WeaponSystem.AmmoSystem;

/// <summary>
/// One flame of a flamethrower: enemies its particles touch go on its burning list, and everyone on the
/// list takes fire damage once a damage interval until the burn stops, even after running out of the
/// flames. Trigger contacts mean nothing to it; only particle hits count.
/// </summary>
public class AmmoFlamethrowerZone : AmmoBase
{
    [Serialized] private ParticleSystem flameParticle;
    [Serialized] private float damageInterval = 1.0f;
    [Serialized] private float particleKillRadius = 0.5f;
    private readonly HashSet<Character> _burningCharacters = new();
    private bool _isBurning;
    private Particle[] _particleBuffer;
    // Each burn owns its damage loop: a loop still asleep from an earlier burn ends when it wakes.
    private int _burn;
    private readonly List<Character> _passTargets = new();
    // Who the zone may ever hold: the enemies the factories keep alive. None outside a fight's scene.
    private EnemyFactoryManager _factories;

    // A burn lit again within a damage interval of its stop has its new loop beside the old one, still
    // asleep: room for both is made with the zone, and the flames' copy buffer too.
    protected override void OnCreate()
    {
        if (flameParticle != null) _particleBuffer = new Particle[Math.Max(0, flameParticle.Main.MaxParticles)];
        GameTasks.Reserve(typeof(AmmoFlamethrowerZone), nameof(DamageLoop), 2);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameTasks.Release(typeof(AmmoFlamethrowerZone), nameof(DamageLoop), 2);
    }

    [Inject]
    private void Inject(IObjectResolver resolver)
    {
        if (resolver.TryResolve(typeof(EnemyFactoryManager), out var factories)) _factories = factories as EnemyFactoryManager;
    }

    protected override void TryProcessTrigger(Collider2D other, bool isEntering)
    {
    }

    protected override void TryProcessTrigger(Collider other, bool isEntering)
    {
    }

    /// <summary>Starts the burn; the target is not used, the flames go where they point.</summary>
    public override void FireAt(Character target)
    {
        if (_isBurning) return;
        _isBurning = true;
        _burn++;
        MakeRoomForTheCrowd();
        if (!flameParticle.IsPlaying) flameParticle.Play();
        DamageLoop(_burn).Forget();
    }

    /// <summary>Ends the burn and forgets who was burning; the flames already out keep showing until they die.</summary>
    public void StopBurning()
    {
        if (!_isBurning) return;
        _isBurning = false;
        _burningCharacters.Clear();
    }

    // Hits count whether or not the zone burns: an enemy touched between burns is on the list when the next one starts.
    protected override void OnParticleCollision(GameObject other)
    {
        if (!other.CompareTag(Tags.Enemy)) return;
        var character = other.GetComponent<Character>();
        if (character == null || IsOwnCharacter(character)) return;
        _burningCharacters.Add(character);
        KillParticlesNear(other.Transform.Position);
    }

    /// <summary>The flame particles that reached a hit enemy end there.</summary>
    private void KillParticlesNear(Vector3 collisionPos)
    {
        _particleBuffer ??= new Particle[flameParticle.Main.MaxParticles];
        int count = flameParticle.GetParticles(_particleBuffer);
        for (int i = 0; i < count; i++)
            if (particleKillRadius > Vector3.Distance(_particleBuffer[i].Position, collisionPos)) _particleBuffer[i].RemainingLifetime = 0f;
        flameParticle.SetParticles(_particleBuffer, count);
    }

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask DamageLoop(int burn)
    {
        int intervalMs = (int)(damageInterval * 1000f);
        while (this != null && _isBurning && burn == _burn)
        {
            DamageEveryoneBurning();
            await GameTasks.Delay(intervalMs);
        }
    }

    private void DamageEveryoneBurning()
    {
        // A hit may kill and so change the list; the pass works on the list as it was when it began.
        _passTargets.Clear();
        _passTargets.AddRange(_burningCharacters);
        foreach (var character in _passTargets)
        {
            if (character == null || character.IsCharacterDead) continue;
            character.CharacterCombatManager.GetDamage(Damage, DamageTypes.Fire);
        }
        _passTargets.Clear();
    }

    /// <summary>
    /// Room for every enemy alive to burn at once. The crowd grows only as enemies spawn, so once a burn
    /// has been lit beside it, enemies the flames reach mid-fight make nothing new.
    /// </summary>
    private void MakeRoomForTheCrowd()
    {
        if (_factories == null) return;
        var factories = _factories.Factories;
        if (factories == null) return;
        int crowd = 0;
        for (int i = 0; i < factories.Count; i++) crowd += factories[i].SpawnedEnemies?.Count ?? 0;
        _burningCharacters.EnsureCapacity(crowd);
        _passTargets.EnsureCapacity(crowd);
    }

    private bool IsOwnCharacter(Character character)
        => ConnectedCombatManager != null && ReferenceEquals(character, ConnectedCombatManager.Character);
}
