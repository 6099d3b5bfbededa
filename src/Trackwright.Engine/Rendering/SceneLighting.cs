using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// The light and air of a scene: one sun, a sky-and-ground ambient, distance fog and the sky gradient.
/// Put one on any object of the scene; the renderer uses the first active one and these defaults otherwise.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>The way the sunlight travels (pointing down from the sun); need not be normalised.</summary>
    public Vector3 SunDirection = new(-0.45f, -1f, 0.35f);
    public Vector3 SunColor = new(1.0f, 0.94f, 0.82f);

    /// <summary>Light on upward-facing surfaces from the sky, and on downward ones from the ground.</summary>
    public Vector3 AmbientSky = new(0.50f, 0.55f, 0.64f);
    public Vector3 AmbientGround = new(0.34f, 0.31f, 0.28f);

    public bool FogEnabled = true;
    public Vector3 FogColor = new(0.78f, 0.86f, 0.93f);
    public float FogStart = 45f;
    public float FogEnd = 220f;

    /// <summary>Sky straight up, at the horizon (keep it near the fog colour so far hills melt into it) and below.</summary>
    public Vector3 SkyTop = new(0.30f, 0.55f, 0.90f);
    public Vector3 SkyHorizon = new(0.80f, 0.88f, 0.95f);
    public Vector3 SkyBottom = new(0.62f, 0.68f, 0.72f);

    /// <summary>
    /// Ground (or sea) reaches the far clip all round, so nothing of the sky shows more than a few degrees under
    /// the horizon: the renderer then draws the dome only down to <see cref="SkyCutBelowHorizon"/> and spares a
    /// software rasteriser the half screen of sky the ground hides.
    /// </summary>
    public bool HorizonCovered;

    /// <summary>How far under the horizon the sky still goes when <see cref="HorizonCovered"/>, in degrees.</summary>
    public const float SkyCutBelowHorizon = 8f;

    /// <summary>The values the renderer falls back to when a scene has none.</summary>
    public static readonly SceneLighting Defaults = new();
}
