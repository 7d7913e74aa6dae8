/*
 * Gives a gatherer its next target. Each tick sorts the piles that are not depleted by distance,
 * gives the closest few random keys and takes the lowest key. With no pile to offer the target
 * becomes null, and the search runs again on the next tick.
 */
using System.Numerics;
using AI.Base.Interfaces;
using AI.OrvikExample.Entities;
using Engine;

namespace AI.OrvikExample.States;

/// <summary>Picks at random one of the nearest piles that still hold something.</summary>
public class SearchForResource : IState
{
    private readonly Gatherer _gatherer;
    // Kept between searches, so a search allocates nothing.
    private readonly List<(GatherableResource Pile, float Distance)> _byDistance = new();
    private readonly List<(GatherableResource Pile, int Key)> _byKey = new();

    public SearchForResource(Gatherer gatherer)
    {
        _gatherer = gatherer;
    }

    public void Tick()
    {
        _gatherer.Target = ChooseOneOfTheNearestResources(5);
    }

    private GatherableResource ChooseOneOfTheNearestResources(int pickFromNearest)
    {
        var position = _gatherer.Transform.Position;
        _byDistance.Clear();
        foreach (var pile in GatherableResource.EnabledIn(World.Required))
        {
            if (pile.IsDepleted) continue;
            // Insertion keeps piles at the same distance in the order they were found.
            float distance = Vector3.Distance(position, pile.Transform.Position);
            // Sorted as it is built: with piles at 4 and 9, one at 6 starts at index 2, steps past
            // the 9 and goes in at 1.
            int at = _byDistance.Count;
            while (at > 0 && _byDistance[at - 1].Distance > distance) at--;
            _byDistance.Insert(at, (pile, distance));
        }

        _byKey.Clear();
        for (int i = 0; i < _byDistance.Count && i < pickFromNearest; i++)
        {
            // A shuffle by key: keys 40, 7 and 90 put the second pile first, so it is chosen.
            int key = GameRandom.Range(0, int.MaxValue);
            int at = _byKey.Count;
            while (at > 0 && _byKey[at - 1].Key > key) at--;
            _byKey.Insert(at, (_byDistance[i].Pile, key));
        }

        var chosen = _byKey.Count > 0 ? _byKey[0].Pile : null;
        // Emptied after use as well, so the lists do not hold on to piles between searches.
        _byDistance.Clear();
        _byKey.Clear();
        return chosen;
    }

    public void OnEnter()
    {
    }

    public void OnExit()
    {
    }
}
