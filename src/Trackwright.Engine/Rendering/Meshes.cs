/*
 * Wraps MeshBuilder so that a single shape takes one call. Each shape method hands One a lambda
 * that adds its geometry at the origin, and One sets up a new builder, runs the lambda and builds
 * the mesh; Quad gets there through Plane. Nothing is cached, so a caller that wants RenderSystem
 * to instance its copies must keep one returned mesh and reuse it.
 */
using System.Numerics;

namespace Trackwright.Engine;

/// <summary>One-shape meshes, centred on the origin, for quick scene building.</summary>
public static class Meshes
{
    public static MeshData Box(Vector3 size, Vector4? color = null) => One(b => b.AddBox(Vector3.Zero, size), color, "box");

    public static MeshData Wedge(Vector3 size, Vector4? color = null) => One(b => b.AddWedge(Vector3.Zero, size), color, "wedge");

    public static MeshData Cylinder(float radius, float height, int segments = 16, Vector4? color = null, bool smooth = true) =>
        One(b => b.AddCylinder(Vector3.Zero, radius, height, segments, smooth), color, "cylinder");

    public static MeshData Cone(float radius, float height, int segments = 8, Vector4? color = null) =>
        One(b => b.AddCone(Vector3.Zero, radius, height, segments), color, "cone");

    public static MeshData Sphere(float radius, int rings = 8, int segments = 16, Vector4? color = null) =>
        One(b => b.AddSphere(Vector3.Zero, radius, rings, segments), color, "sphere");

    public static MeshData Plane(Vector2 size, int cellsX = 1, int cellsZ = 1, Vector4? color = null) =>
        One(b => b.AddPlane(Vector3.Zero, size, cellsX, cellsZ), color, "plane");

    /// <summary>An upward-facing square of the given side, for decals and markers.</summary>
    public static MeshData Quad(float size = 1f, Vector4? color = null) => Plane(new Vector2(size, size), 1, 1, color);

    static MeshData One(Action<MeshBuilder> add, Vector4? color, string name)
    {
        // Color is set before the lambda runs because the builder colours geometry as it is added;
        // a null colour means opaque white.
        var b = new MeshBuilder { Color = color ?? Vector4.One };
        add(b);
        return b.Build(name);
    }
}
