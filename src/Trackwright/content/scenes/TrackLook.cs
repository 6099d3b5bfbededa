using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;
using Rgba = Trackwright.Engine.Rgba;
using TrackRgba = Trackwright.Content.Rgba;

namespace Trackwright;

/// <summary>
/// The light and air of a track, worked out from its palette and theme: where the sun stands, how bright the
/// shade is, how far the haze starts. Every theme keeps the sun high enough behind the camera's usual heading
/// that the road never turns into a silhouette.
/// </summary>
public static class TrackLook
{
    public static Vector4 Colour(TrackRgba c) => Rgba.Bytes(c.R, c.G, c.B, c.A);

    static Vector3 Rgb(TrackRgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>Fills a scene's lighting from the track: sun and ambient by theme, sky and fog from the palette.</summary>
    /// <param name="trackRadius">Half the circuit's larger side.</param>
    /// <param name="horizon">How far from the track's centre the backdrop stands.</param>
    public static void Apply(SceneLighting target, TrackDefinition definition, float trackRadius, float horizon)
    {
        TrackPalette p = definition.Palette;
        Vector3 sky = Rgb(p.Sky), fog = Rgb(p.Fog), ground = Rgb(p.Ground);
        Theme theme = ThemeOf(definition.Scenery.Theme);

        target.SunDirection = theme.Sun;
        target.SunColor = theme.SunColor;
        // Sky light tinted by the sky, bounce light by the ground; with the sun they just reach full brightness
        // on a face turned to the sun, so pale walls keep their stripes instead of burning out to white.
        target.AmbientSky = Vector3.Lerp(sky, Vector3.One, 0.3f) * (0.6f * theme.Ambient);
        target.AmbientGround = Vector3.Lerp(ground, Vector3.One, 0.3f) * (0.42f * theme.Ambient);
        target.FogColor = fog;
        // Haze starts a little past the nearest bend and thickens until the backdrop, seen from across the
        // track, is a faint silhouette: far things look far, and nothing ends at a hard edge.
        target.FogStart = trackRadius + 6f;
        target.FogEnd = MathF.Max(target.FogStart + 30f, horizon + trackRadius + 15f);
        target.SkyTop = Vector3.Lerp(sky, theme.Zenith, 0.45f);
        target.SkyHorizon = Vector3.Lerp(fog, sky, 0.25f);
        target.SkyBottom = Vector3.Lerp(fog, ground, 0.5f);
        // The backdrop's plain runs on to the far clip, so under the horizon only the plain is ever seen.
        target.HorizonCovered = true;
    }

    readonly record struct Theme(Vector3 Sun, Vector3 SunColor, float Ambient, Vector3 Zenith);

    static Theme ThemeOf(string name) => name switch
    {
        // Late afternoon: a warm low sun over red rock.
        "Canyon" => new(new Vector3(0.55f, -0.62f, 0.55f), new Vector3(1.0f, 0.86f, 0.68f), 0.95f, new Vector3(0.35f, 0.55f, 0.85f)),
        // Overcast coast: soft light, strong ambient, no hard shading.
        "Harbour" => new(new Vector3(-0.3f, -1f, 0.45f), new Vector3(0.82f, 0.84f, 0.86f), 1.15f, new Vector3(0.45f, 0.58f, 0.72f)),
        // Thin mountain air: a bright, white, high sun and a deep blue zenith.
        "Alpine" => new(new Vector3(-0.35f, -1f, -0.3f), new Vector3(1.05f, 1.02f, 0.98f), 0.95f, new Vector3(0.18f, 0.42f, 0.85f)),
        // Meadow and anything unknown: a clear midday.
        _ => new(new Vector3(-0.45f, -1f, 0.35f), new Vector3(1.0f, 0.95f, 0.84f), 1.0f, new Vector3(0.25f, 0.52f, 0.92f)),
    };
}
