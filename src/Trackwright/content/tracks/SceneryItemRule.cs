namespace Trackwright.Content;

/// <summary>How many props of one kind to scatter around a track, and their size range.</summary>
public sealed class SceneryItemRule
{
    public SceneryKind Kind { get; init; }

    public int Count { get; init; }

    public float MinScale { get; init; } = 0.8f;

    public float MaxScale { get; init; } = 1.2f;
}
