namespace Engine;

/// <summary>What a follower does at an end of its clip range.</summary>
public enum SplineWrapMode
{
    /// <summary>It stops there.</summary>
    Clamp,
    /// <summary>It continues from the other end.</summary>
    Loop,
}
