namespace Trackwright.Content;

/// <summary>
/// One stretch of road, from <see cref="StartDistance"/> to <see cref="EndDistance"/> along the circuit:
/// its drawn surface (kerbs and start line painted into the vertex colours) and the matching physics surface.
/// </summary>
public sealed record RoadChunk(float StartDistance, float EndDistance, TrackMesh Render, ColliderMesh Collider)
{
    /// <summary>The same surface in fewer quads, for the cheapest quality (drawing only).</summary>
    public TrackMesh? CoarseRender { get; init; }
}
