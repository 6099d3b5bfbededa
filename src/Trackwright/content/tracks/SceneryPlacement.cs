using System.Numerics;

namespace Trackwright.Content;

/// <summary>
/// One prop standing on the ground. <see cref="Radius"/> is the footprint the placement kept clear of the road,
/// walls and other props (the model may be drawn smaller, never wider).
/// </summary>
public readonly record struct SceneryPlacement(SceneryKind Kind, Vector3 Position, Quaternion Rotation, float Scale, float Radius);
