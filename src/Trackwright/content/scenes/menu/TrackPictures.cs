/*
 * Rasterises track pictures in software and caches them by track. Thumbnail and Background look in
 * their table and draw only on a miss: a Sketch is filled with the ground, DrawCircuit scales the
 * control points into a box and lays strokes over it, and ToPicture wraps the pixels. Within
 * Sketch, Stroke measures the distance from pixels to the centre line through Visit, and colour
 * reaches the buffer through Put. Fill has to come first, since the later shapes blend over what
 * is already there.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Trackwright.Content;
using Trackwright.Engine;
using Rgba = Trackwright.Content.Rgba;

namespace Trackwright;

/// <summary>
/// The track page's pictures, drawn from each track's own data: the circuit seen from above in the track's
/// palette, kerbs along its edges and a chequered start line, on its own ground. A thumbnail for the carousel,
/// and a wide background with the track's sky. Drawn once per track definition and kept.
/// </summary>
public static class TrackPictures
{
    public const int ThumbWidth = 320, ThumbHeight = 200;
    public const int BackgroundWidth = 480, BackgroundHeight = 270;

    /// <summary>Scale of the background so it covers the canvas from 16:9 to 4:3 windows.</summary>
    public static readonly Vector2 BackgroundScale = new(3.1f, 3.1f);

    /// <summary>
    /// Keyed by the definition object itself, and an entry doesn't keep its track alive. Changing a
    /// track's data after its first drawing leaves the old picture in place.
    /// </summary>
    static readonly ConditionalWeakTable<TrackDefinition, Picture> Thumbs = new();
    static readonly ConditionalWeakTable<TrackDefinition, Picture> Backgrounds = new();

    public static Picture Thumbnail(TrackDefinition track) => Thumbs.GetValue(track, static t => DrawThumbnail(t));

    public static Picture Background(TrackDefinition track) => Backgrounds.GetValue(track, static t => DrawBackground(t));

    static Picture DrawThumbnail(TrackDefinition track)
    {
        var canvas = new Sketch(ThumbWidth, ThumbHeight);
        var p = track.Palette;
        // The ground fades from about 1.08 times its colour in the middle to about 0.86 in the
        // corners.
        canvas.Fill((x, y) => Shade(p.Ground, 1.08f - 0.22f * Vignette(x, y, ThumbWidth, ThumbHeight)));
        DrawCircuit(canvas, track, new Vector2(14f, 14f), new Vector2(ThumbWidth - 28f, ThumbHeight - 28f), 1f);
        return canvas.ToPicture();
    }

    static Picture DrawBackground(TrackDefinition track)
    {
        var canvas = new Sketch(BackgroundWidth, BackgroundHeight);
        var p = track.Palette;
        // The sky takes the top 81 of the 270 rows.
        float horizon = BackgroundHeight * 0.3f;
        canvas.Fill((x, y) =>
        {
            // Dimmed sky at the top row blends into fog at the horizon. Below it the ground
            // brightens from 0.75 to about 0.95 towards the viewer.
            if (y < horizon) return Mix(p.Sky.Scaled(0.8f), p.Fog, y / horizon);
            float t = (y - horizon) / (BackgroundHeight - horizon);
            return Shade(p.Ground, 0.75f + 0.2f * t);
        });
        // The circuit lies big on the ground, a little to the right, like a map spread under the page.
        DrawCircuit(canvas, track, new Vector2(BackgroundWidth * 0.18f, horizon + 8f), new Vector2(BackgroundWidth * 0.78f, BackgroundHeight - horizon - 14f), 0.85f);
        return canvas.ToPicture();
    }

    /// <summary>Road, kerbs, centre dashes and start line, fitted into the box at <paramref name="origin"/>.</summary>
    static void DrawCircuit(Sketch canvas, TrackDefinition track, Vector2 origin, Vector2 box, float brightness)
    {
        var pts = track.Points;
        int n = pts.Count;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, widest = 0f;
        foreach (var c in pts)
        {
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Z); maxZ = MathF.Max(maxZ, c.Z);
            widest = MathF.Max(widest, c.Width);
        }
        // The bounds cover only the centre line, so half the widest road is allowed for at each
        // end: points from -50 to 50 with width 10 span 110. The smaller ratio is used for both
        // axes to keep the circuit's proportions. In the thumbnail's 292 by 172 box, spans of 110
        // and 100 give min(2.65, 1.72) = 1.72.
        float spanX = maxX - minX + widest, spanZ = maxZ - minZ + widest;
        float scale = MathF.Min(box.X / spanX, box.Y / spanZ);
        var centre = origin + box * 0.5f;
        var mid = new Vector2((minX + maxX) * 0.5f, (minZ + maxZ) * 0.5f);
        // Seen from above with the track's +z up the picture and +x to the right.
        Vector2 ToPixel(TrackControlPoint c) => centre + new Vector2(c.X - mid.X, -(c.Z - mid.Y)) * scale;

        var px = new Vector2[n];
        var halfWidth = new float[n];
        for (int i = 0; i < n; i++)
        {
            px[i] = ToPixel(pts[i]);
            // The floor keeps the road at least 5 pixels wide however large the circuit is.
            halfWidth[i] = MathF.Max(2.5f, pts[i].Width * 0.5f * scale);
        }

        var p = track.Palette;
        float kerb = MathF.Max(1.5f, 0.16f * scale);
        // Painted from widest to narrowest: shadow, kerb, road, centre dashes. Each stroke covers
        // the middle of the one before and leaves its rim, so another order would hide the kerbs.
        canvas.Stroke(px, halfWidth, kerb + 2.5f, _ => new Rgba(0, 0, 0, 70));
        // The stripe number's lowest bit picks the colour. With 3 pixel stripes, 0 to 3 along the
        // road is KerbA and 3 to 6 is KerbB.
        canvas.Stroke(px, halfWidth, kerb, along => ((int)(along / MathF.Max(3f, 0.5f * scale)) & 1) == 0 ? p.KerbA : p.KerbB);
        canvas.Stroke(px, halfWidth, 0f, _ => p.Road.Scaled(brightness));
        canvas.StrokeCentre(px, MathF.Max(0.6f, 0.05f * scale), along => ((int)(along / MathF.Max(4f, 0.6f * scale)) & 1) == 0 ? new Rgba(255, 255, 255, 150) : default);

        // The start line: a chequered bar across the road at its place along the centre line.
        int a = Math.Clamp((int)MathF.Floor(track.StartLine), 0, n - 1);
        int b = (a + 1) % n;
        float f = track.StartLine - MathF.Floor(track.StartLine);
        Vector2 at = Vector2.Lerp(px[a], px[b], f);
        Vector2 dir = px[b] - px[a];
        // Two points in the same place give no direction, and normalising a zero vector would
        // yield NaN.
        dir = dir.LengthSquared() > 1e-6f ? Vector2.Normalize(dir) : Vector2.UnitX;
        float half = MathX.Lerp(halfWidth[a], halfWidth[b], f) + kerb;
        canvas.Chequer(at, dir, half, MathF.Max(2f, 0.22f * scale), p.StartLine, new Rgba(20, 20, 24));
    }

    /// <summary>
    /// Measures from pixel centres scaled to -1..1: near 0 in the middle, about 0.5 at the middle
    /// of an edge and close to 1 in a corner.
    /// </summary>
    static float Vignette(int x, int y, int w, int h)
    {
        float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
        return Math.Clamp((dx * dx + dy * dy) * 0.5f, 0f, 1f);
    }

    static Rgba Shade(Rgba c, float f) => c.Scaled(f) with { A = 255 };

    /// <summary>
    /// Expects t from 0 to 1, since the byte casts don't clamp.
    /// </summary>
    static Rgba Mix(Rgba a, Rgba b, float t) => new(
        (byte)MathX.Lerp(a.R, b.R, t), (byte)MathX.Lerp(a.G, b.G, t), (byte)MathX.Lerp(a.B, b.B, t), 255);

    /// <summary>A small software canvas: opaque background, shapes blended over it with soft edges.</summary>
    sealed class Sketch(int width, int height)
    {
        readonly byte[] _rgba = new byte[width * height * 4];

        public void Fill(Func<int, int, Rgba> colour)
        {
            for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) Put(x, y, colour(x, y), 1f);
        }

        /// <summary>The closed band <paramref name="grow"/> pixels wider than the road either side, coloured by distance along it.</summary>
        public void Stroke(Vector2[] pts, float[] halfWidth, float grow, Func<float, Rgba> colourAlong)
        {
            // For each pixel, best keeps the lowest signed distance to the band's edge, negative
            // inside, and along keeps the road distance that goes with it. Painting waits until
            // all segments are measured, so a pixel shared by two segments is blended once;
            // otherwise the translucent shadow would darken at every joint.
            var best = new float[width * height];
            var along = new float[width * height];
            Array.Fill(best, float.MaxValue);
            float travelled = 0f;
            for (int i = 0; i < pts.Length; i++)
            {
                int j = (i + 1) % pts.Length;
                Vector2 a = pts[i], b = pts[j];
                float reach = MathF.Max(halfWidth[i], halfWidth[j]) + grow + 1.5f;
                // Visit runs the callback before it returns, so i and travelled still belong to
                // this segment.
                Visit(a, b, reach, (x, y, t, d) =>
                {
                    float limit = MathX.Lerp(halfWidth[i], halfWidth[j], t) + grow;
                    float margin = d - limit;
                    int k = y * width + x;
                    if (margin < best[k])
                    {
                        best[k] = margin;
                        along[k] = travelled + t * Vector2.Distance(a, b);
                    }
                });
                travelled += Vector2.Distance(a, b);
            }
            for (int k = 0; k < best.Length; k++)
            {
                if (best[k] >= 1f) continue;
                var c = colourAlong(along[k]);
                if (c.A == 0) continue;
                // Coverage falls from 1 at half a pixel inside the edge, through 0.5 on it, to 0
                // at half a pixel outside. It is multiplied by the colour's own alpha, so the
                // shadow's 70 gives at most 0.27.
                Put(k % width, k / width, c, Math.Clamp(0.5f - best[k], 0f, 1f) * c.A / 255f);
            }
        }

        /// <summary>A thin line along the centre, coloured by distance along it (alpha 0 leaves gaps).</summary>
        public void StrokeCentre(Vector2[] pts, float half, Func<float, Rgba> colourAlong)
        {
            // Despite its name this array holds the same half width for every point.
            var zeros = new float[pts.Length];
            Array.Fill(zeros, half);
            Stroke(pts, zeros, 0f, colourAlong);
        }

        public void Chequer(Vector2 at, Vector2 dir, float halfAcross, float depth, Rgba light, Rgba dark)
        {
            var across = new Vector2(-dir.Y, dir.X);
            // The depth is only a target: the count is cut to a whole number, at least 4, and the
            // squares are resized to fill the bar. A half width of 10 with depth 3 gives 6 squares
            // of 3.33.
            int squares = Math.Max(4, (int)(halfAcross * 2f / depth));
            float size = halfAcross * 2f / squares;
            int x0 = Math.Max(0, (int)(at.X - halfAcross - depth)), x1 = Math.Min(width - 1, (int)(at.X + halfAcross + depth));
            int y0 = Math.Max(0, (int)(at.Y - halfAcross - depth)), y1 = Math.Min(height - 1, (int)(at.Y + halfAcross + depth));
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - at;
                // Measures u across the road and v along it, both from a corner of the bar, which
                // makes two rows centred on the line. dir must have unit length for these to be
                // pixels.
                float u = Vector2.Dot(d, across) + halfAcross, v = Vector2.Dot(d, dir) + size;
                if (u < 0 || u >= halfAcross * 2f || v < 0 || v >= size * 2f) continue;
                bool odd = (((int)(u / size)) + ((int)(v / size))) % 2 == 1;
                Put(x, y, odd ? dark : light, 1f);
            }
        }

        /// <summary>
        /// Calls pixel for pixel centres within reach of the segment, passing the nearest point's
        /// position t (0 at a, 1 at b) and the distance d. The box is clipped to the canvas, which
        /// keeps the callers' buffer indices in range. Clamping t rounds the ends, so bends join
        /// without notches.
        /// </summary>
        void Visit(Vector2 a, Vector2 b, float reach, Action<int, int, float, float> pixel)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
            Vector2 ab = b - a;
            // Keeps the division defined when a and b coincide; t is then 0.
            float len2 = MathF.Max(1e-6f, ab.LengthSquared());
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var q = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(q, a + ab * t);
                if (d <= reach) pixel(x, y, t, d);
            }
        }

        void Put(int x, int y, Rgba c, float alpha)
        {
            if (alpha <= 0f) return;
            int i = (y * width + x) * 4;
            _rgba[i] = Blend(_rgba[i], c.R, alpha);
            _rgba[i + 1] = Blend(_rgba[i + 1], c.G, alpha);
            _rgba[i + 2] = Blend(_rgba[i + 2], c.B, alpha);
            _rgba[i + 3] = 255;
        }

        /// <summary>
        /// Moves under towards over by the fraction a: from 100 to 200 at 0.25 gives 125.
        /// </summary>
        static byte Blend(byte under, byte over, float a) => (byte)Math.Clamp((int)MathF.Round(under + (over - under) * a), 0, 255);

        public Picture ToPicture() => new(width, height, _rgba);
    }
}
