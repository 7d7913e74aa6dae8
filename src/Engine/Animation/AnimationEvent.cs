namespace Engine;

/// <summary>A moment of a clip at which the animator calls <see cref="FunctionName"/> on the components of its object.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);
