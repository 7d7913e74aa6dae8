using System.Numerics;
using Characters;
using Engine;

namespace WeaponSystem.AmmoSystem;

/// <summary>An area shot: it moves to where its target stood and bursts there, hurting every living character of the other side nearby.</summary>
public class AmmoAOEProjectile : AmmoBase
{
    [Serialized] private float aoeRadius = 3f;
    [Serialized] private float jumpPower = 2f;
    [Serialized] private float jumpDuration = 1f;
    [Serialized] private ParticleSystem vfx;
    protected bool _hasExploded;
    protected Rigidbody _rigidbody;

    // One list for the bursts of every shell: each pooled shell kept its own, grown to the size of the
    // crowd it first met, so every shell new to the fight paid for one and the bursts wrote and read lists
    // gone cold. A burst that starts while another is going on takes a list of its own.
    [ThreadStatic] private static List<Collider> _idleBlastHits;
    // The shell's own flight, made again for each shot (a shell fired again in flight gets a second one).
    private Tween _jump;
    private Action _explode;

    protected override void OnCreate()
    {
        _rigidbody = GetComponent<Rigidbody>();
    }

    public override void FireAt(Character target)
    {
        FireAtPosition(target.Transform.Position);
    }

    protected virtual void FireAtPosition(Vector3 targetPos)
    {
        _hasExploded = false;
        _jump = Tween.Move(Transform, targetPos, jumpDuration, _jump).SetEase(Ease.Linear).OnComplete(_explode ??= Explode);
    }

    protected void Explode()
    {
        if (_hasExploded) return;
        _hasExploded = true;

        var position = Transform.Position;
        if (vfx != null)
        {
            vfx.Transform.DetachFromParent();
            vfx.Transform.Position = position;
            vfx.Play();
        }

        var blastHits = _idleBlastHits ?? new List<Collider>();
        _idleBlastHits = null;
        Physics.OverlapSphere(position, aoeRadius, blastHits, CombatPhysics.AiLayerMask, CombatPhysics.Triggers);
        var shooterFaction = ConnectedCombatManager.Character.Faction;
        for (int i = 0; i < blastHits.Count; i++)
        {
            var character = blastHits[i].GetComponent<Character>();
            // A burst at the update stage can meet an enemy a factory made earlier in that same update: until
            // its start step it has no properties, so it is not yet in the fight.
            if (character == null || character.Faction == shooterFaction || !character.HasStarted || character.IsCharacterDead) continue;
            character.CharacterCombatManager.GetDamage(Damage, DamageTypes.Normal);
        }
        blastHits.Clear();
        _idleBlastHits = blastHits;

        if (_rigidbody != null) _rigidbody.Velocity = Vector3.Zero;
        GameObject.SetActive(false);
        ReturnToOwnerPool();
    }

    protected override void TryProcessTrigger(Collider2D other, bool isEntering)
    {
    }

    protected override void TryProcessTrigger(Collider other, bool isEntering)
    {
    }
}
