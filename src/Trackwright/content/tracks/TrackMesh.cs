using System.Numerics;

namespace Trackwright.Content;

/// <summary>
/// Triangles ready to upload for drawing: parallel vertex arrays and an index list, three indices a triangle.
/// Front faces are wound so that cross(b - a, c - a) points out of the visible side. Never more than
/// <see cref="MaxVertices"/> vertices, so 16-bit index buffers can hold it.
/// </summary>
public sealed class TrackMesh
{
    public const int MaxVertices = 60000;

    public TrackMesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Rgba[] colours, int[] indices)
    {
        if (positions.Length > MaxVertices) throw new ArgumentException($"a track mesh holds at most {MaxVertices} vertices");
        if (normals.Length != positions.Length || uvs.Length != positions.Length || colours.Length != positions.Length)
            throw new ArgumentException("vertex arrays must have the same length");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes");
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colours = colours;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Rgba[] Colours { get; }
    public int[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}
