using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Trackwright.Engine;

/// <summary>A sphere centred at <see cref="center"/> in the object's coordinates; its radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * ShapeFrame.MaxAbs(Transform.LossyScale));
        var (translation, rotation) = frame.Place(Transform, _center, Quaternion.Identity);
        into.Add(new ConvexColliderShape(this, new SphereShape(r), translation, rotation));
    }
}
