namespace Trackwright.Content;

/// <summary>The look of a track's surroundings: a theme name for the builders, and what to scatter.</summary>
public sealed class TrackScenery
{
    /// <summary>Theme of the surroundings ("Meadow", "Canyon", "Harbour", "Alpine"); the scene builders pick models and sky by it.</summary>
    public string Theme { get; init; } = "Meadow";

    /// <summary>Seed of the scatter, so a track always looks the same.</summary>
    public int Seed { get; init; } = 1;

    public IReadOnlyList<SceneryItemRule> Items { get; init; } = [];

    /// <summary>Grandstands beside the start straight.</summary>
    public int Grandstands { get; init; }
}
