using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trackwright.Engine;

/// <summary>
/// The static shapes of a world (road, walls, ground) bucketed in a grid of square columns over the ground
/// plane, for the short rays the cars cast every step: a wheel ray meets one or two columns and a few dozen
/// triangles, where the physics tree walks from its root past thousands. Long rays are left to the tree.
/// Rebuilt on the next ray after any static collider is added, removed or moved; a world whose static
/// colliders keep moving gives the grid up and stays with the tree.
/// </summary>
internal sealed class StaticRayGrid
{
    const float CellSize = 1f;
    const int MaxCells = 1 << 20;
    // A shape spread over more columns than this (a wide ground plane) is tested by every ray instead.
    const int MaxCellsPerShape = 256;
    // A ray crossing more columns than this is cheaper in the tree.
    const int MaxCellsPerRay = 16;
    // Boxes are widened by this much, so a ray that grazes a shape's edge is tested, never dropped.
    const float Margin = 0.01f;
    // Fewer rays than this between two builds: the statics move too often for a grid to pay.
    const int MinRaysPerBuild = 2000;

    RigidBodyShape[] _shapes = Array.Empty<RigidBodyShape>();
    Vector3[] _min = Array.Empty<Vector3>();
    Vector3[] _max = Array.Empty<Vector3>();
    int[] _seen = Array.Empty<int>();
    int[] _cellStart = Array.Empty<int>();
    int[] _cellItems = Array.Empty<int>();
    int[] _wide = Array.Empty<int>();
    float _originX, _originZ, _cell = CellSize;
    int _nx, _nz;
    int _stamp;
    int _raysSinceBuild;
    bool _valid;
    bool _retired;

    /// <summary>How many times the grid was built (a moving static collider would show here).</summary>
    public int Builds { get; private set; }

    public void Invalidate() => _valid = false;

    /// <summary>Given up for this world: its static colliders moved too often.</summary>
    public bool Retired => _retired;

    /// <summary>Whether rays may use the grid, building it first when a static collider changed.</summary>
    public bool Ready(List<Collider> colliders)
    {
        if (_retired) return false;
        if (!_valid)
        {
            if (Builds > 0 && _raysSinceBuild < MinRaysPerBuild)
            {
                _retired = true;
                _shapes = Array.Empty<RigidBodyShape>();
                _cellItems = Array.Empty<int>();
                return false;
            }
            Build(colliders);
        }
        _raysSinceBuild++;
        return true;
    }

