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

    // Lists of what a burst caught, shared by every shell: one of its own would grow in each of the hundreds
    // of pooled shells of a busy arena. A burst set off by a hit of another burst takes the next list; each
    // thread runs a world of its own.
    [ThreadStatic] private static Stack<List<Collider>> _spareBlastLists;
    // Beside each list, the character of each of its colliders, as the search hands them over: a hit takes
    // its character from here rather than through the collider and its object, which a blast over a crowd
    // would otherwise read for each of hundreds of enemies spread over the heap.
    [ThreadStatic] private static Stack<List<Character>> _spareCaught;
    // How many hits ahead each link of a character's hit is asked for: far enough for memory to answer
    // while the hits between are dealt, near enough that what came is still in the cache.
    private const int FetchCharactersAhead = 12;
    private const int FetchCharacterPartsAhead = 9;
    private const int FetchPartsInsideAhead = 6;
    private const int FetchLastLinksAhead = 3;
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

        var spare = _spareBlastLists ??= new Stack<List<Collider>>();
        var spareCaught = _spareCaught ??= new Stack<List<Character>>();
        var blastHits = spare.Count > 0 ? spare.Pop() : new List<Collider>();
        var caught = spareCaught.Count > 0 ? spareCaught.Pop() : new List<Character>();
        try
        {
            Hurt(position, blastHits, caught);
        }
        finally
        {
            blastHits.Clear();
            // Characters that fall here are let go with their objects, not held by the list.
            caught.Clear();
            spare.Push(blastHits);
            spareCaught.Push(caught);
        }

        if (_rigidbody != null) _rigidbody.Velocity = Vector3.Zero;
        GameObject.SetActive(false);
        ReturnToOwnerPool();
    }

    private void Hurt(Vector3 position, List<Collider> blastHits, List<Character> caughtList)
    {
        int count = Physics.OverlapSphere(position, aoeRadius, blastHits, caughtList, CombatPhysics.AiLayerMask, CombatPhysics.Triggers);
        var caught = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(caughtList);
        var shooterFaction = ConnectedCombatManager.Character.Faction;
        for (int i = 0; i < count; i++)
        {
            if (i + FetchCharactersAhead < count) caught[i + FetchCharactersAhead]?.PrefetchSelf();
            if (i + FetchCharacterPartsAhead < count) caught[i + FetchCharacterPartsAhead]?.PrefetchHit(0);
            if (i + FetchPartsInsideAhead < count) caught[i + FetchPartsInsideAhead]?.PrefetchHit(1);
            if (i + FetchLastLinksAhead < count) caught[i + FetchLastLinksAhead]?.PrefetchHit(2);
            var character = caught[i];
            // What an earlier hit's handlers did since the look-up shows only here: a character they
            // destroyed (or one they added, which has not started and is passed over) is asked for again.
            if (character is null || character.IsDestroyed) character = blastHits[i].GetComponent<Character>();
            // A burst at the update stage can meet an enemy a factory made earlier in that same update:
            // until its start step it has no properties, so it is not yet in the fight.
            if (character == null || character.Faction == shooterFaction || !character.HasStarted || character.IsCharacterDead) continue;
            character.CharacterCombatManager.GetDamage(Damage, DamageTypes.Normal);
        }
    }

    protected override void TryProcessTrigger(Collider2D other, bool isEntering)
    {
    }

    protected override void TryProcessTrigger(Collider other, bool isEntering)
    {
    }
}
