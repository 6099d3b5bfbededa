/*
 * Picks the card each house ad shows. Offer fills a bounded list of feed cards, and Next walks it
 * in a circle, turning to built-in track cards while that list is empty. The built-in cards are
 * made on the first need and kept, each with a map that DrawMap paints into a raw pixel array from
 * the track's control points. Line, Disc and Put do the painting, each resting on the next.
 */
using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;
using TrackColor = Trackwright.Content.Rgba;

namespace Trackwright;

/// <summary>
/// The promotions the house ads carry: the maker's other games as the cross-promotion components found them
/// in the feed (with their thumbnails), else a card for one of this game's own tracks with its map drawn.
/// Each call takes the next one, so successive ads do not all look the same.
/// </summary>
public sealed class HousePromotions
{
    public const int MaxOffers = 16;
    const int MapSize = 256;

    readonly World _world;
    readonly List<HouseAdContent> _offers = new();
    List<HouseAdContent>? _builtIn;
    /// <summary>
    /// Counts cards handed out from both pools together, so a change of pool does not restart the
    /// round.
    /// </summary>
    int _next;

    internal HousePromotions(World world) => _world = world;

    /// <summary>How many feed promotions are known.</summary>
    public int OfferCount => _offers.Count;

    /// <summary>A feed entry whose thumbnail arrived; the same link replaces its older card.</summary>
    public void Offer(string title, string link, Picture? picture)
    {
        var card = new HouseAdContent(title, "From the makers of Trackwright", picture, link);
        int known = _offers.FindIndex(o => o.Link == link);
        // Replacing in place keeps the card's turn in the round and its age for the limit below.
        if (known >= 0) _offers[known] = card;
        else
        {
            // Index 0 holds the link that was added earliest, so a seventeenth link pushes that
            // one out.
            if (_offers.Count >= MaxOffers) _offers.RemoveAt(0);
            _offers.Add(card);
        }
    }

    public HouseAdContent Next()
    {
        var pool = _offers.Count > 0 ? _offers : BuiltIn();
        // With three cards, successive calls take 0, 1, 2, 0. The remainder needs a pool that is
        // not empty, which BuiltIn guarantees.
        var card = pool[_next % pool.Count];
        _next++;
        return card;
    }

    List<HouseAdContent> BuiltIn()
    {
        if (_builtIn is not null) return _builtIn;
        // Assigned before the tracks are read, so after a failure the cards made so far stay in
        // use and the reading is not tried again.
        _builtIn = new List<HouseAdContent>();
        try
        {
            foreach (var track in TrackwrightGame.Tracks)
                _builtIn.Add(new HouseAdContent(track.DisplayName,
                    $"{track.LapCount} laps against the clock or three rivals. Find it in the track list.", DrawMap(track), ""));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            _world.Log.Write("Trackwright : the house ads have no track cards: " + e.Message);
        }
        if (_builtIn.Count == 0) _builtIn.Add(new HouseAdContent("Trackwright", "Arcade racing for one or two players.", null, ""));
        return _builtIn;
    }

    /// <summary>The track seen from above: ground, the road as a thick line, the start marked.</summary>
    internal static Picture DrawMap(TrackDefinition track)
    {
        var rgba = new byte[MapSize * MapSize * 4];
        var ground = track.Palette.Ground;
        var road = track.Palette.Road;
        var kerb = track.Palette.KerbA;
        for (int i = 0; i < MapSize * MapSize; i++) Put(rgba, i, ground);

        var points = track.Points;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        // The larger extent serves both axes, which keeps the track's proportions. The floor
        // avoids a division by zero when the points coincide.
        float span = MathF.Max(MathF.Max(maxX - minX, maxZ - minZ), 1e-3f);
        // Leaves 20 pixels on each side of the longer axis. For x from 0 to 432 as the larger
        // extent, the scale is 216 / 432 = 0.5 and the x offset 128 - 108 = 20, so the track spans
        // pixels 20 to 236.
        float scale = (MapSize - 40) / span;
        Vector2 offset = new(MapSize * 0.5f - (minX + maxX) * 0.5f * scale, MapSize * 0.5f - (minZ + maxZ) * 0.5f * scale);
        Vector2 ToMap(TrackControlPoint p) => new(p.X * scale + offset.X, p.Z * scale + offset.Y);

        for (int i = 0; i < points.Count; i++)
        {
            // The remainder joins the last point back to the first, closing the loop.
            Vector2 a = ToMap(points[i]), b = ToMap(points[(i + 1) % points.Count]);
            Line(rgba, a, b, 9f, kerb);
        }
        // A second pass, after all kerbs are down: in a single loop the next segment's kerb would
        // paint over the road at the joint. Radius 6 over 9 leaves a rim of about 3 pixels.
        for (int i = 0; i < points.Count; i++)
        {
            Vector2 a = ToMap(points[i]), b = ToMap(points[(i + 1) % points.Count]);
            Line(rgba, a, b, 6f, road);
        }
        Disc(rgba, ToMap(points[0]), 8f, track.Palette.StartLine);
        return new Picture(MapSize, MapSize, rgba);
    }

    static void Line(byte[] rgba, Vector2 a, Vector2 b, float radius, TrackColor color)
    {
        float length = Vector2.Distance(a, b);
        // Discs sit about 2 pixels apart, so they merge into a stroke; at least one step keeps the
        // division below valid when both ends coincide.
        int steps = Math.Max(1, (int)(length / 2f));
        for (int s = 0; s <= steps; s++) Disc(rgba, Vector2.Lerp(a, b, s / (float)steps), radius, color);
    }

    static void Disc(byte[] rgba, Vector2 c, float radius, TrackColor color)
    {
        // Clipping to the picture keeps the pixel index inside the array when a disc crosses the
        // edge.
        int x0 = Math.Max(0, (int)(c.X - radius)), x1 = Math.Min(MapSize - 1, (int)(c.X + radius));
        int y0 = Math.Max(0, (int)(c.Y - radius)), y1 = Math.Min(MapSize - 1, (int)(c.Y + radius));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if ((x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y) <= radius * radius) Put(rgba, y * MapSize + x, color);
    }

    static void Put(byte[] rgba, int pixel, TrackColor color)
    {
        rgba[pixel * 4] = color.R;
        rgba[pixel * 4 + 1] = color.G;
        rgba[pixel * 4 + 2] = color.B;
        rgba[pixel * 4 + 3] = 255;
    }
}
