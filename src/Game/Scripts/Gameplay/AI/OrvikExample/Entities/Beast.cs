/*
 * Sends a navigation agent from point to point, choosing the next one whenever less than one unit
 * of path remains.
 */
using Engine;

namespace AI.OrvikExample.Entities;

/// <summary>Roams its round of destinations; gatherers run from it.</summary>
public class Beast : GameBehaviour
{
    [Serialized] private Transform[] _destinations;
    private NavMeshAgent _navMeshAgent;
    private int _index;
    private bool _saidItHasNoDestinations;

    protected override void OnCreate()
    {
        _navMeshAgent = GetComponent<NavMeshAgent>();
    }

    protected override void OnUpdate()
    {
        if (_destinations == null || _destinations.Length == 0)
        {
            if (!_saidItHasNoDestinations) Log.Warning($"Beast {GameObject.Name} has no destinations to walk: it stands where it is");
            _saidItHasNoDestinations = true;
            return;
        }

        if (_navMeshAgent.RemainingDistance < 1f)
        {
            // Advanced before use, so with three destinations the order is 1, 2, 0, 1, and a
            // single destination is simply set again.
            _index++;
            if (_index >= _destinations.Length) _index = 0;
            _navMeshAgent.SetDestination(_destinations[_index].Position);
        }
    }
}
