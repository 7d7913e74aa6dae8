using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The running tweens of one runner, nested ones included, by id and by target, so that a kill or a
/// look-up finds its few tweens without walking all of them: a crowd at the base stops the base's punch
/// and hides health bars several times a frame among hundreds of flying shots. A tween is linked into the
/// chain of its id and the chain of its target while it is running; the links live in the tweens
/// themselves, so joining and leaving allocate nothing once the tables have grown.
/// </summary>
internal sealed class TweenIndex
{
    private struct Chain
    {
        public Tween First;
        public Tween Last;
    }

    private readonly Dictionary<object, Chain> _byId = new(TweenIdComparer.Instance);
    private readonly Dictionary<object, Chain> _byTarget = new(ReferenceEqualityComparer.Instance);

    /// <summary>Ids and targets that have a chain; for leak checks.</summary>
    internal int Keys => _byId.Count + _byTarget.Count;

    /// <summary>The first tween whose id equals <paramref name="id"/>; follow <see cref="Tween.idNext"/>.</summary>
    public Tween FirstWithId(object id) => _byId.TryGetValue(id, out var chain) ? chain.First : null;

    /// <summary>The first tween whose target is <paramref name="target"/>; follow <see cref="Tween.targetNext"/>.</summary>
    public Tween FirstWithTarget(object target) => _byTarget.TryGetValue(target, out var chain) ? chain.First : null;

    /// <summary>Whether <paramref name="id"/> is the key the id chain of <paramref name="idOrTarget"/> holds.</summary>
    public static bool SameId(object id, object idOrTarget) => id != null && TweenIdComparer.Instance.Equals(id, idOrTarget);

    public void Add(Tween tween)
    {
        if (tween.indexed) return;
        tween.indexed = true;
        if (tween.id != null)
        {
            ref var chain = ref CollectionsMarshal.GetValueRefOrAddDefault(_byId, tween.id, out _);
            tween.idPrev = chain.Last;
            tween.idNext = null;
            if (chain.Last != null) chain.Last.idNext = tween;
            else chain.First = tween;
            chain.Last = tween;
        }
        if (tween.target != null)
        {
            ref var chain = ref CollectionsMarshal.GetValueRefOrAddDefault(_byTarget, tween.target, out _);
            tween.targetPrev = chain.Last;
            tween.targetNext = null;
            if (chain.Last != null) chain.Last.targetNext = tween;
            else chain.First = tween;
            chain.Last = tween;
        }
    }

    public void Remove(Tween tween)
    {
        if (!tween.indexed) return;
        tween.indexed = false;
        if (tween.id != null)
        {
            ref var chain = ref CollectionsMarshal.GetValueRefOrNullRef(_byId, tween.id);
            if (tween.idPrev != null) tween.idPrev.idNext = tween.idNext;
            else if (!Unsafe.IsNullRef(ref chain)) chain.First = tween.idNext;
            if (tween.idNext != null) tween.idNext.idPrev = tween.idPrev;
            else if (!Unsafe.IsNullRef(ref chain)) chain.Last = tween.idPrev;
            // An empty chain goes, so a destroyed shot's transform is not kept as a key.
            if (!Unsafe.IsNullRef(ref chain) && chain.First == null) _byId.Remove(tween.id);
            tween.idPrev = tween.idNext = null;
        }
        if (tween.target != null)
        {
            ref var chain = ref CollectionsMarshal.GetValueRefOrNullRef(_byTarget, tween.target);
            if (tween.targetPrev != null) tween.targetPrev.targetNext = tween.targetNext;
            else chain.First = tween.targetNext;
            if (tween.targetNext != null) tween.targetNext.targetPrev = tween.targetPrev;
            else chain.Last = tween.targetPrev;
            if (chain.First == null) _byTarget.Remove(tween.target);
            tween.targetPrev = tween.targetNext = null;
        }
    }
}
