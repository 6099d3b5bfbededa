namespace Trackwright.Engine;

/// <summary>One key of a response curve: the value at a time and the slopes leaving and entering it.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);
