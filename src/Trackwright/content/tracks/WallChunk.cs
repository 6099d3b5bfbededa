namespace Trackwright.Content;

/// <summary>The walls along one stretch of road: solid boxes for physics and the triangles that draw them.</summary>
public sealed record WallChunk(float StartDistance, float EndDistance, IReadOnlyList<OrientedBox> Boxes, TrackMesh Render)
{
    /// <summary>The same walls in fewer quads, for the cheapest quality (drawing only).</summary>
    public TrackMesh? CoarseRender { get; init; }
}
