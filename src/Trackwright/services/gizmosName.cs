using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Marks a point: a see-through red sphere of radius <see cref="_Size"/> at its object's position. Like
/// <see cref="gizmosCube"/>, it shows only under the race's developer overlay.
/// </summary>
public sealed class gizmosName : Component
{
    public static readonly Vector4 SphereColor = new(1f, 0.092f, 0.016f, 0.5f);

    public float _Size = 0.25f;

    protected override void OnFirstEnabled()
    {
        var sphere = new SceneObject(World, "Gizmo_Sphere", Transform);
        sphere.AddComponent(new MeshRenderer(Meshes.Sphere(_Size), gizmosCube.GizmoMaterial(SphereColor)) { CastShadows = false, ReceiveShadows = false });
    }
}
