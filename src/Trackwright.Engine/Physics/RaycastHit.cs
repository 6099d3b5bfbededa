using System.Numerics;

namespace Trackwright.Engine;

/// <summary>Where a ray met a collider: distance along the (normalised) ray, world point, surface normal facing the ray, and the collider.</summary>
public readonly record struct RaycastHit(float Distance, Vector3 Point, Vector3 Normal, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.SceneObject.Tag;
    public int Layer => Collider.SceneObject.Layer;
    public Rigidbody? Rigidbody => Collider.attachedRigidbody;
}
