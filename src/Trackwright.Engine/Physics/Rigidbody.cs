using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trackwright.Engine;

/// <summary>
/// Puts a scene object under the physics simulation. The object's transform is the body's reference frame:
/// colliders on it and below it make up the body's shape, and <see cref="centerOfMass"/> is a point in that
/// frame, so moving the centre of mass never moves what is drawn.
/// <para>
/// Forces and torques added between two physics steps act, all of them, in the next step: each is turned
/// into a velocity change of force times step length when the step begins (a force added in a physics-step
/// hook acts in that same step). Setting the transform of the object moves the body there (a teleport that
/// keeps the velocity); <see cref="MovePosition"/> and <see cref="MoveRotation"/> instead sweep the body there
/// over one step, so it pushes what is in the way.
/// </para>
/// </summary>
public sealed class Rigidbody : Component, IInterpolatedPose
{
    float _mass = 1f;
    Vector3 _velocity;
    Vector3 _angularVelocity;
    bool _isKinematic;
    bool _useGravity = true;
    Vector3 _centerOfMass;
    RigidbodyConstraints _constraints;
    bool _continuous;

    internal PhysicsSystem? Sim;
    internal JBody? Body;
    internal int RegistryIndex = -1;
    internal bool Pending;
    internal readonly List<Collider> Colliders = new();
    internal bool MassDirty;

    /// <summary>Radius round the centre of mass that holds every shape of the body, for ray culling.</summary>
    internal float ShapeRadius;

    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;
    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;

    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool MovePositionPending, MoveRotationPending;
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;
    internal Vector3 InjectedVelocity, SavedVelocity, InjectedAngular, SavedAngular;
    internal float AppliedDrag = -1f, AppliedAngularDrag = -1f, AppliedStep = -1f;

    /// <summary>Linear drag per second: the velocity loses drag × h of itself each step.</summary>
    public float drag;

    /// <summary>Angular drag per second, like <see cref="drag"/> for turning.</summary>
    public float angularDrag = 0.05f;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "a body's mass must be positive and finite");
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Velocity of the centre of mass. A kinematic body keeps the value it had (or was given) and takes it up again when released.</summary>
    public Vector3 velocity
    {
        get => Body is null || _isKinematic ? _velocity : (Vector3)Body.Velocity;
        set
        {
            _velocity = value;
            if (Body is not null && !_isKinematic) Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in world axes, radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => Body is null || _isKinematic ? _angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null && !_isKinematic) Body.AngularVelocity = value;
        }
    }

    /// <summary>A kinematic body holds its pose, ignores forces and gravity, and pushes dynamic bodies only when moved.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            if (Body is not null)
            {
                if (value)
                {
                    _velocity = Body.Velocity;
                    _angularVelocity = Body.AngularVelocity;
                    Body.MotionType = Jitter2.Dynamics.MotionType.Kinematic;
                    Body.Velocity = default;
                    Body.AngularVelocity = default;
                }
                else
                {
                    Body.MotionType = Jitter2.Dynamics.MotionType.Dynamic;
                    Body.Velocity = _velocity;
                    Body.AngularVelocity = _angularVelocity;
                }
            }
            _isKinematic = value;
            PendingForce = PendingTorque = Vector3.Zero;
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Centre of mass in the object's coordinates; changing it keeps the object and every point of the body where they are.</summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass;
        set
        {
            if (value == _centerOfMass) return;
            Vector3 old = _centerOfMass;
            _centerOfMass = value;
            if (Body is not null) Sim!.MoveCenterOfMass(this, old);
        }
    }

    public Vector3 worldCenterOfMass => Body is not null ? Body.Position : Transform.TransformPoint(_centerOfMass);

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.AllowedMotion = PhysicsSystem.AllowedMotion(value);
        }
    }

    /// <summary>
    /// Sweeps the body between steps (Jitter's continuous collision detection) for bodies much faster than
    /// ours: without it a car-sized box at 10 units per second already stops at a 0.2-unit wall. Off by
    /// default: it costs more per step, and its predicted contacts can make one touch report as several.
    /// </summary>
    public bool continuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is not null) Body.EnableCcd = value;
        }
    }

    /// <summary>The reference frame's position (the object's); setting it teleports the body.</summary>
    public Vector3 position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The object's pose blended between the last two physics steps, for drawing between them.</summary>
    public Vector3 InterpolatedPosition => IsTeleported ? Transform.Position : Vector3.Lerp(PreviousPosition, CurrentPosition, World.Clock.StepBlend);

    public Quaternion InterpolatedRotation => IsTeleported ? Transform.Rotation : Quaternion.Slerp(PreviousRotation, CurrentRotation, World.Clock.StepBlend);

    /// <summary>Drawn between its last two steps, unless the game moved it by hand since the last one.</summary>
    bool IInterpolatedPose.TryGetRenderPose(float blend, out Vector3 position, out Quaternion rotation)
    {
        if (IsTeleported)
        {
            position = default;
            rotation = default;
            return false;
        }
        position = Vector3.Lerp(PreviousPosition, CurrentPosition, blend);
        rotation = Quaternion.Slerp(PreviousRotation, CurrentRotation, blend);
        return true;
    }

    internal bool IsTeleported => Body is null || PhysicsSystem.Moved(Transform.Position, Transform.Rotation, WrittenPosition, WrittenRotation);

    public void AddForce(Vector3 force)
    {
        if (!_isKinematic) PendingForce += force;
    }

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 localForce) => AddForce(Vector3.Transform(localForce, Transform.Rotation));

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (_isKinematic) return;
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - worldCenterOfMass, force);
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 worldTorque)
    {
        if (!_isKinematic) PendingTorque += worldTorque;
    }

    public void AddRelativeTorque(Vector3 localTorque) => AddTorque(Vector3.Transform(localTorque, Transform.Rotation));

    /// <summary>Turns the body to <paramref name="target"/> over the next step through its angular velocity, which is given back afterwards.</summary>
    public void MoveRotation(Quaternion target)
    {
        MoveRotationTarget = Quaternion.Normalize(target);
        MoveRotationPending = true;
    }

    /// <summary>Carries the object to <paramref name="target"/> over the next step through its velocity, which is given back afterwards.</summary>
    public void MovePosition(Vector3 target)
    {
        MovePositionTarget = target;
        MovePositionPending = true;
    }

    /// <summary>Velocity of the body's material at a world point, turning included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    protected internal override void OnEnable() => PhysicsSystem.Of(World).Register(this);

    protected internal override void OnDisable()
    {
        if (Body is not null)
        {
            if (!_isKinematic)
            {
                _velocity = Body.Velocity;
                _angularVelocity = Body.AngularVelocity;
            }
        }
        Sim?.Unregister(this);
    }
}
