using System.Numerics;

namespace Trackwright.Content;

/// <summary>Collects vertices and triangles, winding every triangle toward the side it is meant to face.</summary>
internal sealed class MeshBuilder
{
    readonly List<Vector3> _positions = [];
    readonly List<Vector3> _normals = [];
    readonly List<System.Numerics.Vector2> _uvs = [];
    readonly List<Rgba> _colours = [];
    readonly List<int> _indices = [];

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, System.Numerics.Vector2 uv, Rgba colour)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colours.Add(colour);
        return _positions.Count - 1;
    }

    /// <summary>A triangle over existing vertices, wound so its normal leans toward <paramref name="facing"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        Vector3 n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(n, facing) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// A flat-coloured quad of four new vertices p00, p01 (across), p10 (along), p11, split on one diagonal or the other.
    /// </summary>
    public void AddQuad(Vector3 p00, Vector3 p01, Vector3 p10, Vector3 p11, Vector3 n0, Vector3 n1, Rgba colour,
        System.Numerics.Vector2 uv00, System.Numerics.Vector2 uv11, bool otherDiagonal, Vector3 facing)
    {
        int a = AddVertex(p00, n0, uv00, colour);
        int b = AddVertex(p01, n0, new(uv11.X, uv00.Y), colour);
        int c = AddVertex(p10, n1, new(uv00.X, uv11.Y), colour);
        int d = AddVertex(p11, n1, uv11, colour);
        AddQuadIndices(a, b, c, d, otherDiagonal, facing);
    }

    public void AddQuadIndices(int a00, int a01, int a10, int a11, bool otherDiagonal, Vector3 facing)
    {
        if (otherDiagonal)
        {
            AddTriangle(a00, a10, a01, facing);
            AddTriangle(a01, a10, a11, facing);
        }
        else
        {
            AddTriangle(a00, a10, a11, facing);
            AddTriangle(a00, a11, a01, facing);
        }
    }

    public TrackMesh ToMesh() => new(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colours.ToArray(), _indices.ToArray());

    public ColliderMesh ToCollider() => new(_positions.ToArray(), _indices.ToArray());
}
