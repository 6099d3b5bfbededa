using System.Numerics;

namespace Trackwright.Content;

/// <summary>
/// Welded triangles for a static physics mesh: neighbouring triangles share vertex indices, so the
/// physics can smooth the edges between them. Wound so that cross(b - a, c - a) is the solid's outward face.
/// </summary>
public sealed class ColliderMesh
{
    public ColliderMesh(Vector3[] positions, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes");
        Positions = positions;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;
}
