namespace Trackwright.Engine;

/// <summary>
/// One rendering quality level and the knobs the renderer reads from it.
/// </summary>
/// <param name="Name">Shown on the settings page.</param>
/// <param name="BlobShadows">Most blob shadows drawn in a frame, nearest first; 0 turns them off.</param>
/// <param name="ParticleDensity">Multiplier on every particle system's emission rate, 0 to 1.</param>
/// <param name="DrawDistance">Far clipping distance of the cameras, in world units.</param>
/// <param name="AntiAliasing">Multisampling; the desktop host has to reopen its window to change it.</param>
/// <param name="VertexLighting">Light worked out per vertex rather than per pixel (much cheaper on software GL).</param>
/// <param name="CoarseMeshes">Renderers that carry a lighter mesh (the ground) draw it instead.</param>
public sealed record QualityLevel(string Name, int BlobShadows, float ParticleDensity, float DrawDistance, bool AntiAliasing,
    bool VertexLighting = false, bool CoarseMeshes = false)
{
    public static readonly QualityLevel Low = new("Low", 0, 0.25f, 60f, false, VertexLighting: true, CoarseMeshes: true);
    public static readonly QualityLevel Medium = new("Medium", 4, 0.6f, 120f, false);
    public static readonly QualityLevel High = new("High", 16, 1f, 250f, true);

    /// <summary>The levels in the order the settings page lists them, cheapest first.</summary>
    public static readonly IReadOnlyList<QualityLevel> Defaults = new[] { Low, Medium, High };
}
