using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;
using MeshBuilder = Trackwright.Engine.MeshBuilder;
using Rgba = Trackwright.Engine.Rgba;

namespace Trackwright;

/// <summary>
/// Low-poly props in a track's colours: a few variants of each kind, each one mesh shared by every copy, so a
/// meadow of seventy trees uploads three meshes. Models stand on their origin at scale 1, fit inside their
/// kind's footprint, and face +z (a grandstand's seats look that way).
/// </summary>
public sealed class SceneryModels
{
    public const int Variants = 3;

    readonly TrackPalette _palette;
    readonly string _theme;
    readonly Dictionary<(SceneryKind, int, bool), MeshData> _meshes = new();

    public SceneryModels(TrackPalette palette, string theme)
    {
        _palette = palette;
        _theme = theme;
    }

    /// <summary>All props share one material: their colours live in the vertices.</summary>
    public Material Material { get; } = Material.Lit(Vector4.One);

    /// <summary>The variant a prop at this spot wears; the same spot always picks the same one.</summary>
    public static int VariantAt(Vector3 position)
    {
        uint h = (uint)(int)MathF.Floor(position.X * 7.31f) * 73856093u ^ (uint)(int)MathF.Floor(position.Z * 5.17f) * 19349663u;
        return (int)((h >> 7) % Variants);
    }

    /// <summary>
    /// One variant of a kind. The <paramref name="coarse"/> form, drawn at the lowest quality, keeps the
    /// prop's outline and colours in a third to a half of the triangles: fewer lumps of foliage, fewer sides
    /// on round things, and no faces that stand on the ground or always face away from the road.
    /// </summary>
    public MeshData Mesh(SceneryKind kind, int variant, bool coarse = false)
    {
        variant = Math.Clamp(variant, 0, Variants - 1);
        if (_meshes.TryGetValue((kind, variant, coarse), out var mesh)) return mesh;
        var b = new MeshBuilder();
        var random = new Random(((int)kind + 1) * 7919 + variant * 104729);
        switch (kind)
        {
            case SceneryKind.Tree when coarse: CoarseTree(b, random, variant); break;
            case SceneryKind.Tree: Tree(b, random, variant); break;
            case SceneryKind.Pine: Pine(b, random, variant, coarse ? 5 : 7, coarse ? 4 : 5); break;
            case SceneryKind.Bush when coarse: CoarseBush(b, random, variant); break;
            case SceneryKind.Bush: Bush(b, random, variant); break;
            case SceneryKind.Rock: Rock(b, random, variant, detail: !coarse); break;
            case SceneryKind.Cactus: Cactus(b, variant, coarse); break;
            case SceneryKind.Crate: Crate(b, variant, coarse); break;
            default: Grandstand(b, random, coarse); break;
        }
        mesh = b.Build(kind + "_" + variant + (coarse ? "_coarse" : ""));
        _meshes[(kind, variant, coarse)] = mesh;
        return mesh;
    }

    Vector4 C(Content.Rgba c, float shade = 1f) => Rgba.Shade(TrackLook.Colour(c), shade);

    void Tree(MeshBuilder b, Random r, int variant)
    {
        float h = 0.5f + 0.08f * variant;
        b.Color = C(_palette.Trunk);
        // No caps: the foot stands in the ground and the top inside the foliage, where no one sees them, yet a
        // software renderer pays for every triangle it is sent.
        b.AddCylinder(new Vector3(0, h * 0.5f, 0), 0.07f, h, 6, smooth: false, caps: false);
        b.Color = C(_palette.Foliage);
        Blob(b, r, new Vector3(0, h + 0.35f, 0), new Vector3(0.5f, 0.45f, 0.5f), 0.12f);
        b.Color = C(_palette.Foliage, 1.15f);
        Blob(b, r, new Vector3(0.08f * (variant - 1), h + 0.72f, 0.05f), new Vector3(0.33f, 0.32f, 0.33f), 0.12f);
        if (variant == 2)
        {
            b.Color = C(_palette.Foliage, 0.9f);
            Blob(b, r, new Vector3(-0.22f, h + 0.2f, -0.1f), new Vector3(0.28f, 0.25f, 0.28f), 0.1f);
        }
    }

