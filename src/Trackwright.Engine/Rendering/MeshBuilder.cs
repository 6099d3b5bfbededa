using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// Collects triangles from simple shapes into one <see cref="MeshData"/>: car bodies from boxes and
/// cylinders, scenery merged into a few big meshes, roads and walls extruded along a path. Every shape is
/// wound so its faces point outward (a triangle (a, b, c) faces where cross(b - a, c - a) points).
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector4> _colors = new();
    readonly List<Vector2> _uvs = new();
    readonly List<int> _indices = new();
    Matrix4x4 _transform = Matrix4x4.Identity;
    Matrix4x4 _normalTransform = Matrix4x4.Identity;

    /// <summary>Colour given to the vertices added from now on.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Applied to every shape added from now on (for example a wheel's turn onto its axle).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _normalTransform = Matrix4x4.Invert(value, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        }
    }

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
    }

    public MeshData Build(string name = "") =>
        new(_positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _colors.ToArray(), _uvs.ToArray()) { Name = name };

    // ---------------------------------------------------------------- raw geometry

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, Color);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Vector4 color)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        Vector3 n = Vector3.TransformNormal(normal, _normalTransform);
        float len = n.Length();
        _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat triangle; it faces where cross(b - a, c - a) points.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = FaceNormal(a, b, c);
        int i = AddVertex(a, n, new Vector2(0, 0));
        AddVertex(b, n, new Vector2(1, 0));
        AddVertex(c, n, new Vector2(0, 1));
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a, b, c, d (in order round its edge); it faces where cross(b - a, c - a) points.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vector3 n = FaceNormal(a, b, c);
        int i = AddVertex(a, n, new Vector2(0, 0));
        AddVertex(b, n, new Vector2(0, 1));
        AddVertex(c, n, new Vector2(1, 1));
        AddVertex(d, n, new Vector2(1, 0));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    // ---------------------------------------------------------------- shapes

    /// <summary>A box centred on <paramref name="center"/>, flat-shaded, each face with its own 0..1 texture square.</summary>
    public void AddBox(Vector3 center, Vector3 size) => AddBox(center, size, BoxFaces.All);

    /// <summary>The chosen faces of a box: a block whose other sides are always hidden (set on the ground, against a wall) needs no triangles there.</summary>
    public void AddBox(Vector3 center, Vector3 size, BoxFaces faces)
    {
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        if ((faces & BoxFaces.PosX) != 0) AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
        if ((faces & BoxFaces.NegX) != 0) AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1));
        if ((faces & BoxFaces.PosY) != 0) AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));
        if ((faces & BoxFaces.NegY) != 0) AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1));
        if ((faces & BoxFaces.PosZ) != 0) AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));
        if ((faces & BoxFaces.NegZ) != 0) AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1));
    }

    /// <summary>
    /// A ramp in the box <paramref name="center"/> ± <paramref name="size"/>/2: no height at its back (-z) edge,
    /// full height at its front (+z) face, so a car driving forward climbs it.
    /// </summary>
    public void AddWedge(Vector3 center, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, -1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, -1));     // slope
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1));   // bottom
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));       // high face
        AddFlatTriangle(P(1, -1, -1), P(1, 1, 1), P(1, -1, 1));            // +x side
        AddFlatTriangle(P(-1, -1, 1), P(-1, 1, 1), P(-1, -1, -1));         // -x side
    }

    /// <summary>A cylinder along y, centred on <paramref name="center"/>; smooth sides unless asked for facets.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, int segments = 16, bool smooth = true, bool caps = true)
    {
        segments = Math.Max(3, segments);
        float y0 = center.Y - height * 0.5f, y1 = center.Y + height * 0.5f;
        Vector3 Ring(int i, float y)
        {
            float a = MathF.Tau * i / segments;
            return new Vector3(center.X + MathF.Sin(a) * radius, y, center.Z + MathF.Cos(a) * radius);
        }

        for (int i = 0; i < segments; i++)
        {
            Vector3 a0 = Ring(i, y0), a1 = Ring(i, y1), b0 = Ring(i + 1, y0), b1 = Ring(i + 1, y1);
            if (smooth)
            {
                Vector3 na = Vector3.Normalize(new Vector3(a0.X - center.X, 0, a0.Z - center.Z));
                Vector3 nb = Vector3.Normalize(new Vector3(b0.X - center.X, 0, b0.Z - center.Z));
                float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
                int k = AddVertex(a0, na, new Vector2(u0, 0));
                AddVertex(b0, nb, new Vector2(u1, 0));
                AddVertex(b1, nb, new Vector2(u1, 1));
                AddVertex(a1, na, new Vector2(u0, 1));
                AddTriangle(k, k + 1, k + 2);
                AddTriangle(k, k + 2, k + 3);
            }
            else AddQuad(a0, b0, b1, a1);
        }
        if (!caps) return;
        AddDisc(new Vector3(center.X, y1, center.Z), radius, segments, up: true);
        AddDisc(new Vector3(center.X, y0, center.Z), radius, segments, up: false);
    }

    /// <summary>A faceted cone standing on its base centre (a low-poly tree top, a marker).</summary>
    public void AddCone(Vector3 baseCenter, float radius, float height, int segments = 8, bool cap = true)
    {
        segments = Math.Max(3, segments);
        Vector3 tip = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 p0 = baseCenter + new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            Vector3 p1 = baseCenter + new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            AddFlatTriangle(p0, p1, tip);
        }
        if (cap) AddDisc(baseCenter, radius, segments, up: false);
    }

    /// <summary>A smooth sphere of <paramref name="rings"/> bands and <paramref name="segments"/> slices.</summary>
    public void AddSphere(Vector3 center, float radius, int rings = 8, int segments = 16)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        int start = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Sin(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a));
                AddVertex(center + n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + row;
                AddTriangle(a, b + 1, a + 1);
                AddTriangle(a, b, b + 1);
            }
    }

    /// <summary>A flat, upward-facing grid of <paramref name="cellsX"/> by <paramref name="cellsZ"/> cells; uv spans 0..1.</summary>
    public void AddPlane(Vector3 center, Vector2 size, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int start = VertexCount;
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                AddVertex(center + new Vector3((u - 0.5f) * size.X, 0, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u, v));
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = start + z * row + x;
                AddTriangle(a, a + row, a + row + 1);
                AddTriangle(a, a + row + 1, a + 1);
            }
    }

    /// <summary>
    /// Sweeps a cross-section along a path: roads, kerbs, walls. <paramref name="profile"/> points are
    /// (right, up) offsets from each frame; each profile segment faces its left side as walked, so a profile
    /// walked from left to right faces up. Sharp across the profile, smooth along the path. u runs 0..1 across
    /// the profile, v is the distance along the path times <paramref name="vPerUnit"/>.
    /// </summary>
    public void AddExtrusion(ReadOnlySpan<Vector2> profile, ReadOnlySpan<PathFrame> path, bool closed = false, float vPerUnit = 1f)
    {
        if (profile.Length < 2 || path.Length < 2) return;
        float profileLength = 0;
        for (int s = 0; s + 1 < profile.Length; s++) profileLength += Vector2.Distance(profile[s], profile[s + 1]);
        if (profileLength <= 0) profileLength = 1;

        int rows = closed ? path.Length + 1 : path.Length;
        float uStart = 0;
        for (int s = 0; s + 1 < profile.Length; s++)
        {
            Vector2 p0 = profile[s], p1 = profile[s + 1];
            Vector2 d = p1 - p0;
            float segLength = d.Length();
            if (segLength <= 1e-9f) continue;
            var n2 = new Vector2(-d.Y, d.X) / segLength;
            float u0 = uStart / profileLength, u1 = (uStart + segLength) / profileLength;
            uStart += segLength;

            int first = VertexCount;
            float v = 0;
            for (int r = 0; r < rows; r++)
            {
                PathFrame f = path[r % path.Length];
                if (r > 0) v += Vector3.Distance(path[(r - 1) % path.Length].Position, f.Position) * vPerUnit;
                Vector3 n = f.Right * n2.X + f.Up * n2.Y;
                AddVertex(f.Position + f.Right * p0.X + f.Up * p0.Y, n, new Vector2(u0, v));
                AddVertex(f.Position + f.Right * p1.X + f.Up * p1.Y, n, new Vector2(u1, v));
            }
            for (int r = 0; r + 1 < rows; r++)
            {
                int a = first + r * 2, b = a + 2;
                AddTriangle(a, b, b + 1);
                AddTriangle(a, b + 1, a + 1);
            }
        }
    }

    /// <summary>Copies a whole mesh in, placed by <paramref name="transform"/> (after the builder's own) and tinted.</summary>
    public void Append(MeshData mesh, Matrix4x4 transform, Vector4? tint = null)
    {
        Matrix4x4 saved = _transform;
        Transform = transform * saved;
        int start = VertexCount;
        Vector4 t = tint ?? Vector4.One;
        for (int i = 0; i < mesh.VertexCount; i++)
            AddVertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i], mesh.Colors[i] * t);
        var idx = mesh.Indices;
        bool mirrored = transform.GetDeterminant() < 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            if (mirrored) AddTriangle(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
            else AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        }
        Transform = saved;
    }

    public void AddDisc(Vector3 center, float radius, int segments, bool up)
    {
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = AddVertex(center, n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            AddVertex(center + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius), n,
                new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)));
        }
        for (int i = 0; i < segments; i++)
        {
            if (up) AddTriangle(c, c + 1 + i, c + 2 + i);
            else AddTriangle(c, c + 2 + i, c + 1 + i);
        }
    }

    static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }
}

/// <summary>Faces of an axis-aligned box, by the way each one faces.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    PosX = 1,
    NegX = 2,
    PosY = 4,
    NegY = 8,
    PosZ = 16,
    NegZ = 32,
    /// <summary>Every face but the bottom: a block standing on something.</summary>
    Standing = PosX | NegX | PosY | PosZ | NegZ,
    All = Standing | NegY,
}
