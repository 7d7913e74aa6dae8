namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force over one physics step, divided by the mass.</summary>
    Force,
    /// <summary>An acceleration over one physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum, divided by the mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
