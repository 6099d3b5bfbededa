using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;
using MeshBuilder = Trackwright.Engine.MeshBuilder;
using Rgba = Trackwright.Engine.Rgba;

namespace Trackwright;

/// <summary>
/// What lies beyond the track's ground: a plain (or the sea, at the harbour) out to the horizon and a ring of
/// distant shapes in the theme's manner (rolling hills, mesas, snowy peaks) that the haze half swallows. It is
/// only drawn: nothing here can be reached from the road.
/// </summary>
internal static class TrackBackdrop
{
    const float PlainSize = 700f;
    const float PlainDrop = 0.08f;
    const float RingGap = 9f;
    const int SkylineArcs = 8;
    // Ground this close above the plain could still let it show through (depth rounding far away).
    const float PlainClearance = 0.05f;

    /// <summary>Builds the backdrop and returns the distance of its ring from the track's centre.</summary>
    public static float Build(World world, TrackGeometry geometry)
    {
        TrackDefinition definition = geometry.Definition;
        GroundBounds(geometry, out Vector2 min, out Vector2 max);
        Vector2 centre = (min + max) * 0.5f;
        float baseY = geometry.GroundHeightAt(min.X + 0.01f, min.Y + 0.01f) ?? 0f;
        float ring = Vector2.Distance(min, max) * 0.5f + RingGap;
        string theme = definition.Scenery.Theme;
        TrackPalette palette = definition.Palette;

        var root = new SceneObject(world, "Backdrop");
        var plain = new MeshBuilder
        {
            Color = theme == "Harbour" ? new Vector4(0.25f, 0.38f, 0.47f, 1f) : Rgba.Shade(TrackLook.Colour(palette.Ground), 0.94f),
        };
        float drop = theme == "Harbour" ? 0.2f : PlainDrop;
        AddPlain(plain, geometry, centre, min, max, baseY - drop);
        Place(root, "Plain", plain.Build("backdrop plain"));

        // The ring goes out in arcs, so a view culls the shapes behind it and beside it: whole, the ring's
        // thousand triangles were all sent every frame though a view sees a third of them at most.
        var random = new Random(definition.Scenery.Seed * 31 + 7);
        int count = theme == "Harbour" ? 0 : 22;
        var shapes = new MeshBuilder();
        int arc = 0;
        for (int i = 0; i < count; i++)
        {
            if (i * SkylineArcs / count != arc)
            {
                PlaceArc(root, shapes, arc);
                shapes = new MeshBuilder();
                arc = i * SkylineArcs / count;
            }
            float angle = (i + (float)random.NextDouble() * 0.6f) * MathF.Tau / count;
            float distance = ring + (float)random.NextDouble() * 22f;
            var at = new Vector3(centre.X + MathF.Cos(angle) * distance, baseY - drop, centre.Y + MathF.Sin(angle) * distance);
            switch (theme)
            {
                case "Canyon": Mesa(shapes, random, at, palette); break;
                case "Alpine": Peak(shapes, random, at, palette); break;
                default: Hill(shapes, random, at, palette); break;
            }
        }
        PlaceArc(root, shapes, arc);
        return ring;
    }

    static void PlaceArc(SceneObject root, MeshBuilder shapes, int arc)
    {
        if (shapes.VertexCount > 0) Place(root, "Skyline_" + arc, shapes.Build("backdrop skyline " + arc));
    }

    /// <summary>
    /// The plain out to the horizon, left out under the track's ground wherever that lies above it: there it was
    /// only ever hidden, yet a software rasteriser still tested every one of its pixels against the ground's.
    /// Where a tile of ground dips under the plain (the sea) or has a pit's opening cut out of it, the plain still
    /// covers that tile.
    /// </summary>
    static void AddPlain(MeshBuilder plain, TrackGeometry geometry, Vector2 centre, Vector2 min, Vector2 max, float y)
    {
        float half = PlainSize * 0.5f;
        Vector2 outerMin = centre - new Vector2(half), outerMax = centre + new Vector2(half);
        if (!(min.X < max.X && min.Y < max.Y) || min.X <= outerMin.X || min.Y <= outerMin.Y || max.X >= outerMax.X || max.Y >= outerMax.Y)
        {
            Rect(plain, outerMin, outerMax, y);
            return;
        }
        Rect(plain, outerMin, new Vector2(outerMax.X, min.Y), y);
        Rect(plain, new Vector2(outerMin.X, max.Y), outerMax, y);
        Rect(plain, new Vector2(outerMin.X, min.Y), new Vector2(min.X, max.Y), y);
        Rect(plain, new Vector2(max.X, min.Y), new Vector2(outerMax.X, max.Y), y);
        for (int k = 0; k < geometry.GroundChunks.Count; k++)
        {
            TrackMesh chunk = geometry.GroundChunks[k];
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            float lowest = float.MaxValue;
            foreach (Vector3 p in chunk.Positions)
            {
                lo = Vector2.Min(lo, new Vector2(p.X, p.Z));
                hi = Vector2.Max(hi, new Vector2(p.X, p.Z));
                lowest = MathF.Min(lowest, p.Y);
            }
            if (lowest < y + PlainClearance || geometry.OpenedGroundChunks[k]) Rect(plain, lo, hi, y);
        }
    }

