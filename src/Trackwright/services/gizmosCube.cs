using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Marks a box-shaped zone: a see-through unit cube with its edges outlined, placed, turned and scaled like
/// its object. There is no scene editor to draw it in, so it only shows on objects under the race's developer
/// overlay, which nobody sees unless they switch it on.
/// </summary>
public sealed class gizmosCube : Component
{
    /// <summary>Edge width of the outline in world units, whatever the object's scale.</summary>
    public const float EdgeWidth = 0.02f;

    public Vector4 GizmoColor = new(0f, 0.9f, 1f, 0.5f);

    protected override void OnFirstEnabled()
    {
        var fill = new SceneObject(World, "Gizmo_Fill", Transform);
        fill.AddComponent(new MeshRenderer(Meshes.Box(Vector3.One), GizmoMaterial(GizmoColor)) { CastShadows = false, ReceiveShadows = false });

        var wire = new SceneObject(World, "Gizmo_Wire", Transform);
        var edgeColor = GizmoColor with { W = 1f };
        wire.AddComponent(new MeshRenderer(WireCube(Transform.LossyScale), GizmoMaterial(edgeColor)) { CastShadows = false, ReceiveShadows = false });
    }

    internal static Material GizmoMaterial(Vector4 color) =>
        new(color) { Unlit = true, IgnoreFog = true, DoubleSided = true, Transparent = color.W < 1f };

    /// <summary>The twelve edges of a unit cube as thin bars, thinned by the scale so they stay <see cref="EdgeWidth"/> wide.</summary>
    static MeshData WireCube(Vector3 scale)
    {
        var w = new Vector3(EdgeWidth / MathF.Max(scale.X, 1e-3f), EdgeWidth / MathF.Max(scale.Y, 1e-3f), EdgeWidth / MathF.Max(scale.Z, 1e-3f));
        var b = new MeshBuilder();
        for (int a = -1; a <= 1; a += 2)
        for (int c = -1; c <= 1; c += 2)
        {
            b.AddBox(new Vector3(0f, a * 0.5f, c * 0.5f), new Vector3(1f + w.X, w.Y, w.Z));
            b.AddBox(new Vector3(a * 0.5f, 0f, c * 0.5f), new Vector3(w.X, 1f + w.Y, w.Z));
            b.AddBox(new Vector3(a * 0.5f, c * 0.5f, 0f), new Vector3(w.X, w.Y, 1f + w.Z));
        }
        return b.Build("gizmo wire cube");
    }
}
