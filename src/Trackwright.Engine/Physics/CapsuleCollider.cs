using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Trackwright.Engine;

/// <summary>
/// A capsule centred at <see cref="center"/>: <see cref="height"/> is its whole length, end caps included, along
/// the object axis named by <see cref="direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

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

    public float height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "a capsule lies along axis 0 (x), 1 (y) or 2 (z)");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        Vector3 scale = Vector3.Abs(Transform.LossyScale);
        float along = _direction switch { 0 => scale.X, 1 => scale.Y, _ => scale.Z };
        float across = _direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * across);
        float straight = MathF.Abs(_height) * along - 2f * r;
        // Jitter's capsule runs along its local y; turn that onto the chosen axis.
        Quaternion turn = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        var (translation, rotation) = frame.Place(Transform, _center, turn);
        RigidBodyShape shape = straight > 1e-4f ? new CapsuleShape(r, straight) : new SphereShape(r);
        into.Add(new ConvexColliderShape(this, shape, translation, rotation));
    }
}
