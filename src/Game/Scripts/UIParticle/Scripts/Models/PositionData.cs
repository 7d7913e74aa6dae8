using Engine;

namespace QuellonTamplate.UIParticle;

// A spot far from the arena where one effect plays in front of its camera.
[Serializable]
public class PositionData
{
    public Transform positionTransform;
    public bool isFull;
}
