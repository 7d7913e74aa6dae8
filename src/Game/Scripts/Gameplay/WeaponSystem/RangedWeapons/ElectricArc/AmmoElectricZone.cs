using System.Runtime.CompilerServices;
using Characters;
using Engine;
using Engine.Injection;
using Factories;
using _Main.Project.Scripts.Utils;

namespace WeaponSystem.AmmoSystem;

/// <summary>
/// The damage zone along an electric arc: every enemy inside its trigger takes electric damage once a
/// damage interval while the arc is up. The arc weapon keeps it as a child and never pools it.
/// </summary>
public class AmmoElectricZone : AmmoBase
{
    [Serialized] private ParticleSystem electricVfx;
    [field: Serialized] public Collider DetectionCollider { get; private set; }
    [Serialized] private float damageInterval = 1.0f;
    private readonly HashSet<Character> _affectedCharacters = new();
    private bool _isActive;
    // Each activation owns its damage loop: a loop still asleep from an earlier activation ends when it wakes.
    private int _activation;
    private readonly List<Character> _passTargets = new();
    // Who the zone may ever hold: the enemies the factories keep alive. None outside a fight's scene.
    private EnemyFactoryManager _factories;

    // A zone switched on again within a damage interval of its stop has its new loop beside the old one,
    // still asleep: room for both is made with the zone.
    protected override void OnCreate() => GameTasks.Reserve(typeof(AmmoElectricZone), nameof(DamageLoop), 2);

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameTasks.Release(typeof(AmmoElectricZone), nameof(DamageLoop), 2);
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
        if (!isEntering || !other.CompareTag(Tags.Enemy)) return;
        var character = other.GetComponent<Character>();
        if (character == null || IsOwnCharacter(character) || character.IsCharacterDead) return;
        _affectedCharacters.Add(character);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.Enemy)) return;
        var character = other.GetComponent<Character>();
        if (character != null) _affectedCharacters.Remove(character);
    }

    /// <summary>Switches the zone on; the target is the arc's business, not the zone's.</summary>
    public override void FireAt(Character target)
    {
        if (_isActive) return;
        _isActive = true;
        _activation++;
        MakeRoomForTheCrowd();
        if (DetectionCollider != null) DetectionCollider.Enabled = true;
        if (electricVfx != null) electricVfx.Play();
        DamageLoop(_activation).Forget();
    }

    public void StopArc()
    {
        if (!_isActive) return;
        _isActive = false;
        if (DetectionCollider != null) DetectionCollider.Enabled = false;
        _affectedCharacters.Clear();
        // Without a visual effect the zone stays switched on, and the next shot finds it armed already.
        if (electricVfx != null)
        {
            electricVfx.Stop();
            GameObject.SetActive(false);
        }
    }

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask DamageLoop(int activation)
    {
        int intervalMs = (int)(damageInterval * 1000f);
        while (this != null && _isActive && activation == _activation)
        {
            DamageEveryoneInside();
            await GameTasks.Delay(intervalMs);
        }
    }

    private void DamageEveryoneInside()
    {
        // A hit may kill and so change who is inside; the pass works on who was inside when it began.
        _passTargets.Clear();
        _passTargets.AddRange(_affectedCharacters);
        foreach (var character in _passTargets)
        {
            if (character == null || character.IsCharacterDead) continue;
            character.CharacterCombatManager.GetDamage(Damage, DamageTypes.Electric);
        }
        _passTargets.Clear();
    }

    /// <summary>
    /// Room for every enemy alive to stand in the zone at once. The crowd grows only as enemies spawn, so
    /// once a zone has been switched on beside it, enemies walking in mid-fight make nothing new.
    /// </summary>
    private void MakeRoomForTheCrowd()
    {
        if (_factories == null) return;
        var factories = _factories.Factories;
        if (factories == null) return;
        int crowd = 0;
        for (int i = 0; i < factories.Count; i++) crowd += factories[i].SpawnedEnemies?.Count ?? 0;
        _affectedCharacters.EnsureCapacity(crowd);
        _passTargets.EnsureCapacity(crowd);
    }

    private bool IsOwnCharacter(Character character)
        => ConnectedCombatManager != null && ReferenceEquals(character, ConnectedCombatManager.Character);
}
