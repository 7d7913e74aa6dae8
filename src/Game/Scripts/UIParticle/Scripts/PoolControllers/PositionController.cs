/*
 * Hands out slots where effects can play, reusing the first free one and adding another to the row
 * when all are taken. Slots are never removed, so the row grows to the highest number in use at
 * once. A caller holds its slot until it passes it to EmtyPosition.
 */
using System.Numerics;
using Engine;

namespace QuellonTamplate.UIParticle;

// Slots in a row along x, far enough apart that no camera films its neighbour's effect.
public class PositionController
{
    private readonly List<PositionData> _positionDatas = new();
    private readonly Transform _parent;
    private readonly int _offset = 20;
    /// <summary>
    /// Index of the next slot; it rises with each one created, so no two share a place.
    /// </summary>
    private int _posCount;
    private readonly UIParticleManager _uiParticleManager;

    public PositionController(Transform parent, UIParticleManager uiParticleManager)
    {
        _parent = parent;
        _uiParticleManager = uiParticleManager;
    }

    public IReadOnlyList<PositionData> Positions => _positionDatas;

    public PositionData GetPosition()
    {
        foreach (var position in _positionDatas)
        {
            if (position.isFull) continue;
            position.isFull = true;
            return position;
        }
        return CreateNewPosition();
    }

    internal PositionData CreateNewPosition()
    {
        int k = _posCount;
        _posCount++;
        // With an offset of 20, the first slot (k = 0) stands at x = 0 and the fourth (k = 3) at x
        // = 60.
        var slot = new GameObject(string.Format("new position {0}", k), _parent);
        // By world position, so the manager's own place does not carry the slot with it.
        slot.Transform.Position = new Vector3(_offset * k, 0f, 0f);
        // Marked full from the start, since GetPosition hands it straight to its caller.
        var position = new PositionData { positionTransform = slot.Transform, isFull = true };
        _positionDatas.Add(position);
        return position;
    }

    /// <summary>
    /// Finds the slot by its transform and frees it for the next GetPosition; null or an unknown
    /// slot changes nothing.
    /// </summary>
    public void EmtyPosition(PositionData positionData)
    {
        if (positionData == null) return;
        foreach (var position in _positionDatas)
        {
            if (position.positionTransform != positionData.positionTransform) continue;
            position.isFull = false;
            return;
        }
    }
}
