using System.Numerics;

namespace Trackwright.Content;

/// <summary>
/// The ground around a track: a height field that runs <see cref="Embankment"/> below the road along it
/// (so the road stands on a low bank and never sinks into the ground), falls away from raised stretches
/// and settles to a plain far out. Under each jump's gap the ground is cut open over a pit whose floor lies
/// well below. Grid vertices are jittered so no seam lies on a straight grid line.
/// </summary>
internal sealed class Terrain
{
    public const float Embankment = 0.45f;
    public const float Cell = 0.8f;
    public const float Margin = 14f;
    public const float PitDepth = 2f;

    const float Shoulder = 0.35f;
    const float FallSlope = 0.5f;
    const float CapSlope = 0.35f;
    const int TileCells = 48;

    readonly int _nx, _nz;
    readonly Vector3[] _grid;
    readonly bool[] _cut;
    readonly List<Pit> _pits = [];
    readonly float _reach2;

    public Terrain(TrackLayout layout, float wallThickness, TrackPalette palette)
    {
        IReadOnlyList<TrackSection> sections = layout.Sections;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        float lowest = float.MaxValue;
        foreach (TrackSection s in sections)
        {
            minX = MathF.Min(minX, s.Centre.X);
            maxX = MathF.Max(maxX, s.Centre.X);
            minZ = MathF.Min(minZ, s.Centre.Z);
            maxZ = MathF.Max(maxZ, s.Centre.Z);
            lowest = MathF.Min(lowest, s.LowEdgeY);
        }
        BaseHeight = lowest - Embankment;
        float highest = sections.Max(s => s.LowEdgeY), widest = sections.Max(s => s.FlatHalfWidth);
        float reach = widest + wallThickness + Shoulder + (highest - BaseHeight) / CapSlope + Cell;
        _reach2 = reach * reach;
        _nx = (int)MathF.Ceiling((maxX - minX + 2 * Margin) / Cell) + 1;
        _nz = (int)MathF.Ceiling((maxZ - minZ + 2 * Margin) / Cell) + 1;
        Min = new Vector2(minX - Margin, minZ - Margin);
        Max = new Vector2(Min.X + (_nx - 1) * Cell, Min.Y + (_nz - 1) * Cell);

        _grid = new Vector3[_nx * _nz];
        var nearRoad = new float[_nx * _nz];
        for (int j = 0; j < _nz; j++)
        for (int i = 0; i < _nx; i++)
        {
            Vector2 xz = GridXZ(i, j);
            (float h, float clearance) = HeightFromRoad(sections, xz, wallThickness);
            _grid[j * _nx + i] = new Vector3(xz.X, h, xz.Y);
            nearRoad[j * _nx + i] = clearance;
        }

        foreach (JumpSpan jump in layout.Jumps) _pits.Add(new Pit(layout, jump, wallThickness));
        _cut = new bool[(_nx - 1) * (_nz - 1) * 2];
        for (int j = 0; j < _nz - 1; j++)
        for (int i = 0; i < _nx - 1; i++)
        for (int t = 0; t < 2; t++)
        {
            (int a, int b, int c) = Triangle(i, j, t);
            Vector3 centroid = (_grid[a] + _grid[b] + _grid[c]) / 3;
            foreach (Pit pit in _pits)
                if (pit.Covers(centroid, 0)) _cut[(j * (_nx - 1) + i) * 2 + t] = true;
        }

        Chunks = BuildChunks(palette, nearRoad, out List<TrackMesh?> coarse, out List<bool> opened);
        CoarseChunks = coarse;
        OpenedChunks = opened;
    }

    /// <summary>Height of the plain far from the road.</summary>
    public float BaseHeight { get; }

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    public IReadOnlyList<TrackMesh> Chunks { get; }

    /// <summary>
    /// For drawing at the cheapest quality, one per entry of <see cref="Chunks"/> (null where the chunk has no
    /// lighter form): the same ground on every second grid line, so a quarter of the triangles, and where the
    /// plain lies flat away from the road, on every fourth. It runs through the same vertices as the full mesh,
    /// so it never rises above it where the ground bends down from the road; around a pit the full cells are
    /// kept, so the opening keeps its shape. Collisions always use the full mesh.
    /// </summary>
    public IReadOnlyList<TrackMesh?> CoarseChunks { get; }

