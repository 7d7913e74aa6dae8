namespace Engine.Tests.Physics;

/// <summary>The collider kinds an enemy's limbs are made of.</summary>
public enum LimbKind { Box, Sphere, Capsule }