    static void Rect(MeshBuilder b, Vector2 from, Vector2 to, float y) =>
        b.AddPlane(new Vector3((from.X + to.X) * 0.5f, y, (from.Y + to.Y) * 0.5f), to - from, 1, 1);

    static void GroundBounds(TrackGeometry geometry, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (TrackMesh chunk in geometry.GroundChunks)
            foreach (Vector3 p in chunk.Positions)
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
    }

    static void Place(SceneObject root, string name, MeshData mesh)
    {
        var obj = new SceneObject(root.World, name, root.Transform);
        obj.AddComponent(new MeshRenderer(mesh, Material.Lit(Vector4.One)) { CastShadows = false, ReceiveShadows = false, IgnoreDrawDistance = true });
    }

    static void Hill(MeshBuilder b, Random r, Vector3 at, TrackPalette palette)
    {
        float radius = 7f + (float)r.NextDouble() * 9f, height = 2.5f + (float)r.NextDouble() * 4f;
        b.Color = Rgba.Shade(Vector4.Lerp(TrackLook.Colour(palette.Ground), TrackLook.Colour(palette.Foliage), 0.35f), 0.9f + (float)r.NextDouble() * 0.15f);
        Dome(b, r, at, radius, height, 9);
    }

    static void Mesa(MeshBuilder b, Random r, Vector3 at, TrackPalette palette)
    {
        float radius = 4f + (float)r.NextDouble() * 6f, height = 4f + (float)r.NextDouble() * 7f;
        int sides = 6 + r.Next(3);
        Vector4 lower = Rgba.Shade(TrackLook.Colour(palette.Rock), 0.9f), upper = Rgba.Shade(TrackLook.Colour(palette.Ground), 1.05f);
        // Two bands of rock, the upper one set back a little: the stepped look of a desert butte.
        Prism(b, r, at, radius, radius * 0.92f, height * 0.6f, sides, lower);
        Prism(b, r, at + new Vector3(0, height * 0.6f, 0), radius * 0.85f, radius * 0.75f, height * 0.4f, sides, upper);
    }

    static void Peak(MeshBuilder b, Random r, Vector3 at, TrackPalette palette)
    {
        float radius = 9f + (float)r.NextDouble() * 9f, height = 10f + (float)r.NextDouble() * 14f;
        b.Color = Rgba.Shade(TrackLook.Colour(palette.Rock), 0.75f + (float)r.NextDouble() * 0.15f);
        b.AddCone(at, radius, height, 7, cap: false);
        // The snow cap: the top third, a touch wider so it sits on the rock rather than inside it.
        b.Color = new Vector4(0.94f, 0.96f, 1f, 1f);
        float capHeight = height * 0.34f;
        b.AddCone(at + new Vector3(0, height - capHeight - 0.05f, 0), radius * capHeight / height * 1.04f, capHeight + 0.05f, 7, cap: false);
    }

    /// <summary>A low faceted dome of <paramref name="sides"/> slices and three rings.</summary>
    static void Dome(MeshBuilder b, Random r, Vector3 at, float radius, float height, int sides)
    {
        float[] ringRadius = { 1f, 0.72f, 0.38f };
        float[] ringHeight = { 0f, 0.55f, 0.9f };
        var rings = new Vector3[3, sides];
        float twist = (float)r.NextDouble() * MathF.Tau;
        for (int k = 0; k < 3; k++)
        for (int i = 0; i < sides; i++)
        {
            float a = twist + i * MathF.Tau / sides;
            float wobble = 1f + ((float)r.NextDouble() - 0.5f) * 0.2f;
            rings[k, i] = at + new Vector3(MathF.Cos(a) * radius * ringRadius[k] * wobble, height * ringHeight[k], MathF.Sin(a) * radius * ringRadius[k] * wobble);
        }
        Vector3 top = at + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            for (int k = 0; k < 2; k++) OutwardQuad(b, at, rings[k, i], rings[k, j], rings[k + 1, j], rings[k + 1, i]);
            OutwardTriangle(b, at, rings[2, i], rings[2, j], top);
        }
    }

    static void Prism(MeshBuilder b, Random r, Vector3 at, float bottomRadius, float topRadius, float height, int sides, Vector4 colour)
    {
        b.Color = colour;
        var bottom = new Vector3[sides];
        var topRing = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides + (float)r.NextDouble() * 0.3f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            bottom[i] = at + dir * bottomRadius;
            topRing[i] = at + dir * topRadius + new Vector3(0, height, 0);
        }
        Vector3 lid = at + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            OutwardQuad(b, at, bottom[i], bottom[j], topRing[j], topRing[i]);
            OutwardTriangle(b, at - new Vector3(0, 1000f, 0), topRing[i], topRing[j], lid);
        }
    }

    /// <summary>A flat quad wound to face away from <paramref name="inside"/>.</summary>
    static void OutwardQuad(MeshBuilder b, Vector3 inside, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        OutwardTriangle(b, inside, p0, p1, p2);
        OutwardTriangle(b, inside, p0, p2, p3);
    }

    static void OutwardTriangle(MeshBuilder b, Vector3 inside, Vector3 a, Vector3 c1, Vector3 c2)
    {
        Vector3 n = Vector3.Cross(c1 - a, c2 - a);
        if (Vector3.Dot(n, (a + c1 + c2) / 3f - inside) < 0) (c1, c2) = (c2, c1);
        b.AddFlatTriangle(a, c1, c2);
    }
}