    /// <summary>One per entry of <see cref="Chunks"/>: whether a pit's opening is cut out of that tile.</summary>
    public IReadOnlyList<bool> OpenedChunks { get; }

    public IReadOnlyList<Pit> Pits => _pits;

    /// <summary>Height of the ground triangles at a point, a pit's floor inside a pit, or null outside the ground.</summary>
    public float? HeightAt(float x, float z)
    {
        foreach (Pit pit in _pits)
            if (pit.Covers(new Vector3(x, 0, z), -0.05f)) return pit.FloorY;
        int ci = (int)MathF.Floor((x - Min.X) / Cell), cj = (int)MathF.Floor((z - Min.Y) / Cell);
        for (int j = cj - 1; j <= cj + 1; j++)
        for (int i = ci - 1; i <= ci + 1; i++)
        {
            if (i < 0 || j < 0 || i >= _nx - 1 || j >= _nz - 1) continue;
            for (int t = 0; t < 2; t++)
            {
                if (_cut[(j * (_nx - 1) + i) * 2 + t]) continue;
                (int a, int b, int c) = Triangle(i, j, t);
                if (Geometry2D.HeightInTriangle(_grid[a], _grid[b], _grid[c], x, z, out float h)) return h;
            }
        }
        return null;
    }

    (float Height, float Clearance) HeightFromRoad(IReadOnlyList<TrackSection> sections, Vector2 xz, float wallThickness)
    {
        float ridge = float.MinValue, cap = float.MaxValue, clearance = float.MaxValue;
        foreach (TrackSection s in sections)
        {
            float d2 = Vector2.DistanceSquared(xz, new Vector2(s.Centre.X, s.Centre.Z));
            // Beyond this reach a section neither raises the ground above the plain nor caps it below anything.
            if (d2 > _reach2 && clearance < float.MaxValue) continue;
            float d = MathF.Sqrt(d2);
            float beyond = MathF.Max(0, d - (s.FlatHalfWidth + wallThickness + Shoulder));
            float bank = s.LowEdgeY - Embankment;
            ridge = MathF.Max(ridge, bank - FallSlope * beyond);
            cap = MathF.Min(cap, bank + CapSlope * beyond);
            clearance = MathF.Min(clearance, d - s.FlatHalfWidth);
        }
        return (MathF.Max(BaseHeight, MathF.Min(ridge, cap)), clearance);
    }

    Vector2 GridXZ(int i, int j)
    {
        var p = new Vector2(Min.X + i * Cell, Min.Y + j * Cell);
        if (i == 0 || j == 0 || i == _nx - 1 || j == _nz - 1) return p;
        return p + new Vector2(Hash(i, j, 1) - 0.5f, Hash(i, j, 2) - 0.5f) * (0.4f * Cell);
    }

    /// <summary>Vertex indices of triangle t of cell (i, j); the cells alternate their diagonal.</summary>
    (int A, int B, int C) Triangle(int i, int j, int t)
    {
        int v00 = j * _nx + i, v10 = v00 + 1, v01 = v00 + _nx, v11 = v01 + 1;
        if (((i + j) & 1) == 0) return t == 0 ? (v00, v10, v11) : (v00, v11, v01);
        return t == 0 ? (v00, v10, v01) : (v10, v11, v01);
    }

