using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trackwright.Engine;

/// <summary>
/// Finds, after each step, which colliders overlap which triggers, and reports the pairs that began or
/// stopped overlapping. Jitter has no trigger flag: triggers are kept out of the solver by the broad-phase
/// filter, and every collider of a body queries the tree with its bounds instead, so each pair in which at
/// least one side belongs to a body is found whatever sleeps. A collider that is disabled or destroyed
/// simply stops being found, and its pairs exit.
/// </summary>
internal sealed class TriggerTracker
{
    readonly PhysicsSystem _system;
    readonly PhysicsEvents _events;
    Dictionary<long, (Collider A, Collider B)> _now = new(128);
    Dictionary<long, (Collider A, Collider B)> _before = new(128);
    readonly List<JBoundingBox> _triggerBounds = new(256);
    // The trigger shapes and, for those on a body (which move every step), their place in _triggerBounds.
    readonly List<RigidBodyShape> _triggerShapes = new(256);
    readonly List<int> _movingTriggers = new(16);
    readonly List<int> _nearTriggers = new(64);
    int _triggersAt = -1;

    public TriggerTracker(PhysicsSystem system, PhysicsEvents events)
    {
        _system = system;
        _events = events;
    }

    internal static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public void Scan()
    {
        (_now, _before) = (_before, _now);
        _now.Clear();
        GatherTriggerBounds();
        var bodies = _system.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            GatherNearTriggers(rb);
            var colliders = rb.Colliders;
            for (int j = 0; j < colliders.Count; j++)
            {
                var c = colliders[j];
                for (int k = 0; k < c.Shapes.Count; k++) ScanShape(rb, c, c.Shapes[k]);
            }
        }
        foreach (var pair in _before)
            if (!_now.ContainsKey(pair.Key)) _events.Trigger(PhysicsEvents.Kind.TriggerExit, pair.Value.A, pair.Value.B);
        foreach (var pair in _now)
            if (!_before.ContainsKey(pair.Key)) _events.Trigger(PhysicsEvents.Kind.TriggerEnter, pair.Value.A, pair.Value.B);
    }

    // Where every trigger is now. A solid shape can only pair with a trigger, so one that meets no trigger's
    // box needs no tree query: on a track that is nearly every shape of every car, nearly every step. The
    // list of triggers and the boxes of the static ones are kept until a collider changes; only the boxes of
    // triggers on bodies are found again each step.
    void GatherTriggerBounds()
    {
        if (_triggersAt != _system.ColliderVersion)
        {
            _triggersAt = _system.ColliderVersion;
            _triggerBounds.Clear();
            _triggerShapes.Clear();
            _movingTriggers.Clear();
            var colliders = _system.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!c.isTrigger) continue;
                for (int k = 0; k < c.Shapes.Count; k++)
                {
                    var shape = c.Shapes[k];
                    if (shape.RigidBody is not { } body) continue;
                    if (body.MotionType != Jitter2.Dynamics.MotionType.Static) _movingTriggers.Add(_triggerShapes.Count);
                    _triggerShapes.Add(shape);
                    _triggerBounds.Add(BoundsOf(shape, body));
                }
            }
            return;
        }
        for (int i = 0; i < _movingTriggers.Count; i++)
        {
            int at = _movingTriggers[i];
            var shape = _triggerShapes[at];
            if (shape.RigidBody is { } body) _triggerBounds[at] = BoundsOf(shape, body);
        }
    }

    static JBoundingBox BoundsOf(RigidBodyShape shape, Jitter2.Dynamics.RigidBody body)
    {
        JQuaternion q = body.Orientation;
        JVector p = body.Position;
        shape.CalculateBoundingBox(in q, in p, out JBoundingBox box);
        return box;
    }

    // The triggers near one body: those that meet the box round all its shapes.
    void GatherNearTriggers(Rigidbody rb)
    {
        _nearTriggers.Clear();
        bool any = false;
        JBoundingBox all = default;
        var colliders = rb.Colliders;
        for (int j = 0; j < colliders.Count; j++)
        {
            var shapes = colliders[j].Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                JBoundingBox b = shapes[k].WorldBoundingBox;
                if (!any)
                {
                    all = b;
                    any = true;
                }
                else
                {
                    all.Min = JVector.Min(all.Min, b.Min);
                    all.Max = JVector.Max(all.Max, b.Max);
                }
            }
        }
        if (!any) return;
        for (int i = 0; i < _triggerBounds.Count; i++)
            if (Overlaps(in all, _triggerBounds[i])) _nearTriggers.Add(i);
    }

    bool MeetsAnyTrigger(in JBoundingBox bounds)
    {
        for (int i = 0; i < _nearTriggers.Count; i++)
            if (Overlaps(in bounds, _triggerBounds[_nearTriggers[i]])) return true;
        return false;
    }

    static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    void ScanShape(Rigidbody rb, Collider c, RigidBodyShape shape)
    {
        JBoundingBox bounds = shape.WorldBoundingBox;
        if (!c.isTrigger && !MeetsAnyTrigger(in bounds)) return;
        var proxies = _system.ProxyScratch;
        proxies.Clear();
        var sink = new ProxySink(proxies);
        _system.Jitter.DynamicTree.Query(ref sink, in bounds);
        for (int i = 0; i < proxies.Count; i++)
        {
            if (proxies[i] is not IColliderShape other) continue;
            var oc = other.Owner;
            if (oc == c || !(c.isTrigger || oc.isTrigger)) continue;
            if (oc.Attached && oc.Body == rb) continue;
            if (!_system.LayersCollide(c.Layer, oc.Layer)) continue;
            long key = PairKey(c, oc);
            if (_now.ContainsKey(key)) continue;
            if (Overlap(shape, (RigidBodyShape)proxies[i])) _now.Add(key, (c, oc));
        }
        proxies.Clear();
    }

    static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        if (a.RigidBody is not { } ba || b.RigidBody is not { } bb) return false;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }
}
