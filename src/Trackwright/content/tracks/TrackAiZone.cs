using System.Text.Json.Serialization;

namespace Trackwright.Content;

/// <summary>
/// A zone across the road that gives each CPU car a line and switches its randomisation as it passes
/// (the lists of a TriggersAI zone, one entry per player number, index 0 = player 1).
/// </summary>
public sealed class TrackAiZone
{
    /// <summary>Centre of the zone along the track, as a control-point index plus fraction.</summary>
    public float At { get; init; }

    /// <summary>Depth of the zone along the road.</summary>
    public float Length { get; init; } = 0.5f;

    [JsonPropertyName("l_allowRandomValue")]
    public IReadOnlyList<bool> AllowRandomValue { get; init; } = [];

    /// <summary>Sideways aim offset per car (positive is to the right of the direction of travel).</summary>
    [JsonPropertyName("l_targetsValues")]
    public IReadOnlyList<float> TargetsValues { get; init; } = [];

    /// <summary>Chance (0 to 100) that the zone applies to each car.</summary>
    [JsonPropertyName("successRate_BestTargetPos")]
    public IReadOnlyList<int> SuccessRateBestTargetPos { get; init; } = [];
}
