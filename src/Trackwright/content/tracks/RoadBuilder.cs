using System.Numerics;

namespace Trackwright.Content;

/// <summary>
/// The road surface, cut into stretches of <see cref="QuadsPerChunk"/> sections. Across the road the strips
/// are a kerb at each edge and three lanes whose seams sit off-centre, so no seam runs under the centre line
/// or mirrors another, and the quad diagonals alternate so no long straight seam forms along the road.
/// </summary>
internal static class RoadBuilder
{
    public const int QuadsPerChunk = 48;

    public const float KerbWidth = 0.15f;

    public const int Columns = 6;

    const float StripeLength = 0.5f;

    /// <summary>Lateral positions of the strip seams, from the left edge to the right edge.</summary>
    public static float Lateral(int column, float halfWidth) => column switch
    {
        0 => -halfWidth,
        1 => -halfWidth + KerbWidth,
        2 => -0.37f * halfWidth,
        3 => 0.29f * halfWidth,
        4 => halfWidth - KerbWidth,
        _ => halfWidth,
    };

    public static List<(int First, int End)> ChunkRanges(int sectionCount)
    {
        var ranges = new List<(int, int)>();
        for (int a = 0; a < sectionCount; a += QuadsPerChunk) ranges.Add((a, Math.Min(a + QuadsPerChunk, sectionCount)));
        return ranges;
    }

    public static List<RoadChunk> Build(TrackLayout layout, TrackPalette palette)
    {
        var chunks = new List<RoadChunk>();
        foreach ((int first, int end) in ChunkRanges(layout.Sections.Count))
            chunks.Add(BuildChunk(layout, palette, first, end));
        return chunks;
    }

    static RoadChunk BuildChunk(TrackLayout layout, TrackPalette palette, int first, int end)
    {
        IReadOnlyList<TrackSection> sections = layout.Sections;
        int count = sections.Count;
        var render = new MeshBuilder();
        var collider = new MeshBuilder();

        // Welded grid for physics: one row of vertices per section, shared by the quads on both sides of it.
        for (int k = first; k <= end; k++)
        {
            TrackSection s = sections[k % count];
            for (int j = 0; j < Columns; j++) collider.AddVertex(s.Surface(Lateral(j, s.HalfWidth)), s.Up, default, default);
        }

        for (int k = first; k < end; k++)
        {
            TrackSection a = sections[k], b = sections[(k + 1) % count];
            if (a.GapAfter) continue;
            AddQuads(render, layout, palette, k, k + 1);
            Vector3 facing = a.Up + b.Up;
            int row = (k - first) * Columns;
            for (int j = 0; j < Columns - 1; j++)
                collider.AddQuadIndices(row + j, row + j + 1, row + Columns + j, row + Columns + j + 1, ((k + j) & 1) == 1, facing);
        }
        var coarse = new MeshBuilder();
        foreach ((int from, int to) in CoarseRuns(layout, first, end))
            if (!sections[from].GapAfter) AddQuads(coarse, layout, palette, from, to);
        float endDistance = end < count ? sections[end].Distance : layout.Length;
        return new RoadChunk(sections[first].Distance, endDistance, render.ToMesh(), collider.ToCollider())
        {
            CoarseRender = coarse.ToMesh(),
        };
    }

    /// <summary>One row of quads across the road from section <paramref name="from"/> to section <paramref name="to"/>.</summary>
    static void AddQuads(MeshBuilder render, TrackLayout layout, TrackPalette palette, int from, int to)
    {
        IReadOnlyList<TrackSection> sections = layout.Sections;
        int count = sections.Count;
        TrackSection a = sections[from], b = sections[to % count];
        float da = a.Distance, db = to < count ? b.Distance : layout.Length;
        Vector3 facing = a.Up + b.Up;
        for (int j = 0; j < Columns - 1; j++)
        {
            bool other = ((from + j) & 1) == 1;
            float la0 = Lateral(j, a.HalfWidth), la1 = Lateral(j + 1, a.HalfWidth);
            float lb0 = Lateral(j, b.HalfWidth), lb1 = Lateral(j + 1, b.HalfWidth);
            render.AddQuad(a.Surface(la0), a.Surface(la1), b.Surface(lb0), b.Surface(lb1), a.Up, b.Up,
                Colour(layout, palette, from, j, da), new(U(la0, a.HalfWidth), da / 2), new(U(la1, a.HalfWidth), db / 2), other, facing);
        }
    }

    /// <summary>How far the skipped section may lie off the chord, in world units: a wheel sits that much off the drawn road at most.</summary>
    const float CoarseSag = 0.015f;

    /// <summary>
    /// The quads of the cheapest drawing: two sections become one wherever nothing painted changes between
    /// them (same kerb and wall stripe, not in the start band, no gap) and the road runs straight enough that
    /// the skipped section lies on the chord. Walls use the same runs, so their feet meet the road's edge.
    /// </summary>
    public static List<(int From, int To)> CoarseRuns(TrackLayout layout, int first, int end)
    {
        IReadOnlyList<TrackSection> sections = layout.Sections;
        int count = sections.Count;
        var runs = new List<(int, int)>();
        for (int k = first; k < end;)
        {
            int to = k + 1;
            if (to < end && CanMerge(k)) to++;
            runs.Add((k, to));
            k = to;
        }
        return runs;

        bool CanMerge(int k)
        {
            TrackSection a = sections[k], mid = sections[k + 1], b = sections[(k + 2) % count];
            if (a.GapAfter || mid.GapAfter) return false;
            if (InBand(layout, k) || InBand(layout, k + 1)) return false;
            if (MathF.Floor(a.Distance / StripeLength) != MathF.Floor(mid.Distance / StripeLength)) return false;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Vector3 chord = (a.Surface(side * a.HalfWidth) + b.Surface(side * b.HalfWidth)) * 0.5f;
                if (Vector3.Distance(chord, mid.Surface(side * mid.HalfWidth)) > CoarseSag) return false;
            }
            return true;
        }
    }

    static bool InBand(TrackLayout layout, int section) => section >= layout.BandFirst && section < layout.BandEnd;

    static float U(float lateral, float halfWidth) => (lateral + halfWidth) / (2 * halfWidth);

    static Rgba Colour(TrackLayout layout, TrackPalette palette, int section, int column, float distance)
    {
        if (column == 0 || column == Columns - 2)
            return ((int)MathF.Floor(distance / StripeLength) & 1) == 0 ? palette.KerbA : palette.KerbB;
        if (InBand(layout, section))
        {
            int row = section < layout.LineIndex ? 0 : 1;
            return ((column + row) & 1) == 0 ? palette.StartLine : palette.Road.Scaled(0.3f);
        }
        // A faint patchwork so the asphalt does not look like one flat sheet.
        uint h = (uint)section * 2654435761u ^ (uint)column * 40503u;
        return palette.Road.Scaled(0.96f + (h >> 24) / 255f * 0.08f);
    }
}