    void Build(List<Collider> colliders)
    {
        var shapes = new List<RigidBodyShape>();
        var mins = new List<Vector3>();
        var maxs = new List<Vector3>();
        var unbounded = new List<int>();
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var c in colliders)
        {
            if (c.StaticBody is not { } body) continue;
            JQuaternion q = body.Orientation;
            JVector p = body.Position;
            foreach (var s in c.Shapes)
            {
                s.CalculateBoundingBox(in q, in p, out JBoundingBox box);
                Vector3 min = (Vector3)box.Min - new Vector3(Margin), max = (Vector3)box.Max + new Vector3(Margin);
                // A shape without a finite box belongs to no column: every ray tests it, as the tree would.
                if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) unbounded.Add(shapes.Count);
                else
                {
                    lo = Vector3.Min(lo, min);
                    hi = Vector3.Max(hi, max);
                }
                shapes.Add(s);
                mins.Add(min);
                maxs.Add(max);
            }
        }
        int n = shapes.Count;
        _shapes = shapes.ToArray();
        _min = mins.ToArray();
        _max = maxs.ToArray();
        _seen = new int[n];
        _stamp = 0;
        if (n == unbounded.Count)
        {
            _nx = _nz = 0;
            _cellStart = new int[1];
            _cellItems = Array.Empty<int>();
            _wide = unbounded.ToArray();
        }
        else
        {
            _cell = CellSize;
            float sx = hi.X - lo.X, sz = hi.Z - lo.Z;
            while ((long)(sx / _cell + 1) * (long)(sz / _cell + 1) > MaxCells) _cell *= 2f;
            _originX = lo.X;
            _originZ = lo.Z;
            _nx = (int)(sx / _cell) + 1;
            _nz = (int)(sz / _cell) + 1;
            Fill(unbounded);
        }
        _valid = true;
        _raysSinceBuild = 0;
        Builds++;
    }

    // Two passes over the shapes that fit in columns: count per column, then place, so each column's
    // shapes sit side by side.
    void Fill(List<int> unbounded)
    {
        var wide = new bool[_shapes.Length];
        foreach (int i in unbounded) wide[i] = true;
        for (int i = 0; i < _shapes.Length; i++)
        {
            if (wide[i]) continue;
            Columns(_min[i].X, _min[i].Z, _max[i].X, _max[i].Z, out int x0, out int z0, out int x1, out int z1);
            wide[i] = (x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerShape;
        }
        var start = new int[_nx * _nz + 1];
        int[]? next = null;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _shapes.Length; i++)
            {
                if (wide[i]) continue;
                Columns(_min[i].X, _min[i].Z, _max[i].X, _max[i].Z, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = z * _nx + x;
                        if (next is null) start[cell + 1]++;
                        else _cellItems[next[cell]++] = i;
                    }
            }
            if (next is null)
            {
                for (int k = 1; k < start.Length; k++) start[k] += start[k - 1];
                _cellItems = new int[start[^1]];
                next = (int[])start.Clone();
            }
        }
        _cellStart = start;
        var wideList = new List<int>();
        for (int i = 0; i < wide.Length; i++)
            if (wide[i]) wideList.Add(i);
        _wide = wideList.ToArray();
    }

    void Columns(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        float per = 1f / _cell;
        x0 = Math.Clamp((int)MathF.Floor((minX - _originX) * per), 0, _nx - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - _originZ) * per), 0, _nz - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - _originX) * per), 0, _nx - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - _originZ) * per), 0, _nz - 1);
    }

    /// <summary>
    /// Every static shape whose box the ray meets within <paramref name="length"/>, each once, nearest box
    /// first, with the distance at which the ray enters its box. False when the ray is too long for the grid
    /// (nothing gathered): ask the tree instead.
    /// </summary>
    public bool Gather(Vector3 origin, Vector3 dir, float length, List<RigidBodyShape> into, List<float> entries)
    {
        if (!(length < float.MaxValue)) return false;
        Vector3 end = origin + dir * length;
        if (!float.IsFinite(end.X + end.Z)) return false;
        var ray = new RaySlabs(origin, dir, length);
        for (int k = 0; k < _wide.Length; k++) Consider(_wide[k], in ray, into, entries);
        if (_nx == 0) return true;
        float minX = MathF.Min(origin.X, end.X), maxX = MathF.Max(origin.X, end.X);
        float minZ = MathF.Min(origin.Z, end.Z), maxZ = MathF.Max(origin.Z, end.Z);
        // Beyond the grid's edge there is nothing but the wide shapes.
        if (maxX < _originX || maxZ < _originZ || minX > _originX + _nx * _cell || minZ > _originZ + _nz * _cell) return true;
        Columns(minX, minZ, maxX, maxZ, out int x0, out int z0, out int x1, out int z1);
        int cells = (x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerRay)
        {
            into.Clear();
            entries.Clear();
            return false;
        }
        if (cells == 1)
        {
            // Most rays (a wheel's, straight down) stay in one column, where no shape is listed twice.
            int cell = z0 * _nx + x0;
            for (int k = _cellStart[cell], e = _cellStart[cell + 1]; k < e; k++)
                Consider(_cellItems[k], in ray, into, entries);
            return true;
        }
        int stamp = NextStamp();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _nx + x;
                for (int k = _cellStart[cell], e = _cellStart[cell + 1]; k < e; k++)
                {
                    int i = _cellItems[k];
                    if (_seen[i] == stamp) continue;
                    _seen[i] = stamp;
                    Consider(i, in ray, into, entries);
                }
            }
        return true;
    }

    int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _stamp = 1;
        }
        return _stamp;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Consider(int i, in RaySlabs ray, List<RigidBodyShape> into, List<float> entries)
    {
        if (!ray.Meets(_min[i], _max[i], out float enter)) return;
        // Few candidates a ray: insertion keeps them nearest first.
        int at = entries.Count;
        into.Add(_shapes[i]);
        entries.Add(enter);
        while (at > 0 && entries[at - 1] > enter)
        {
            into[at] = into[at - 1];
            entries[at] = entries[at - 1];
            at--;
        }
        into[at] = _shapes[i];
        entries[at] = enter;
    }

    /// <summary>A ray set up once for many box tests: the slab test with the divisions done up front.</summary>
    readonly struct RaySlabs
    {
        readonly Vector3 _origin, _inverse;
        readonly float _length;
        readonly bool _x, _y, _z;

        public RaySlabs(Vector3 origin, Vector3 dir, float length)
        {
            _origin = origin;
            _length = length;
            _x = MathF.Abs(dir.X) >= 1e-12f;
            _y = MathF.Abs(dir.Y) >= 1e-12f;
            _z = MathF.Abs(dir.Z) >= 1e-12f;
            _inverse = new Vector3(_x ? 1f / dir.X : 0f, _y ? 1f / dir.Y : 0f, _z ? 1f / dir.Z : 0f);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Meets(Vector3 min, Vector3 max, out float enter)
        {
            enter = 0f;
            float exit = _length;
            return Slab(_x, _origin.X, _inverse.X, min.X, max.X, ref enter, ref exit)
                && Slab(_y, _origin.Y, _inverse.Y, min.Y, max.Y, ref enter, ref exit)
                && Slab(_z, _origin.Z, _inverse.Z, min.Z, max.Z, ref enter, ref exit);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static bool Slab(bool moves, float o, float inv, float min, float max, ref float enter, ref float exit)
        {
            // A ray parallel to the slab is inside it or misses the box.
            if (!moves) return o >= min && o <= max;
            float t0 = (min - o) * inv, t1 = (max - o) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) enter = t0;
            if (t1 < exit) exit = t1;
            return enter <= exit;
        }
    }
}
