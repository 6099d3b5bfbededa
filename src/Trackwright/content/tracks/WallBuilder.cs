using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Content;

/// <summary>
/// Walls along both road edges, reaching from below the bank up to the wall height. Physics gets straight
/// boxes laid along the edge, each kept short enough that the curved edge never strays more than
/// <see cref="MaxSag"/> from its inner face; drawing gets continuous strips that follow every section.
/// The walls stop at a jump's gap, and the road's cut ends at the lip and the landing are faced too.
/// </summary>
internal static class WallBuilder
{
    const float MaxSag = 0.02f;
    const int MaxBoxSections = 12;
    const float StripeLength = 1f;

    public static List<WallChunk> Build(TrackLayout layout, TrackDefinition definition, TrackPalette palette)
    {
        var chunks = new List<WallChunk>();
        foreach ((int first, int end) in RoadBuilder.ChunkRanges(layout.Sections.Count))
        {
            var boxes = new List<OrientedBox>();
            var mesh = new MeshBuilder();
            var coarse = new MeshBuilder();
            List<(int, int)> single = [], runs = RoadBuilder.CoarseRuns(layout, first, end);
            for (int k = first; k < end; k++) single.Add((k, k + 1));
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                AddBoxes(layout, definition, first, end, side, boxes);
                AddStrips(layout, definition, palette, single, side, mesh);
                AddStrips(layout, definition, palette, runs, side, coarse);
            }
            AddCutEnds(layout, palette, first, end, mesh);
            AddCutEnds(layout, palette, first, end, coarse);
            float endDistance = end < layout.Sections.Count ? layout.Sections[end].Distance : layout.Length;
            chunks.Add(new WallChunk(layout.Sections[first].Distance, endDistance, boxes, mesh.ToMesh()) { CoarseRender = coarse.ToMesh() });
        }
        return chunks;
    }

    /// <summary>Bottom of the wall at a section: below the lower edge's bank, so no gap shows under a banked wall.</summary>
    public static float Bottom(TrackSection s) => s.LowEdgeY - Terrain.Embankment - 0.1f;

    static Vector3 Edge(TrackSection s, int side) => s.Surface(side * s.HalfWidth);

    static void AddBoxes(TrackLayout layout, TrackDefinition definition, int first, int end, int side, List<OrientedBox> boxes)
    {
        IReadOnlyList<TrackSection> sections = layout.Sections;
        int count = sections.Count;
        int a = first;
        while (a < end)
        {
            if (sections[a].GapAfter)
            {
                a++;
                continue;
            }
            int b = a + 1;
            while (b < end && b - a < MaxBoxSections && !sections[b].GapAfter && Straight(sections, a, b + 1, side)) b++;
            boxes.Add(Box(sections[a], sections[b % count], sections, a, b, side, definition));
            a = b;
        }
    }

    /// <summary>True when every edge point from a to b lies within the allowed sag of the chord a-b.</summary>
    static bool Straight(IReadOnlyList<TrackSection> sections, int a, int b, int side)
    {
        int count = sections.Count;
        Vector2 pa = Geometry2D.XZ(Edge(sections[a], side)), pb = Geometry2D.XZ(Edge(sections[b % count], side));
        for (int k = a + 1; k < b; k++)
            if (Geometry2D.DistanceToSegment(Geometry2D.XZ(Edge(sections[k % count], side)), pa, pb) > MaxSag) return false;
        return true;
    }

    static OrientedBox Box(TrackSection sa, TrackSection sb, IReadOnlyList<TrackSection> sections, int a, int b, int side, TrackDefinition definition)
    {
        Vector3 ea = Edge(sa, side), eb = Edge(sb, side);
        Vector3 forward = Vector3.Normalize(eb - ea);
        Vector3 up = Vector3.Normalize(Vector3.UnitY - forward * forward.Y);
        Vector3 outward = Vector3.Normalize(Vector3.Cross(up, forward)) * side;
        float below = 0;
        for (int k = a; k <= b; k++)
        {
            TrackSection s = sections[k % sections.Count];
            below = MathF.Max(below, Edge(s, side).Y - Bottom(s));
        }
        float t = definition.WallThickness, h = definition.WallHeight;
        // Overlap the neighbours a little so the outside of a bend shows no chink between boxes.
        float half = Vector3.Distance(ea, eb) / 2 + 0.15f * t + 0.01f;
        Vector3 centre = (ea + eb) / 2 + outward * (t / 2) + up * ((h - below) / 2);
        return new OrientedBox(centre, new Vector3(t / 2, (h + below) / 2, half), MathX.LookRotation(forward, up));
    }

    /// <summary>One strip per run of sections (from, to): every section, or the coarse runs the road uses.</summary>
    static void AddStrips(TrackLayout layout, TrackDefinition definition, TrackPalette palette, List<(int From, int To)> runs, int side, MeshBuilder mesh)
    {
        IReadOnlyList<TrackSection> sections = layout.Sections;
        int count = sections.Count;
        float t = definition.WallThickness, h = definition.WallHeight;
        foreach ((int k, int to) in runs)
        {
            TrackSection a = sections[k], b = sections[to % count];
            if (a.GapAfter) continue;
            Vector3 oa = a.FlatRight * side, ob = b.FlatRight * side;
            Vector3 ea = Edge(a, side), eb = Edge(b, side);
            Vector3 footA = ea - Vector3.UnitY * 0.05f, footB = eb - Vector3.UnitY * 0.05f;
            Vector3 topA = ea + Vector3.UnitY * h, topB = eb + Vector3.UnitY * h;
            Vector3 outTopA = topA + oa * t, outTopB = topB + ob * t;
            Vector3 outFootA = new(ea.X + oa.X * t, Bottom(a), ea.Z + oa.Z * t), outFootB = new(eb.X + ob.X * t, Bottom(b), eb.Z + ob.Z * t);
            float da = a.Distance, db = to < count ? b.Distance : layout.Length;
            Rgba inner = ((int)MathF.Floor(da / StripeLength) & 1) == 0 ? palette.Wall : palette.WallStripe;
            bool other = (k & 1) == 1;

            mesh.AddQuad(footA, topA, footB, topB, -oa, -ob, inner, new(0, da), new(1, db), other, -(oa + ob));
            mesh.AddQuad(topA, outTopA, topB, outTopB, Vector3.UnitY, Vector3.UnitY, palette.Wall.Scaled(1.08f), new(0, da), new(1, db), other, Vector3.UnitY);
            mesh.AddQuad(outTopA, outFootA, outTopB, outFootB, oa, ob, palette.Wall.Scaled(0.78f), new(0, da), new(1, db), other, oa + ob);
        }
    }

    /// <summary>Faces across the cut ends of road and walls at each jump's lip and landing, looking into the gap.</summary>
    static void AddCutEnds(TrackLayout layout, TrackPalette palette, int first, int end, MeshBuilder mesh)
    {
        IReadOnlyList<TrackSection> sections = layout.Sections;
        int count = sections.Count;
        for (int k = first; k < end; k++)
        {
            TrackSection s = sections[k];
            if (s.GapAfter) AddCutEnd(s, s.Forward, palette, mesh);
            if (sections[(k - 1 + count) % count].GapAfter) AddCutEnd(s, -s.Forward, palette, mesh);
        }
    }

    static void AddCutEnd(TrackSection s, Vector3 facing, TrackPalette palette, MeshBuilder mesh)
    {
        facing = Vector3.Normalize(facing with { Y = 0 });
        Vector3 left = Edge(s, -1), right = Edge(s, 1);
        float bottom = Bottom(s);
        mesh.AddQuad(left, right, left with { Y = bottom }, right with { Y = bottom }, facing, facing,
            palette.Wall.Scaled(0.7f), default, new(1, 1), false, facing);
    }
}
