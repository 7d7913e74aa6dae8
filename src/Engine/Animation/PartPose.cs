using System.Numerics;

namespace Engine;

/// <summary>A part's local pose: where a cross-fade starts from, its rest, or a track's sample.</summary>
internal readonly record struct PartPose(Vector3 Position, Quaternion Rotation, Vector3 Scale);
