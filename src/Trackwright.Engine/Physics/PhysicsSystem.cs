using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Trackwright.Engine;

/// <summary>
/// The rigid-body simulation of one world, over Jitter2. Created on first use by any body or collider
/// (<see cref="Of"/>). Each physics step it moves bodies the game teleported, turns the forces of the step
/// into velocity changes, steps the simulation, writes the new poses into the transforms, and then calls the
/// trigger and contact hooks of the components on both objects involved.
/// </summary>
public sealed class PhysicsSystem : IWorldSystem, IDisposable
{
    readonly World _world;
    readonly JWorld _jw;
    readonly List<Rigidbody> _bodies = new();
    readonly List<Rigidbody> _pendingBodies = new();
    readonly List<Collider> _colliders = new();
    readonly List<Collider> _pendingColliders = new();
    // The key comparer is made now: the runtime makes it on its first use, which would be the race's first contact.
    readonly Dictionary<ulong, IColliderShape> _shapeById = new(EqualityComparer<ulong>.Default);
    readonly Dictionary<Transform, Rigidbody> _bodyByTransform = new();
    readonly uint[] _collides = new uint[32];
    readonly List<RigidBodyShape> _shapeScratch = new();
    readonly List<Collider> _colliderScratch = new();
    // Candidates of a box query or a trigger scan: room for a box over a whole stretch of road, so no query grows it.
    readonly List<IDynamicTreeProxy> _proxies = new(512);
    readonly StaticRayGrid _staticGrid = new();
    // A short ray's static candidates from the grid: sized for the densest spot of any track, so no ray grows them.
    readonly List<RigidBodyShape> _rayCandidates = new(256);
    readonly List<float> _rayEntries = new(256);
    readonly TriggerTracker _triggers;
    readonly ContactTracker _contacts;
    readonly PhysicsEvents _events;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    int _nextColliderId = 1;
    int _staticLayers;
    int _staticLayersAt = -1;
    bool _matrixChanged;
    int _queryStamp;
    bool _inStep;
    int _steps;
    bool _disposed;

    // The ray being cast, read by the cached filters.
    int _rayMask;
    Vector3 _rayOrigin, _rayDirection;
    float _rayLength;
    bool _rayNearTriangle;
    Rigidbody? _rayIgnore;

