namespace Trackwright.Content;

/// <summary>Where a jump's parts lie along the circuit, as distances from the origin.</summary>
internal readonly record struct JumpSpan(float RampStart, float Lip, float LandingStart, float LandingEnd, JumpProfile Profile);
