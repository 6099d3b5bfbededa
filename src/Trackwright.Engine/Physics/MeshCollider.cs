using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trackwright.Engine;

/// <summary>
/// A triangle mesh in the object's coordinates, for roads, walls and scenery. A triangle (a, b, c) faces the side
/// that cross(b - a, c - a) points to: rays hit it from that side only, and bodies are pushed out to that side.
/// Meant for static geometry; on a rigid body it collides but adds no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> vertices => _vertices;
    public IReadOnlyList<int> indices => _indices;

    /// <summary>Sets the mesh (three indices a triangle); degenerate triangles are skipped.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("a triangle mesh needs three indices a triangle", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"index {indices[i]} at {i} is outside the {vertices.Length} vertices", nameof(indices));
        _vertices = vertices;
        _indices = indices;
        ShapeChanged();
    }

    public int TriangleCount => _indices.Length / 3;

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        var t = Transform;
        var baked = new JVector[_vertices.Length];
        for (int i = 0; i < _vertices.Length; i++) baked[i] = frame.ToBody(t.TransformPoint(_vertices[i]));

        // A mirroring scale turns every triangle inside out; swap two corners to keep the faces where they were meant.
        Vector3 s = t.LossyScale;
        int[] indices = _indices;
        if (s.X * s.Y * s.Z < 0)
        {
            indices = (int[])_indices.Clone();
            for (int i = 0; i < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }

        var mesh = new TriangleMesh(baked, indices, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }
}