    List<TrackMesh> BuildChunks(TrackPalette palette, float[] nearRoad, out List<TrackMesh?> coarse, out List<bool> opened)
    {
        var normals = new Vector3[_grid.Length];
        for (int j = 0; j < _nz - 1; j++)
        for (int i = 0; i < _nx - 1; i++)
        for (int t = 0; t < 2; t++)
        {
            (int a, int b, int c) = Triangle(i, j, t);
            Vector3 n = Vector3.Cross(_grid[b] - _grid[a], _grid[c] - _grid[a]);
            if (n.Y < 0) n = -n;
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        bool[] flat = FlatBlocks(nearRoad);
        var chunks = new List<TrackMesh>();
        coarse = new List<TrackMesh?>();
        opened = new List<bool>();
        for (int tj = 0; tj < _nz - 1; tj += TileCells)
        for (int ti = 0; ti < _nx - 1; ti += TileCells)
        {
            var mesh = new MeshBuilder();
            int ni = Math.Min(TileCells, _nx - 1 - ti), nj = Math.Min(TileCells, _nz - 1 - tj);
            for (int j = 0; j <= nj; j++)
            for (int i = 0; i <= ni; i++)
            {
                int v = (tj + j) * _nx + ti + i;
                mesh.AddVertex(_grid[v], Vector3.Normalize(normals[v]), new(_grid[v].X / 4, _grid[v].Z / 4),
                    GroundColour(palette, ti + i, tj + j, nearRoad[v]));
            }
            for (int j = 0; j < nj; j++)
            for (int i = 0; i < ni; i++)
            for (int t = 0; t < 2; t++)
            {
                if (_cut[((tj + j) * (_nx - 1) + ti + i) * 2 + t]) continue;
                (int a, int b, int c) = Triangle(ti + i, tj + j, t);
                mesh.AddTriangle(Local(a, ti, tj, ni), Local(b, ti, tj, ni), Local(c, ti, tj, ni), Vector3.UnitY);
            }
            chunks.Add(mesh.ToMesh());
            coarse.Add(CoarseTile(palette, nearRoad, flat, normals, ti, tj, ni, nj));
            opened.Add(HasCut(ti, ti + ni, tj, tj + nj));
        }
        foreach (Pit pit in _pits)
        {
            chunks.Add(pit.FloorMesh(palette.Ground.Scaled(0.55f)));
            coarse.Add(null);
            opened.Add(false);
        }
        return chunks;
    }

    int Local(int v, int ti, int tj, int ni) => (v / _nx - tj) * (ni + 1) + (v % _nx - ti);

    /// <summary>Grid lines of the coarse mesh across a tile of n cells: every second one, and the tile's last.</summary>
    static List<int> CoarseLines(int n)
    {
        var lines = new List<int>();
        for (int k = 0; k < n; k += 2) lines.Add(k);
        lines.Add(n);
        return lines;
    }

    bool HasCut(int i0, int i1, int j0, int j1)
    {
        for (int j = j0; j < j1; j++)
        for (int i = i0; i < i1; i++)
            if (_cut[(j * (_nx - 1) + i) * 2] || _cut[(j * (_nx - 1) + i) * 2 + 1]) return true;
        return false;
    }

    // Fine cells a side of the blocks that the coarse ground draws as one where the plain lies flat.
    const int FlatBlock = 4;

    // How far from the road's flat edge the ground is worn earth.
    const float WornEarth = 1.5f;

    /// <summary>
    /// One per whole block of <see cref="FlatBlock"/> fine cells a side: whether the coarse ground draws it as one,
    /// because all its vertices stand at one height, clear of the road's worn earth, with no pit within a coarse
    /// cell of it (whose full cells would meet its straight sides halfway).
    /// </summary>
    bool[] FlatBlocks(float[] nearRoad)
    {
        int bx = (_nx - 1) / FlatBlock, bz = (_nz - 1) / FlatBlock;
        var flat = new bool[bx * bz];
        for (int q = 0; q < bz; q++)
        for (int p = 0; p < bx; p++)
        {
            int i = p * FlatBlock, j = q * FlatBlock;
            if (HasCut(Math.Max(0, i - 2), Math.Min(_nx - 1, i + FlatBlock + 2), Math.Max(0, j - 2), Math.Min(_nz - 1, j + FlatBlock + 2))) continue;
            float y = _grid[j * _nx + i].Y;
            bool level = true;
            for (int b = j; b <= j + FlatBlock && level; b++)
            for (int a = i; a <= i + FlatBlock && level; a++)
            {
                int v = b * _nx + a;
                level = _grid[v].Y == y && nearRoad[v] >= WornEarth;
            }
            flat[q * bx + p] = level;
        }
        return flat;
    }

    // Whether the block from grid line (i, j), both multiples of the block, is drawn as one.
    bool FlatCoarse(bool[] flat, int i, int j)
    {
        int bx = (_nx - 1) / FlatBlock, p = i / FlatBlock, q = j / FlatBlock;
        return i >= 0 && j >= 0 && p < bx && q < (_nz - 1) / FlatBlock && flat[q * bx + p];
    }

    TrackMesh CoarseTile(TrackPalette palette, float[] nearRoad, bool[] flat, Vector3[] normals, int ti, int tj, int ni, int nj)
    {
        List<int> xs = CoarseLines(ni), zs = CoarseLines(nj);
        int cx = xs.Count - 1, cz = zs.Count - 1;

        var mesh = new MeshBuilder();
        var local = new Dictionary<int, int>();
        int V(int i, int j)
        {
            int v = (tj + j) * _nx + ti + i;
            if (local.TryGetValue(v, out int k)) return k;
            k = mesh.AddVertex(_grid[v], Vector3.Normalize(normals[v]), new(_grid[v].X / 4, _grid[v].Z / 4),
                GroundColour(palette, ti + i, tj + j, nearRoad[v]));
            local.Add(v, k);
            return k;
        }
        // Whether a coarse cell (grid lines i0..i1, j0..j1 of the whole ground; tiles start on even lines) exists
        // and is drawn coarse, so its straight edge skips the middle vertex of a full neighbour's side.
        bool Coarse(int i0, int i1, int j0, int j1) =>
            i0 >= 0 && j0 >= 0 && i0 < _nx - 1 && j0 < _nz - 1 && !HasCut(i0, Math.Min(i1, _nx - 1), j0, Math.Min(j1, _nz - 1));

        for (int b = 0; b < cz; b++)
        for (int a = 0; a < cx; a++)
        {
            int i0 = xs[a], i1 = xs[a + 1], j0 = zs[b], j1 = zs[b + 1];
            // Flat blocks go out whole from their first coarse cell; a side shows its middle vertex wherever the
            // block beside it is drawn in coarse cells, so the two meet without a crack.
            int bi = (ti + i0) / FlatBlock * FlatBlock, bj = (tj + j0) / FlatBlock * FlatBlock;
            if (bi >= ti && bj >= tj && bi + FlatBlock <= ti + ni && bj + FlatBlock <= tj + nj && FlatCoarse(flat, bi, bj))
            {
                if (ti + i0 == bi && tj + j0 == bj) FlatBlockTriangles(mesh, V, flat, i0, j0, bi, bj);
                continue;
            }
            // A coarse cell holding any opening of a pit keeps its full cells.
            if (!HasCut(ti + i0, ti + i1, tj + j0, tj + j1))
            {
                int v00 = V(i0, j0), v10 = V(i1, j0), v01 = V(i0, j1), v11 = V(i1, j1);
                if (((a + b) & 1) == 0)
                {
                    mesh.AddTriangle(v00, v10, v11, Vector3.UnitY);
                    mesh.AddTriangle(v00, v11, v01, Vector3.UnitY);
                }
                else
                {
                    mesh.AddTriangle(v00, v10, v01, Vector3.UnitY);
                    mesh.AddTriangle(v10, v11, v01, Vector3.UnitY);
                }
                continue;
            }
            for (int j = j0; j < j1; j++)
            for (int i = i0; i < i1; i++)
            for (int t = 0; t < 2; t++)
            {
                if (_cut[((tj + j) * (_nx - 1) + ti + i) * 2 + t]) continue;
                (int pa, int pb, int pc) = Triangle(ti + i, tj + j, t);
                mesh.AddTriangle(V(pa % _nx - ti, pa / _nx - tj), V(pb % _nx - ti, pb / _nx - tj), V(pc % _nx - ti, pc / _nx - tj), Vector3.UnitY);
            }
            // Where a coarse neighbour's straight edge skips the middle vertex of this cell's side, a sliver
            // between the two would let the plain below show through: close it.
            int gi0 = ti + i0, gi1 = ti + i1, gj0 = tj + j0, gj1 = tj + j1;
            if (i1 - i0 == 2)
            {
                if (Coarse(gi0, gi1, gj0 - 2, gj0)) mesh.AddTriangle(V(i0, j0), V(i0 + 1, j0), V(i1, j0), Vector3.UnitY);
                if (Coarse(gi0, gi1, gj1, gj1 + 2)) mesh.AddTriangle(V(i0, j1), V(i0 + 1, j1), V(i1, j1), Vector3.UnitY);
            }
            if (j1 - j0 == 2)
            {
                if (Coarse(gi0 - 2, gi0, gj0, gj1)) mesh.AddTriangle(V(i0, j0), V(i0, j0 + 1), V(i0, j1), Vector3.UnitY);
                if (Coarse(gi1, gi1 + 2, gj0, gj1)) mesh.AddTriangle(V(i1, j0), V(i1, j0 + 1), V(i1, j1), Vector3.UnitY);
            }
        }
        return mesh.ToMesh();
    }

    void FlatBlockTriangles(MeshBuilder mesh, Func<int, int, int> V, bool[] flat, int i0, int j0, int bi, int bj)
    {
        const int n = FlatBlock, h = FlatBlock / 2;
        // Round the block's edge, corners and the middles that a neighbour in coarse cells shares.
        var ring = new List<int>(8) { V(i0, j0) };
        if (!FlatCoarse(flat, bi, bj - n)) ring.Add(V(i0 + h, j0));
        ring.Add(V(i0 + n, j0));
        if (!FlatCoarse(flat, bi + n, bj)) ring.Add(V(i0 + n, j0 + h));
        ring.Add(V(i0 + n, j0 + n));
        if (!FlatCoarse(flat, bi, bj + n)) ring.Add(V(i0 + h, j0 + n));
        ring.Add(V(i0, j0 + n));
        if (!FlatCoarse(flat, bi - n, bj)) ring.Add(V(i0, j0 + h));
        if (ring.Count == 4)
        {
            mesh.AddTriangle(ring[0], ring[1], ring[2], Vector3.UnitY);
            mesh.AddTriangle(ring[0], ring[2], ring[3], Vector3.UnitY);
            return;
        }
        int centre = V(i0 + h, j0 + h);
        for (int k = 0; k < ring.Count; k++) mesh.AddTriangle(centre, ring[k], ring[(k + 1) % ring.Count], Vector3.UnitY);
    }

    static Rgba GroundColour(TrackPalette palette, int i, int j, float clearance)
    {
        float shade = 0.9f + 0.16f * Hash(i, j, 3);
        // The bank beside the road reads as worn earth, a little darker than the field.
        if (clearance < WornEarth) shade *= 0.82f;
        return palette.Ground.Scaled(shade);
    }

    static float Hash(int i, int j, int salt)
    {
        uint h = (uint)i * 73856093u ^ (uint)j * 19349663u ^ (uint)salt * 83492791u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>The open ground under a jump's gap, and the floor far below it.</summary>
    internal sealed class Pit
    {
        public Pit(TrackLayout layout, JumpSpan jump, float wallThickness)
        {
            TrackSection lip = layout.FrameAt(jump.Lip), landing = layout.FrameAt(jump.LandingStart);
            Vector3 along = landing.Centre - lip.Centre;
            along.Y = 0;
            Forward = Vector3.Normalize(along);
            Centre = new Vector2((lip.Centre.X + landing.Centre.X) / 2, (lip.Centre.Z + landing.Centre.Z) / 2);
            HalfLength = along.Length() / 2 + 0.35f;
            HalfWidth = MathF.Max(lip.FlatHalfWidth, landing.FlatHalfWidth) + wallThickness + 0.6f;
            RimY = MathF.Min(lip.LowEdgeY, landing.LowEdgeY) - Embankment;
            FloorY = RimY - PitDepth;
        }

        public Vector2 Centre { get; }
        public Vector3 Forward { get; }
        public float HalfLength { get; }
        public float HalfWidth { get; }

        /// <summary>Height of the ground at the pit's edge.</summary>
        public float RimY { get; }

        public float FloorY { get; }

        public bool Covers(Vector3 p, float grow)
        {
            var d = new Vector2(p.X - Centre.X, p.Z - Centre.Y);
            float along = d.X * Forward.X + d.Y * Forward.Z;
            float across = d.X * Forward.Z - d.Y * Forward.X;
            return MathF.Abs(along) <= HalfLength + grow && MathF.Abs(across) <= HalfWidth + grow;
        }

        public TrackMesh FloorMesh(Rgba colour)
        {
            var mesh = new MeshBuilder();
            var fwd = new Vector2(Forward.X, Forward.Z);
            var side = new Vector2(Forward.Z, -Forward.X);
            float l = HalfLength + Cell, w = HalfWidth + Cell;
            Vector3 P(float a, float s)
            {
                Vector2 xz = Centre + fwd * a + side * s;
                return new Vector3(xz.X, FloorY, xz.Y);
            }
            mesh.AddQuad(P(-l, -w), P(-l, w), P(l, -w), P(l, w), Vector3.UnitY, Vector3.UnitY, colour, default, new(1, 1), false, Vector3.UnitY);
            return mesh.ToMesh();
        }
    }
}
