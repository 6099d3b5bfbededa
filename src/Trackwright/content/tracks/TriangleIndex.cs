/*
 * Answers height queries by listing each triangle under every grid cell its XZ bounding box
 * touches. Add fills the shared triangle and cell lists, and HeightAt then tests only the cell
 * holding the point, so a mesh must be added before it can be found.
 */
using System.Numerics;

namespace Trackwright.Content;

/// <summary>Triangles bucketed by plan-view cell, to find the surface under a point quickly.</summary>
internal sealed class TriangleIndex
{
    const float CellSize = 1f;

    readonly List<(Vector3 A, Vector3 B, Vector3 C)> _triangles = [];
    readonly Dictionary<(int, int), List<int>> _cells = [];

    public void Add(ColliderMesh mesh)
    {
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 a = mesh.Positions[mesh.Indices[3 * t]], b = mesh.Positions[mesh.Indices[3 * t + 1]], c = mesh.Positions[mesh.Indices[3 * t + 2]];
            // Cells store this list position, so triangles may only be appended, never removed or
            // reordered.
            int id = _triangles.Count;
            _triangles.Add((a, b, c));
            int x0 = Cell(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = Cell(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int z0 = Cell(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = Cell(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue((x, z), out List<int>? list)) _cells[(x, z)] = list = [];
                list.Add(id);
            }
        }
    }

    /// <summary>Height of the highest triangle above or below (x, z), or null when none covers the point.</summary>
    public float? HeightAt(float x, float z)
    {
        if (!_cells.TryGetValue((Cell(x), Cell(z)), out List<int>? list)) return null;
        float? best = null;
        foreach (int id in list)
        {
            (Vector3 a, Vector3 b, Vector3 c) = _triangles[id];
            // Sharing a cell does not mean covering the point, so each candidate needs the exact
            // test.
            if (Geometry2D.HeightInTriangle(a, b, c, x, z, out float h) && (best is null || h > best)) best = h;
        }
        return best;
    }

    /// <summary>
    /// Floor keeps cells equal across zero: -0.5 falls in cell -1, where a bare cast would give 0.
    /// </summary>
    static int Cell(float v) => (int)MathF.Floor(v / CellSize);
}
