using System.Numerics;
using Engine;

namespace AI.OrvikExample.Entities;

/// <summary>Turns what a fleeing gatherer lets go of into a pile others can harvest.</summary>
public class WoodDropper : GameBehaviour
{
    [Serialized] private GatherableResource _pileTemplate;

    public void Drop(int gathered, Vector3 position)
    {
        var pile = Instantiate(_pileTemplate, position, Quaternion.Identity);
        // After the pile's own enable step, which filled it to its template's total.
        pile.SetAvailable(gathered);
    }
}
