/*
 * Holds one piece that MeshData.Split cuts: parallel vertex arrays, with indices counted from the
 * piece's own first vertex. A mesh that fits in one piece shares its vertex arrays here, uncopied.
 */
using System.Numerics;

namespace Trackwright.Engine;

/// <summary>A piece of a mesh small enough for 16-bit indices.</summary>
internal sealed class MeshChunk
{
    public MeshChunk(Vector3[] positions, Vector3[] normals, Vector4[] colors, Vector2[] uvs, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Uvs = uvs;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector4[] Colors { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length;
}
