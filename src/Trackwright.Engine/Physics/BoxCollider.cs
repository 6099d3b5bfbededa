using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Trackwright.Engine;

/// <summary>A box, <see cref="size"/> across, centred at <see cref="center"/> in the object's coordinates; scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Full edge lengths.</summary>
    public Vector3 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        Vector3 s = Vector3.Abs(_size * Transform.LossyScale);
        s = Vector3.Max(s, new Vector3(1e-4f));
        var (translation, rotation) = frame.Place(Transform, _center, Quaternion.Identity);
        into.Add(new ConvexColliderShape(this, new BoxShape(s.X, s.Y, s.Z), translation, rotation));
    }
}
