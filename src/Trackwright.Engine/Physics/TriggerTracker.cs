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
    // box needs no tree query: on a track that is nearly every shape of every car, nearly every step.
    void GatherTriggerBounds()
    {
        _triggerBounds.Clear();
        var colliders = _system.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isTrigger) continue;
            for (int k = 0; k < c.Shapes.Count; k++)
            {
                var shape = c.Shapes[k];
                if (shape.RigidBody is not { } body) continue;
                JQuaternion q = body.Orientation;
                JVector p = body.Position;
                shape.CalculateBoundingBox(in q, in p, out JBoundingBox box);
                _triggerBounds.Add(box);
            }
        }
    }

    bool MeetsAnyTrigger(in JBoundingBox bounds)
    {
        for (int i = 0; i < _triggerBounds.Count; i++)
            if (Overlaps(in bounds, _triggerBounds[i])) return true;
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
