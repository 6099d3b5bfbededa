using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// Triangle geometry in plain memory: positions, normals, colours, texture coordinates and triangle indices.
/// It needs no graphics context, so scenes build it anywhere (tests, background loads); the renderer uploads
/// it on the first frame that draws it, in pieces of at most <see cref="MaxChunkVertices"/> vertices because
/// the GPU side uses 16-bit indices. A triangle (a, b, c) faces the side cross(b - a, c - a) points to.
/// </summary>
public sealed class MeshData
{
    public const int MaxChunkVertices = 65535;

    MeshChunk[]? _chunks;

    /// <param name="normals">Computed from the triangles (smooth over shared vertices) when null.</param>
    /// <param name="colors">White when null.</param>
    /// <param name="uvs">All zero when null.</param>
    public MeshData(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector4[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        int n = positions.Length;
        if (indices.Length % 3 != 0) throw new ArgumentException($"{indices.Length} indices do not make whole triangles", nameof(indices));
        CheckLength(normals, n, nameof(normals));
        CheckLength(colors, n, nameof(colors));
        CheckLength(uvs, n, nameof(uvs));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)n)
                throw new ArgumentException($"index {indices[i]} at {i} is outside the {n} vertices", nameof(indices));

        Positions = positions;
        Indices = indices;
        Colors = colors ?? Filled(n, Vector4.One);
        Uvs = uvs ?? new Vector2[n];
        Normals = normals ?? new Vector3[n];
        if (normals is null) RecalculateNormals();
        RecalculateBounds();
    }

    public string Name { get; set; } = "";
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector4[] Colors { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        _chunks = null;
        Version++;
    }

    /// <summary>Normals averaged over the triangles sharing each vertex, weighted by their area.</summary>
    public void RecalculateNormals()
    {
        Array.Clear(Normals);
        for (int i = 0; i < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            Vector3 face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            Normals[a] += face;
            Normals[b] += face;
            Normals[c] += face;
        }
        for (int i = 0; i < Normals.Length; i++)
        {
            float len = Normals[i].Length();
            Normals[i] = len > 1e-12f ? Normals[i] / len : Vector3.UnitY;
        }
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            BoundsRadius = 0;
            return;
        }
        Vector3 min = Positions[0], max = Positions[0];
        for (int i = 1; i < Positions.Length; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
        Vector3 c = (min + max) * 0.5f;
        float r2 = 0;
        for (int i = 0; i < Positions.Length; i++) r2 = MathF.Max(r2, Vector3.DistanceSquared(c, Positions[i]));
        BoundsRadius = MathF.Sqrt(r2);
    }

    /// <summary>How many GPU pieces the mesh is drawn in.</summary>
    public int ChunkCount => GetChunks().Length;

    /// <summary>The mesh cut into pieces of whole triangles with at most <paramref name="maxVertices"/> vertices each.</summary>
    internal MeshChunk[] GetChunks(int maxVertices = MaxChunkVertices)
    {
        if (maxVertices == MaxChunkVertices && _chunks is not null) return _chunks;
        var chunks = Split(maxVertices);
        if (maxVertices == MaxChunkVertices) _chunks = chunks;
        return chunks;
    }

    MeshChunk[] Split(int maxVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        if (VertexCount <= maxVertices)
        {
            var small = new ushort[Indices.Length];
            for (int i = 0; i < small.Length; i++) small[i] = (ushort)Indices[i];
            return new[] { new MeshChunk(Positions, Normals, Colors, Uvs, small) };
        }

        var result = new List<MeshChunk>();
        var local = new int[VertexCount];
        Array.Fill(local, -1);
        var used = new List<int>();
        var chunkIndices = new List<ushort>();
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            int fresh = (local[a] < 0 ? 1 : 0) + (local[b] < 0 && b != a ? 1 : 0) + (local[c] < 0 && c != a && c != b ? 1 : 0);
            if (used.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int g = Indices[t + k];
                if (local[g] < 0)
                {
                    local[g] = used.Count;
                    used.Add(g);
                }
                chunkIndices.Add((ushort)local[g]);
            }
        }
        Flush();
        return result.ToArray();

        void Flush()
        {
            if (chunkIndices.Count == 0) return;
            int n = used.Count;
            var p = new Vector3[n];
            var nn = new Vector3[n];
            var c = new Vector4[n];
            var uv = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                int g = used[i];
                p[i] = Positions[g];
                nn[i] = Normals[g];
                c[i] = Colors[g];
                uv[i] = Uvs[g];
                local[g] = -1;
            }
            result.Add(new MeshChunk(p, nn, c, uv, chunkIndices.ToArray()));
            used.Clear();
            chunkIndices.Clear();
        }
    }

    float _longestEdge = -1;
    int _longestEdgeVersion = -1;

    /// <summary>Length of the longest triangle edge, in the mesh's own units (worked out once per version).</summary>
    internal float LongestEdge
    {
        get
        {
            if (_longestEdgeVersion == Version) return _longestEdge;
            float longest2 = 0;
            for (int i = 0; i + 2 < Indices.Length; i += 3)
            {
                Vector3 a = Positions[Indices[i]], b = Positions[Indices[i + 1]], c = Positions[Indices[i + 2]];
                longest2 = MathF.Max(longest2, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
            }
            _longestEdge = MathF.Sqrt(longest2);
            _longestEdgeVersion = Version;
            return _longestEdge;
        }
    }

    static int s_ids;

    /// <summary>Groups draws of the same mesh so the renderer can instance them.</summary>
    internal readonly int RenderId = Interlocked.Increment(ref s_ids);

    // The renderer's uploaded copy; only touched on the thread that owns the graphics context.
    internal Raylib_cs.Mesh[]? Gpu;
    internal int GpuVersion = -1;
    internal bool GpuMarked;

    static void CheckLength<T>(T[]? array, int n, string name)
    {
        if (array is not null && array.Length != n) throw new ArgumentException($"{array.Length} entries for {n} vertices", name);
    }

    static T[] Filled<T>(int n, T value)
    {
        var a = new T[n];
        Array.Fill(a, value);
        return a;
    }
}
