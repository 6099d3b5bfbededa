using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trackwright.Engine;

/// <summary>
/// A shape on a scene object that takes part in collisions, ray casts and trigger volumes. A collider on an
/// object with a rigid body, or below one, becomes part of that body; any other collider is static. A trigger
/// never pushes anything and is never hit by a ray; it reports what enters and leaves it.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Read live: switching it takes effect in the next physics step.</summary>
    public bool isTrigger;

    internal PhysicsSystem? Sim;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal int Id;
    internal int RegistryIndex = -1;
    internal bool Pending;
    internal int QueryStamp;

    /// <summary>Trigger flag and layer the solver last saw; a change drops the contacts Jitter still holds.</summary>
    internal bool SeenTrigger;
    internal int SeenLayer;

    /// <summary>The body whose shapes these are; kept after removal so exit callbacks still reach the body's object.</summary>
    internal Rigidbody? Body;
    internal bool Attached;
    internal JBody? StaticBody;

    /// <summary>Pose of the collider in the frame it was built in (its body's, or its own for a static one).</summary>
    internal System.Numerics.Vector3 BuiltPosition;
    internal System.Numerics.Quaternion BuiltRotation = System.Numerics.Quaternion.Identity;

    /// <summary>The transform's <see cref="Transform.WorldVersion"/> when a static collider's pose was last compared.</summary>
    internal int SeenPoseVersion = -1;

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => Attached ? Body : null;

    internal int Layer => SceneObject.Layer;

    protected internal sealed override void OnEnable() => PhysicsSystem.Of(World).Register(this);

    protected internal sealed override void OnDisable() => Sim?.Unregister(this);

    /// <summary>Rebuilds the shape at the next step or query after a size or mesh change.</summary>
    protected void ShapeChanged() => Sim?.MarkPending(this);

    /// <summary>Adds this collider's Jitter shapes, placed in a frame, to the list.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);
}
