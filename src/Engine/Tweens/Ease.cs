namespace Engine;

/// <summary>How a tween's time maps onto its value. Out-quad is the default of every value tween.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    OutBack,
    OutBounce,
    InOutSine,
}
