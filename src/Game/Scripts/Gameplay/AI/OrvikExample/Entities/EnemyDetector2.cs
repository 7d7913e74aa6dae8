using System.Collections;
using System.Numerics;
using Engine;

namespace AI.OrvikExample.Entities;

/// <summary>Remembers the beast that last came into the gatherer's trigger, until 3 s after one leaves it.</summary>
public class EnemyDetector2 : GameBehaviour
{
    private const float ForgetAfter = 3f;

    private Beast _detectedBeast;

    public bool EnemyInRange => _detectedBeast != null;

    public Vector3 GetNearestBeastPosition() => _detectedBeast != null ? _detectedBeast.Transform.Position : Vector3.Zero;

    protected override void OnTriggerEnter(Collider other)
    {
        var beast = other.GetComponent<Beast>();
        if (beast != null) _detectedBeast = beast;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var beast = other.GetComponent<Beast>();
        if (beast != null) StartRoutine(ClearDetectedBeastAfterDelay());
    }

    // Whichever beast is remembered by then is forgotten, even one that came back meanwhile.
    private IEnumerator ClearDetectedBeastAfterDelay()
    {
        yield return new WaitForGameSeconds(ForgetAfter);
        _detectedBeast = null;
    }
}
