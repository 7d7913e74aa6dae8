using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace AI.OrvikExample.Entities;

/// <summary>A pile that shrinks as it is harvested and goes when it is empty.</summary>
public class GatherableResource : GameBehaviour
{
    // The piles taking part, per world: gatherers search them every frame they have no target, and a
    // search of the whole scene would allocate each time.
    private static readonly ConditionalWeakTable<World, List<GatherableResource>> TakingPart = new();

    [Serialized] private int _totalAvailable = 20;
    private int _available;

    public bool IsDepleted => _available <= 0;

    /// <summary>The piles on active objects of <paramref name="world"/>, in the order they were switched on.</summary>
    internal static List<GatherableResource> EnabledIn(World world) => TakingPart.GetOrCreateValue(world);

    protected override void OnEnabled()
    {
        _available = _totalAvailable;
        EnabledIn(World.Required).Add(this);
    }

    protected override void OnDisabled()
    {
        EnabledIn(World.Required).Remove(this);
    }

    /// <summary>One unit off the pile; false when there is none left.</summary>
    public bool Take()
    {
        if (_available <= 0) return false;
        _available--;
        UpdateSize();
        return true;
    }

    private void UpdateSize()
    {
        float ratio = (float)_available / _totalAvailable;
        if (ratio > 0f && ratio < 1f) Transform.LocalScale = Vector3.One * ratio;
        // Switched off, the empty pile drops out of every gatherer's search.
        else if (ratio <= 0f) GameObject.SetActive(false);
    }

    /// <summary>Sets what the pile holds without resizing it: a dropped pile keeps its template's size until its first take.</summary>
    public void SetAvailable(int amount) => _available = amount;

    /// <summary>Puts the pile on the walkable ground, where gatherers can reach it: the level designer's "Snap" command.</summary>
    public void Snap()
    {
        if (World.Required.Navigation.SamplePosition(Transform.Position, out var hit, 5f)) Transform.Position = hit;
    }
}