    public PhysicsSystem(World world)
    {
        _world = world;
        _jw = new JWorld
        {
            SubstepCount = 4,
            // The same inputs give the same race, whichever thread runs it.
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _jw.BroadPhaseFilter = new LayerAndTriggerFilter(this);
        _jw.DynamicTree.Filter = MayEverTouch;
        JitterReserve.World(_jw);
        Array.Fill(_collides, uint.MaxValue);
        _rayPre = RayPre;
        _rayPost = RayPost;
        _events = new PhysicsEvents(world);
        _triggers = new TriggerTracker(this, _events);
        _contacts = new ContactTracker(this, _events);
    }

    /// <summary>The world's physics system, created on first use.</summary>
    public static PhysicsSystem Of(World world) => world.GetOrAddSystem(static w => new PhysicsSystem(w));

    public Vector3 Gravity
    {
        get => _jw.Gravity;
        set => _jw.Gravity = value;
    }

    /// <summary>Solver substeps per physics step (at least 2 for stable stacking on our small cars).</summary>
    public int SubstepCount
    {
        get => _jw.SubstepCount;
        set => _jw.SubstepCount = Math.Max(1, value);
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    internal JWorld Jitter => _jw;
    internal List<Rigidbody> Bodies => _bodies;
    internal List<Collider> Colliders => _colliders;
    internal List<IDynamicTreeProxy> ProxyScratch => _proxies;
    internal StaticRayGrid StaticGrid => _staticGrid;

    /// <summary>Off: every ray that may meet a static collider walks the tree (the grid's answers are checked against it).</summary>
    internal bool UseStaticGrid { get; set; } = true;

    /// <summary>Changes whenever a collider's shapes are taken down (to be rebuilt or removed), it switches its trigger flag or layer, or a static one moves.</summary>
    internal int ColliderVersion { get; private set; }

    // ---------------------------------------------------------------- layers

    /// <summary>Whether colliders on the two layers push each other and meet in triggers (by default every pair does).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }
        else
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
        _matrixChanged = true;
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return LayersCollide(layerA, layerB);
    }

    internal bool LayersCollide(int a, int b) => (_collides[a] & (1u << b)) != 0;

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers run from 0 to 31");
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (_disposed) return;
        c.Sim = this;
        c.Id = _nextColliderId++;
        c.RegistryIndex = _colliders.Count;
        _colliders.Add(c);
        _staticLayersAt = -1;
        MarkPending(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.RegistryIndex < 0) return;
        c.Pending = false;
        if (!_disposed) DetachShapes(c);
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.RegistryIndex] = moved;
        moved.RegistryIndex = c.RegistryIndex;
        _colliders.RemoveAt(last);
        c.RegistryIndex = -1;
        _staticLayersAt = -1;
    }

    internal void MarkPending(Collider c)
    {
        if (c.RegistryIndex < 0 || c.Pending) return;
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed) return;
        rb.Sim = this;
        if (rb.Pending || rb.Body is not null) return;
        rb.Pending = true;
        _pendingBodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Pending)
        {
            rb.Pending = false;
            _pendingBodies.Remove(rb);
        }
        var body = rb.Body;
        if (body is null) return;
        _colliderScratch.Clear();
        _colliderScratch.AddRange(rb.Colliders);
        foreach (var c in _colliderScratch)
        {
            if (!_disposed) DetachShapes(c);
            MarkPending(c);
        }
        _colliderScratch.Clear();
        rb.Colliders.Clear();
        if (!_disposed)
        {
            _contacts.Unsubscribe(body);
            _jw.Remove(body);
        }
        rb.Body = null;
        _bodyByTransform.Remove(rb.Transform);
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rb.RegistryIndex] = moved;
        moved.RegistryIndex = rb.RegistryIndex;
        _bodies.RemoveAt(last);
        rb.RegistryIndex = -1;
    }

    /// <summary>Creates pending bodies and (re)builds pending collider shapes; runs before every step and query.</summary>
    internal void Sync()
    {
        if (_disposed) return;
        if (_pendingBodies.Count > 0)
        {
            for (int i = 0; i < _pendingBodies.Count; i++)
            {
                var rb = _pendingBodies[i];
                if (!rb.Pending) continue;
                rb.Pending = false;
                if (rb.isActiveAndEnabled) CreateBody(rb);
            }
            _pendingBodies.Clear();
        }
        if (_pendingColliders.Count > 0)
        {
            for (int i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                if (!c.Pending) continue;
                c.Pending = false;
                Rebuild(c);
            }
            _pendingColliders.Clear();
        }
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].MassDirty) UpdateMass(_bodies[i]);
    }

    bool HasPending => _pendingBodies.Count > 0 || _pendingColliders.Count > 0;

    void CreateBody(Rigidbody rb)
    {
        var t = rb.Transform;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        // Read before the body is attached: until then these hold what the game set.
        Vector3 velocity = rb.velocity, angularVelocity = rb.angularVelocity;
        var body = _jw.CreateRigidBody();
        body.Orientation = rot;
        body.Position = pos + Vector3.Transform(rb.centerOfMass, rot);
        body.DeactivationTime = TimeSpan.MaxValue;
        JitterReserve.MovingBody(body);
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = AllowedMotion(rb.constraints);
        body.EnableCcd = rb.continuousCollision;
        rb.Body = body;
        if (rb.isKinematic) body.MotionType = MotionType.Kinematic;
        else
        {
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
        }
        rb.RegistryIndex = _bodies.Count;
        _bodies.Add(rb);
        _bodyByTransform[t] = rb;
        rb.WrittenPosition = rb.PreviousPosition = rb.CurrentPosition = pos;
        rb.WrittenRotation = rb.PreviousRotation = rb.CurrentRotation = rot;
        rb.AppliedStep = -1f;
        rb.MassDirty = true;
        _contacts.Subscribe(body);

        // Colliders already on the object or below it now belong to this body.
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch) MarkPending(c);
        _colliderScratch.Clear();
    }

    Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody { Body: not null } rb && rb.isActiveAndEnabled && rb.Sim == this) return rb;
        }
        return null;
    }

    void Rebuild(Collider c)
    {
        _staticLayersAt = -1;
        DetachShapes(c);
        var rb = FindBody(c);
        var t = c.Transform;
        ShapeFrame frame = rb is null
            ? new ShapeFrame(t.Position, t.Rotation, Vector3.Zero)
            : new ShapeFrame(rb.Transform.Position, rb.Transform.Rotation, rb.centerOfMass);
        _shapeScratch.Clear();
        c.BuildShapes(frame, _shapeScratch);
        JBody target;
        if (rb is null)
        {
            _staticGrid.Invalidate();
            target = _jw.CreateRigidBody();
            target.MotionType = MotionType.Static;
            JitterReserve.StaticBody(target);
            target.Position = frame.Position;
            target.Orientation = frame.Rotation;
            c.StaticBody = target;
            c.Body = null;
            c.BuiltPosition = frame.Position;
            c.BuiltRotation = frame.Rotation;
        }
        else
        {
            target = rb.Body!;
            c.Body = rb;
            c.Attached = true;
            rb.Colliders.Add(c);
            rb.MassDirty = true;
            BodyPose.Of(t, rb.Transform, out c.BuiltPosition, out c.BuiltRotation);
        }
        c.SeenTrigger = c.isTrigger;
        c.SeenLayer = c.Layer;
        if (_shapeScratch.Count > 0) target.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        foreach (var s in _shapeScratch)
        {
            c.Shapes.Add(s);
            _shapeById[s.ShapeId] = (IColliderShape)s;
            // A static shape never leaves its box; left active, the tree refits every road triangle each step.
            if (rb is null) _jw.DynamicTree.DeactivateProxy(s);
        }
        _shapeScratch.Clear();
    }

    void DetachShapes(Collider c)
    {
        ColliderVersion++;
        foreach (var s in c.Shapes) _shapeById.Remove(s.ShapeId);
        if (c.StaticBody is not null)
        {
            _staticGrid.Invalidate();
            _jw.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.Attached && c.Body?.Body is { } body)
        {
            if (c.Shapes.Count > 0) body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.Body.Colliders.Remove(c);
            c.Body.MassDirty = true;
        }
        c.Shapes.Clear();
        c.Attached = false;
    }

    /// <summary>Mass and inertia from the convex shapes, scaled to the body's mass; mesh triangles add none.</summary>
    void UpdateMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        var body = rb.Body!;
        JSymmetricMatrix sum = JSymmetricMatrix.Zero;
        float volume = 0f;
        var shapes = body.Shapes;
        float radius = 0f;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out JBoundingBox local);
            Vector3 far = Vector3.Max(Vector3.Abs(local.Min), Vector3.Abs(local.Max));
            radius = MathF.Max(radius, far.Length());
            if (shapes[i] is not ConvexColliderShape s) continue;
            s.CalculateMassInertia(out JSymmetricMatrix inertia, out _, out float m);
            sum = JSymmetricMatrix.Add(sum, inertia);
            volume += m;
        }
        JSymmetricMatrix scaled = volume > 1e-12f
            ? JSymmetricMatrix.Multiply(sum, rb.mass / volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.mass * 0.1f);
        body.SetMassInertia(scaled, rb.mass, false);
        rb.ShapeRadius = radius;
    }

    internal void MoveCenterOfMass(Rigidbody rb, Vector3 old)
    {
        var body = rb.Body!;
        Vector3 d = rb.centerOfMass - old;
        foreach (var c in rb.Colliders)
            foreach (var s in c.Shapes)
            {
                if (s is ConvexColliderShape cs) cs.Translation = (Vector3)cs.Translation - d;
                else MarkPending(c);
            }
        Quaternion q = body.Orientation;
        Vector3 shift = Vector3.Transform(d, q);
        // Every material point keeps its velocity; only the point we call the centre moves.
        if (!rb.isKinematic) body.Velocity = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, shift);
        body.Position = (Vector3)body.Position + shift;
        UpdateMass(rb);
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal bool TryGetOwner(ulong shapeId, out IColliderShape owner) => _shapeById.TryGetValue(shapeId, out owner!);

    // ---------------------------------------------------------------- the step

    public void PhysicsStep(float h)
    {
        if (_disposed || !(h > 0f)) return;
        if (++_steps == JitterReserve.RehearseAfterSteps) JitterReserve.Rehearse();
        CheckColliderPoses();
        Sync();
        for (int i = 0; i < _bodies.Count; i++) PushBody(_bodies[i], h);
        _inStep = true;
        try { _jw.Step(h, false); }
        finally { _inStep = false; }
        for (int i = 0; i < _bodies.Count; i++) PullBody(_bodies[i]);
        _triggers.Scan();
        _contacts.Scan();
        _events.Deliver();
    }

    /// <summary>
    /// Static colliders follow their objects; a collider moved on its body is rebuilt in its new place. Jitter
    /// keeps a contact it has until the shapes part, filters or not: when a trigger flag, a layer or the layer
    /// matrix changes, the contacts concerned are dropped so that the change takes effect at once.
    /// </summary>
    void CheckColliderPoses()
    {
        if (_matrixChanged)
        {
            _matrixChanged = false;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Body!.ClearContactCache();
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Pending) continue;
            if (c.isTrigger != c.SeenTrigger || c.Layer != c.SeenLayer)
            {
                c.SeenTrigger = c.isTrigger;
                c.SeenLayer = c.Layer;
                ColliderVersion++;
                (c.StaticBody ?? (c.Attached ? c.Body?.Body : null))?.ClearContactCache();
            }
            var t = c.Transform;
            if (c.StaticBody is { } sb)
            {
                // Nearly every static collider stands still for the whole race: skip the comparison then.
                int version = t.WorldVersion;
                if (version == c.SeenPoseVersion) continue;
                c.SeenPoseVersion = version;
                Vector3 p = t.Position;
                Quaternion q = t.Rotation;
                if (!Moved(p, q, c.BuiltPosition, c.BuiltRotation)) continue;
                sb.Position = p;
                sb.Orientation = q;
                _staticGrid.Invalidate();
                ColliderVersion++;
                c.BuiltPosition = p;
                c.BuiltRotation = q;
            }
            else if (c.Attached && c.Body is { } rb && t != rb.Transform)
            {
                BodyPose.Of(t, rb.Transform, out Vector3 p, out Quaternion q);
                if (Moved(p, q, c.BuiltPosition, c.BuiltRotation)) MarkPending(c);
            }
        }
    }

    internal static bool Moved(Vector3 p, Quaternion q, Vector3 oldP, Quaternion oldQ)
    {
        if (Vector3.DistanceSquared(p, oldP) > 1e-10f) return true;
        float dot = MathF.Abs(Quaternion.Dot(q, oldQ));
        return dot < 1f - 1e-7f;
    }

    void PushBody(Rigidbody rb, float h)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        Vector3 com = rb.centerOfMass;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        if (Moved(pos, rot, rb.WrittenPosition, rb.WrittenRotation))
        {
            body.Orientation = rot;
            body.Position = pos + Vector3.Transform(com, rot);
            rb.WrittenPosition = rb.PreviousPosition = rb.CurrentPosition = pos;
            rb.WrittenRotation = rb.PreviousRotation = rb.CurrentRotation = rot;
        }

        if (rb.drag != rb.AppliedDrag || rb.angularDrag != rb.AppliedAngularDrag || h != rb.AppliedStep)
        {
            body.Damping = (Math.Clamp(rb.drag * h, 0f, 1f), Math.Clamp(rb.angularDrag * h, 0f, 1f));
            rb.AppliedDrag = rb.drag;
            rb.AppliedAngularDrag = rb.angularDrag;
            rb.AppliedStep = h;
        }

        if (!rb.isKinematic && (rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero))
        {
            Quaternion q = body.Orientation;
            Vector3 localImpulse = Vector3.Transform(rb.PendingTorque * h, Quaternion.Conjugate(q));
            Vector3 dw = Vector3.Transform(JVector.Transform(localImpulse, body.InverseInertia), q);
            body.Velocity = (Vector3)body.Velocity + rb.PendingForce * (h / rb.mass);
            body.AngularVelocity = (Vector3)body.AngularVelocity + dw;
        }
        rb.PendingForce = rb.PendingTorque = Vector3.Zero;

        Quaternion targetRot = body.Orientation;
        if (rb.MoveRotationPending)
        {
            targetRot = rb.MoveRotationTarget;
            rb.SavedAngular = body.AngularVelocity;
            rb.InjectedAngular = AngularStep(body.Orientation, targetRot, h);
            body.AngularVelocity = rb.InjectedAngular;
        }
        if (rb.MovePositionPending)
        {
            Vector3 targetCom = rb.MovePositionTarget + Vector3.Transform(com, targetRot);
            rb.SavedVelocity = body.Velocity;
            rb.InjectedVelocity = (targetCom - (Vector3)body.Position) / h;
            body.Velocity = rb.InjectedVelocity;
        }
    }

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in one step.</summary>
    internal static Vector3 AngularStep(Quaternion from, Quaternion to, float h)
    {
        Quaternion dq = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (dq.W < 0) dq = Quaternion.Negate(dq);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        return axis * (angle / (sinHalf * h));
    }

    void PullBody(Rigidbody rb)
    {
        var body = rb.Body!;
        bool moves = !rb.isKinematic || rb.MovePositionPending || rb.MoveRotationPending;
        // Give back the velocities a move borrowed, keeping whatever the solver added on top.
        if (rb.MoveRotationPending)
        {
            body.AngularVelocity = rb.SavedAngular + ((Vector3)body.AngularVelocity - rb.InjectedAngular);
            rb.MoveRotationPending = false;
        }
        if (rb.MovePositionPending)
        {
            body.Velocity = rb.SavedVelocity + ((Vector3)body.Velocity - rb.InjectedVelocity);
            rb.MovePositionPending = false;
        }
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousRotation = rb.CurrentRotation;
        if (moves)
        {
            var t = rb.Transform;
            Quaternion rot = body.Orientation;
            Vector3 pos = (Vector3)body.Position - Vector3.Transform(rb.centerOfMass, rot);
            t.SetPositionAndRotation(pos, rot);
            rb.WrittenPosition = t.Position;
            rb.WrittenRotation = t.Rotation;
        }
        rb.CurrentPosition = rb.WrittenPosition;
        rb.CurrentRotation = rb.WrittenRotation;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/>. Triggers are never hit, nor a collider the ray starts inside.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, null, out hit);

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, float, int, out RaycastHit)"/>, passing straight through every
    /// collider of <paramref name="ignore"/>: a car's own rays never see the car, and skipping it is cheaper
    /// than stepping past it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (_disposed || _inStep) return false;
        if (HasPending) Sync();
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Vector3 dir = direction / len;
        _rayMask = layerMask;
        _rayOrigin = origin;
        _rayDirection = dir;
        _rayLength = maxDistance;
        _rayNearTriangle = false;
        _rayIgnore = ignore;
        // A ray that looks only for moving bodies (the CPU drivers' look-out for cars) has a handful of shapes
        // to test; the tree would walk past every road triangle to find them.
        bool bodiesOnly = (layerMask & StaticLayers()) == 0;
        if (Cast(bodiesOnly, origin, dir, maxDistance, out hit)) return true;
        if (!_rayNearTriangle) return false;
        // A ray exactly through an edge shared by two triangles can slip between them: try again a hair aside.
        if (!Cast(bodiesOnly, origin + RetryOffset(dir), dir, maxDistance, out hit)) return false;
        // Report where the original ray meets the plane that was hit.
        float denom = Vector3.Dot(hit.Normal, dir);
        float distance = denom < -1e-6f ? Vector3.Dot(hit.Normal, hit.Point - origin) / denom : hit.Distance;
        hit = hit with { Distance = distance, Point = origin + dir * distance };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, Physics.DefaultRaycastLayers, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    bool Cast(bool bodiesOnly, Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit) =>
        bodiesOnly ? CastBodies(origin, dir, maxDistance, out hit)
        : UseStaticGrid ? CastShort(origin, dir, maxDistance, out hit)
        : CastTree(origin, dir, maxDistance, out hit);

    /// <summary>
    /// The static shapes near the ray from the grid, then the bodies' shapes directly; a ray too long for the
    /// grid walks the tree. Either way the same shapes are tested the same way and the nearest hit wins.
    /// </summary>
    bool CastShort(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        if (!_staticGrid.Ready(_colliders)) return CastTree(origin, dir, maxDistance, out hit);
        var candidates = _rayCandidates;
        var entries = _rayEntries;
        candidates.Clear();
        entries.Clear();
        if (!_staticGrid.Gather(origin, dir, maxDistance, candidates, entries)) return CastTree(origin, dir, maxDistance, out hit);
        JVector o = origin, d = dir;
        float best = maxDistance;
        RigidBodyShape? found = null;
        JVector foundNormal = default;
        for (int i = 0; i < candidates.Count && !(entries[i] > best); i++)
        {
            var shape = candidates[i];
            var c = OwnerOf(shape)!;
            if (c.isTrigger || (_rayMask & (1 << c.Layer)) == 0)
            {
                candidates[i] = null!;
                continue;
            }
            if (!shape.RayCast(o, d, out JVector normal, out float lambda) || !(lambda < best) || !(lambda > 0f)) continue;
            best = lambda;
            found = shape;
            foundNormal = normal;
        }
        bool bodyHit = CastBodies(origin, dir, best, out hit);
        if (!bodyHit && found is null)
        {
            // Only a ray that hit nothing asks whether it slipped between two triangles.
            for (int i = 0; i < candidates.Count && !_rayNearTriangle; i++)
                if (candidates[i] is MeshTriangleShape tri) _rayNearTriangle = RayNearTriangle(tri);
        }
        candidates.Clear();
        if (bodyHit) return true;
        if (found is not IColliderShape owner) return false;
        hit = MakeHit(origin, dir, best, foundNormal, owner);
        return true;
    }

    bool CastTree(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        var tree = _jw.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
        {
            hit = default;
            return false;
        }
        hit = MakeHit(origin, dir, lambda, normal, shape);
        return true;
    }

    bool CastBodies(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        JVector o = origin, d = dir;
        float best = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        RigidBodyShape? found = null;
        JVector foundNormal = default;
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            if (rb == _rayIgnore || !RayMeetsSphere(origin, dir, rb.Body!.Position, rb.ShapeRadius * 1.001f + 1e-4f, best)) continue;
            var colliders = rb.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.isTrigger || (_rayMask & (1 << c.Layer)) == 0) continue;
                var shapes = c.Shapes;
                for (int k = 0; k < shapes.Count; k++)
                {
                    var shape = shapes[k];
                    if (!_rayNearTriangle && shape is MeshTriangleShape tri) _rayNearTriangle = RayNearTriangle(tri);
                    if (!shape.RayCast(o, d, out JVector normal, out float lambda) || !(lambda < best) || !(lambda > 0f)) continue;
                    best = lambda;
                    found = shape;
                    foundNormal = normal;
                }
            }
        }
        if (found is not IColliderShape owner)
        {
            hit = default;
            return false;
        }
        hit = MakeHit(origin, dir, best, foundNormal, owner);
        return true;
    }

    static bool RayMeetsSphere(Vector3 origin, Vector3 dir, Vector3 centre, float radius, float maxDistance)
    {
        Vector3 to = centre - origin;
        float along = Vector3.Dot(to, dir);
        float miss2 = to.LengthSquared() - along * along;
        float r2 = radius * radius;
        if (miss2 > r2) return false;
        float half = MathF.Sqrt(r2 - miss2);
        return along + half >= 0f && along - half <= maxDistance;
    }

    static RaycastHit MakeHit(Vector3 origin, Vector3 dir, float lambda, Vector3 normal, IColliderShape shape)
    {
        float nl = normal.Length();
        Vector3 n = nl > 1e-12f ? normal / nl : -dir;
        return new RaycastHit(lambda, origin + dir * lambda, n, shape.Owner);
    }

    /// <summary>Layers that hold a static collider (triggers counted too, so a trigger switched solid is never missed).</summary>
    int StaticLayers()
    {
        if (_staticLayersAt == _world.LayerChanges) return _staticLayers;
        int mask = 0;
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].StaticBody is not null) mask |= 1 << _colliders[i].Layer;
        _staticLayers = mask;
        _staticLayersAt = _world.LayerChanges;
        return mask;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (OwnerOf(proxy) is not { } c) return false;
        if (c.isTrigger || (_rayMask & (1 << c.Layer)) == 0) return false;
        if (_rayIgnore is not null && c.Attached && c.Body == _rayIgnore) return false;
        if (!_rayNearTriangle && proxy is MeshTriangleShape tri) _rayNearTriangle = RayNearTriangle(tri);
        return true;
    }

    // Zero means the ray starts inside the shape.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    /// <summary>Whether the ray meets the triangle's front face inside or within a hair of its edges.</summary>
    bool RayNearTriangle(MeshTriangleShape tri)
    {
        tri.GetWorldVertices(out JVector ja, out JVector jb, out JVector jc);
        Vector3 a = ja, b = jb, c = jc;
        Vector3 n = Vector3.Cross(b - a, c - a);
        float denom = Vector3.Dot(n, _rayDirection);
        if (denom >= 0f) return false;
        float dist = Vector3.Dot(n, a - _rayOrigin) / denom;
        if (dist < 0f || dist > _rayLength) return false;
        Vector3 p = _rayOrigin + _rayDirection * dist;
        float nn = n.LengthSquared();
        const float slack = -1e-4f;
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) / nn >= slack
            && Vector3.Dot(Vector3.Cross(c - b, p - b), n) / nn >= slack
            && Vector3.Dot(Vector3.Cross(a - c, p - c), n) / nn >= slack;
    }

    static Vector3 RetryOffset(Vector3 dir)
    {
        // An uneven direction, so the offset does not run along a grid line of the mesh.
        Vector3 side = Vector3.Cross(dir, new Vector3(0.5773f, 0.6963f, 0.4264f));
        if (side.LengthSquared() < 1e-6f) side = Vector3.Cross(dir, new Vector3(0.7071f, 0f, -0.7071f));
        return Vector3.Normalize(side) * 1e-3f;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider on a layer of <paramref name="layerMask"/>
    /// that overlaps the box; returns how many.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (_disposed || _inStep) return 0;
        if (HasPending) Sync();
        var box = SupportPrimitives.CreateBox(Vector3.Abs(halfExtents));
        JQuaternion q = Quaternion.Normalize(rotation);
        JVector p = center;
        ShapeHelper.CalculateBoundingBox(in box, in q, in p, out JBoundingBox bounds);
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        _jw.DynamicTree.Query(ref sink, in bounds);
        int stamp = ++_queryStamp;
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not IColliderShape shape) continue;
            var c = shape.Owner;
            if (c.QueryStamp == stamp || (!includeTriggers && c.isTrigger) || (layerMask & (1 << c.Layer)) == 0) continue;
            var rbs = (RigidBodyShape)_proxies[i];
            if (rbs.RigidBody is not { } body) continue;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (!NarrowPhase.Overlap(in box, in rbs, in q, in bo, in p, in bp)) continue;
            c.QueryStamp = stamp;
            results.Add(c);
        }
        _proxies.Clear();
        return results.Count;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _jw.Dispose();
    }

    // Two bodies that never move never touch: left to the default filter, the road, walls and ground of a
    // track fill the pair table with thousands of static pairs that every step has to walk past.
    // Called for every candidate pair the tree meets as the cars move, so it stays this small.
    static bool MayEverTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Our own shapes say from their collider whether they are static: no look into Jitter's body data.
        if (OwnerOf(a) is { } ca && OwnerOf(b) is { } cb)
        {
            if (ca.StaticBody is not null) return cb.StaticBody is null;
            if (cb.StaticBody is not null) return true;
        }
        if (AsShape(a) is not { } sa || AsShape(b) is not { } sb) return true;
        JBody? ba = sa.RigidBody, bb = sb.RigidBody;
        // The default filter's rule: shapes of one body never pair.
        if (ba == bb) return false;
        return ba is null || bb is null || ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static;
    }

    // Our two shape classes are sealed, so each test is one type compare; a test against the open base
    // class walks the class chain on every call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static RigidBodyShape? AsShape(IDynamicTreeProxy p) =>
        p is MeshTriangleShape t ? t : p is ConvexColliderShape c ? c : p as RigidBodyShape;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Collider? OwnerOf(IDynamicTreeProxy p) =>
        p is MeshTriangleShape t ? t.Owner : p is ConvexColliderShape c ? c.Owner : (p as IColliderShape)?.Owner;

    /// <summary>Keeps triggers out of the solver and applies the layer matrix.</summary>
    sealed class LayerAndTriggerFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (OwnerOf(proxyA) is not { } ca || OwnerOf(proxyB) is not { } cb) return true;
            if (ca.isTrigger || cb.isTrigger) return false;
            return system.LayersCollide(ca.Layer, cb.Layer);
        }
    }
}