    // One lump where the full tree has two or three, over the same height and spread, on a four-sided trunk.
    void CoarseTree(MeshBuilder b, Random r, int variant)
    {
        float h = 0.5f + 0.08f * variant;
        b.Color = C(_palette.Trunk);
        b.AddCylinder(new Vector3(0, h * 0.5f, 0), 0.07f, h, 4, smooth: false, caps: false);
        b.Color = C(_palette.Foliage, 1.05f);
        Blob(b, r, new Vector3(0.04f * (variant - 1), h + 0.45f, 0.02f), new Vector3(0.5f, 0.58f, 0.5f), 0.12f);
    }

    void Pine(MeshBuilder b, Random r, int variant, int sides, int trunkSides)
    {
        b.Color = C(_palette.Trunk);
        b.AddCylinder(new Vector3(0, 0.2f, 0), 0.055f, 0.4f, trunkSides, smooth: false, caps: false);
        float stretch = 1f + 0.12f * variant;
        float[] radii = { 0.45f, 0.36f, 0.26f };
        float[] bases = { 0.22f, 0.62f, 0.98f };
        for (int i = 0; i < 3; i++)
        {
            b.Color = C(_palette.Foliage, 0.9f + 0.1f * i);
            b.AddCone(new Vector3(0, bases[i] * stretch, 0), radii[i], 0.62f * stretch, sides);
        }
        if (_theme == "Alpine")
        {
            // A cap of snow on the top tier.
            b.Color = new Vector4(0.95f, 0.97f, 1f, 1f);
            b.AddCone(new Vector3(0, (bases[2] + 0.36f) * stretch, 0), 0.11f, 0.26f * stretch, sides);
        }
    }

    void Bush(MeshBuilder b, Random r, int variant)
    {
        int blobs = 2 + variant % 2;
        for (int i = 0; i < blobs; i++)
        {
            float a = i * MathF.Tau / blobs + (float)r.NextDouble();
            var at = new Vector3(MathF.Cos(a) * 0.1f, 0.14f, MathF.Sin(a) * 0.1f);
            b.Color = C(_palette.Foliage, 1.05f + 0.1f * i);
            Blob(b, r, at, new Vector3(0.22f, 0.18f, 0.22f), 0.15f);
        }
    }

