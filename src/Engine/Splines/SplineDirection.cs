namespace Engine;

/// <summary>Which way along a spline: forward runs towards percent 1, backward towards percent 0.</summary>
public enum SplineDirection
{
    Backward = -1,
    Forward = 1,
}
