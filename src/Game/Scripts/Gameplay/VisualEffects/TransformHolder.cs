using System.Numerics;
using Engine;

namespace VisualEffects;

/// <summary>A group of transforms that pop up together, followed by a pause before the next group.</summary>
[Serializable]
public class TransformHolder
{
    [field: Serialized] public List<Transform> Transforms { get; private set; } = new();

    /// <summary>The authored scales, captured before the group is hidden, so the pop-up knows where to grow back to.</summary>
    public List<Vector3> InitialScales { get; set; }

    [field: Serialized] public float WaitForSeconds { get; private set; }
}