    // One lump over the full bush's cluster: the same draws place the lumps, and this one spans them.
    void CoarseBush(MeshBuilder b, Random r, int variant)
    {
        int blobs = 2 + variant % 2;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < blobs; i++)
        {
            float a = i * MathF.Tau / blobs + (float)r.NextDouble();
            var at = new Vector3(MathF.Cos(a) * 0.1f, 0.14f, MathF.Sin(a) * 0.1f);
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
            for (int k = 0; k < 12; k++) r.NextDouble();  // what the full bush's lump takes for its corners
        }
        b.Color = C(_palette.Foliage, 1.1f);
        Vector3 half = (max - min) * 0.5f;
        Blob(b, r, (min + max) * 0.5f + new Vector3(0, 0.01f, 0), new Vector3(0.22f + half.X, 0.19f, 0.22f + half.Z), 0.12f);
    }

    void Rock(MeshBuilder b, Random r, int variant, bool detail)
    {
        b.Color = C(_palette.Rock, 0.95f + 0.05f * variant);
        // Sunk a little so no rock seems to float on a slope.
        var size = variant switch
        {
            0 => new Vector3(0.38f, 0.26f, 0.32f),
            1 => new Vector3(0.3f, 0.36f, 0.3f),
            _ => new Vector3(0.36f, 0.2f, 0.38f),
        };
        Blob(b, r, new Vector3(0, size.Y * 0.6f, 0), size, 0.25f);
        if (variant == 1 && detail)
        {
            b.Color = C(_palette.Rock, 0.85f);
            Blob(b, r, new Vector3(0.22f, 0.08f, 0.16f), new Vector3(0.12f, 0.1f, 0.12f), 0.2f);
        }
    }

    void Cactus(MeshBuilder b, int variant, bool coarse)
    {
        float h = 0.6f + 0.12f * variant;
        int sides = coarse ? 5 : 7;
        b.Color = C(_palette.Foliage);
        // The stem's ends are in the ground and under its rounded top, and the top's base inside the stem.
        b.AddCylinder(new Vector3(0, h * 0.5f, 0), 0.075f, h, sides, smooth: false, caps: false);
        b.AddCone(new Vector3(0, h, 0), 0.075f, 0.06f, sides, cap: false);
        if (variant == 0) return;
        b.Color = C(_palette.Foliage, 1.1f);
        // Arms: a short stub out to the side, then up.
        for (int side = -1; side <= 1; side += 2)
        {
            if (variant == 1 && side < 0) continue;
            float y = h * (side > 0 ? 0.45f : 0.6f);
            // The stub's inner end is inside the stem.
            b.AddBox(new Vector3(side * 0.12f, y, 0), new Vector3(0.12f, 0.07f, 0.07f),
                coarse ? BoxFaces.All & ~(side > 0 ? BoxFaces.NegX : BoxFaces.PosX) : BoxFaces.All);
            if (coarse)
            {
                // Four sides and a lid; its foot stands on the stub.
                b.AddCylinder(new Vector3(side * 0.17f, y + 0.1f, 0), 0.045f, 0.22f, 4, smooth: false, caps: false);
                b.AddDisc(new Vector3(side * 0.17f, y + 0.21f, 0), 0.045f, 4, up: true);
            }
            else b.AddCylinder(new Vector3(side * 0.17f, y + 0.1f, 0), 0.045f, 0.22f, 6, smooth: false);
        }
    }

    void Crate(MeshBuilder b, int variant, bool coarse)
    {
        Vector4 wood = C(_palette.Crate), dark = C(_palette.Crate, 0.7f);
        if (variant == 2)
        {
            // A drum standing beside the stacks. Coarse: six sides, and the bands need no lids of their own.
            int sides = coarse ? 6 : 10;
            b.Color = C(_palette.WallStripe);
            if (coarse)
            {
                b.AddCylinder(new Vector3(0, 0.22f, 0), 0.17f, 0.44f, sides, smooth: true, caps: false);
                b.AddDisc(new Vector3(0, 0.44f, 0), 0.17f, sides, up: true);
            }
            else b.AddCylinder(new Vector3(0, 0.22f, 0), 0.17f, 0.44f, sides, smooth: true);
            b.Color = dark;
            b.AddCylinder(new Vector3(0, 0.3f, 0), 0.175f, 0.03f, sides, smooth: true, caps: !coarse);
            b.AddCylinder(new Vector3(0, 0.14f, 0), 0.175f, 0.03f, sides, smooth: true, caps: !coarse);
            return;
        }
        CrateBox(b, new Vector3(0, 0.25f, 0), 0.5f, wood, dark, coarse);
        if (variant == 1) CrateBox(b, new Vector3(0.03f, 0.71f, -0.02f), 0.42f, C(_palette.Crate, 1.12f), dark, coarse);
    }

    static void CrateBox(MeshBuilder b, Vector3 centre, float side, Vector4 wood, Vector4 dark, bool coarse)
    {
        float e = side * 0.5f + 0.004f, t = side * 0.12f;
        // Coarse: the crate stands on its bottom and the top band covers its lid; each batten shows only its
        // two outer faces, the rest lies against the crate or under the band.
        b.Color = wood;
        b.AddBox(centre, new Vector3(side, side, side), coarse ? BoxFaces.PosX | BoxFaces.NegX | BoxFaces.PosZ | BoxFaces.NegZ : BoxFaces.All);
        b.Color = dark;
        // Dark edge battens on the four vertical edges and round the top.
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sz = -1; sz <= 1; sz += 2)
        {
            BoxFaces outer = (sx > 0 ? BoxFaces.PosX : BoxFaces.NegX) | (sz > 0 ? BoxFaces.PosZ : BoxFaces.NegZ);
            b.AddBox(centre + new Vector3(sx * (e - t * 0.5f), 0, sz * (e - t * 0.5f)), new Vector3(t, side + 0.008f, t), coarse ? outer : BoxFaces.All);
        }
        b.AddBox(centre + new Vector3(0, e - t * 0.5f, 0), new Vector3(side + 0.008f, t, side + 0.008f), coarse ? BoxFaces.Standing : BoxFaces.All);
    }

    void Grandstand(MeshBuilder b, Random r, bool coarse)
    {
        const float halfLength = 1.45f, depth = 1.1f;
        const int tiers = 4;
        float step = depth / tiers, rise = 0.16f;
        Vector4 frame = C(_palette.Wall, 0.9f), seatA = C(_palette.Grandstand), seatB = C(_palette.Grandstand, 1.3f);
        // Concrete tiers climbing away from the road (the front, +z, looks at it).
        for (int i = 0; i < tiers; i++)
        {
            float zFront = depth * 0.5f - i * step;
            float top = 0.12f + (i + 1) * rise;
            b.Color = frame;
            // Coarse: no bottoms on the ground, and a tier's back lies against the taller one behind it.
            BoxFaces tierFaces = i < tiers - 1 ? BoxFaces.Standing & ~BoxFaces.NegZ : BoxFaces.Standing;
            b.AddBox(new Vector3(0, top * 0.5f, zFront - step * 0.5f), new Vector3(halfLength * 2, top, step), coarse ? tierFaces : BoxFaces.All);
            b.Color = (i & 1) == 0 ? seatA : seatB;
            b.AddBox(new Vector3(0, top + 0.025f, zFront - step * 0.6f), new Vector3(halfLength * 2 - 0.1f, 0.05f, step * 0.45f),
                coarse ? BoxFaces.Standing : BoxFaces.All);
            // The crowd: a scatter of small coloured blocks on each tier.
            for (float x = -halfLength + 0.12f; x < halfLength - 0.1f; x += 0.16f)
            {
                if (r.NextDouble() < 0.25) continue;
                b.Color = Crowd[r.Next(Crowd.Length)];
                float jitter = (float)(r.NextDouble() - 0.5) * 0.05f;
                // Coarse: a spectator is seen from the front and above; the tier behind hides the rest.
                b.AddBox(new Vector3(x + jitter, top + 0.09f, zFront - step * 0.55f), new Vector3(0.07f, 0.1f, 0.06f),
                    coarse ? BoxFaces.PosZ | BoxFaces.PosY : BoxFaces.All);
            }
        }
        // Roof on four posts, tilted down toward the back.
        float roofY = 0.12f + tiers * rise + 0.55f;
        b.Color = C(_palette.Wall, 0.75f);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            b.AddBox(new Vector3(sx * (halfLength - 0.05f), roofY * 0.5f, depth * 0.5f - 0.05f), new Vector3(0.06f, roofY, 0.06f));
            b.AddBox(new Vector3(sx * (halfLength - 0.05f), roofY * 0.5f, -depth * 0.5f + 0.05f), new Vector3(0.06f, roofY, 0.06f));
        }
        b.Color = C(_palette.WallStripe);
        b.AddBox(new Vector3(0, roofY + 0.03f, 0), new Vector3(halfLength * 2 + 0.1f, 0.06f, depth + 0.15f));
        b.Color = C(_palette.KerbB);
        b.AddBox(new Vector3(0, roofY - 0.04f, depth * 0.5f + 0.07f), new Vector3(halfLength * 2 + 0.1f, 0.1f, 0.02f));
    }

    static readonly Vector4[] Crowd =
    {
        new(0.9f, 0.2f, 0.15f, 1f), new(0.95f, 0.8f, 0.2f, 1f), new(0.2f, 0.45f, 0.9f, 1f),
        new(0.95f, 0.95f, 0.95f, 1f), new(0.2f, 0.7f, 0.3f, 1f), new(0.95f, 0.5f, 0.1f, 1f),
    };

    /// <summary>
    /// A faceted lump: an icosahedron stretched to <paramref name="radii"/>, each corner pushed in or out by up to
    /// <paramref name="roughness"/> of its radius, every face flat-shaded.
    /// </summary>
    static void Blob(MeshBuilder b, Random r, Vector3 centre, Vector3 radii, float roughness)
    {
        Span<Vector3> v = stackalloc Vector3[12];
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        ReadOnlySpan<Vector3> unit = stackalloc Vector3[]
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < 12; i++)
        {
            float k = 1f + ((float)r.NextDouble() * 2f - 1f) * roughness;
            v[i] = centre + Vector3.Normalize(unit[i]) * radii * k;
        }
        ReadOnlySpan<int> faces = stackalloc int[]
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (int f = 0; f < faces.Length; f += 3)
        {
            Vector3 a = v[faces[f]], c1 = v[faces[f + 1]], c2 = v[faces[f + 2]];
            // Wind each face outward whatever order the table lists it in.
            Vector3 n = Vector3.Cross(c1 - a, c2 - a);
            if (Vector3.Dot(n, (a + c1 + c2) / 3f - centre) < 0) (c1, c2) = (c2, c1);
            b.AddFlatTriangle(a, c1, c2);
        }
    }
}
