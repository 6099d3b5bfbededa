using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trackwright.Engine;

/// <summary>
/// Reports two colliders starting to touch: a pair touches while Jitter keeps a contact between any of their
/// shapes, so a box sliding over many road triangles touches the road once. The impact velocity is taken in
/// BeginCollide, which Jitter raises before the solver has changed any velocity. One report per body pair
/// per step, even when several of their colliders meet at once.
/// </summary>
internal sealed class ContactTracker
{
    struct Sample
    {
        public Collider A;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    struct PairState
    {
        public Collider A, B;
        public ulong Body1, Body2;
        public Sample Last;
    }

    readonly PhysicsSystem _system;
    readonly PhysicsEvents _events;
    readonly Action<Arbiter> _beginCollide;
    // Sized for a full grid scraping walls and road at once, so a race never grows them mid-step.
    readonly Dictionary<long, Sample> _begun = new(256);
    // The comparer is fetched here, not on the first contact: the runtime makes it on first use.
    readonly HashSet<(ulong, ulong)> _reportedBodies = new(64, EqualityComparer<(ulong, ulong)>.Default);
    readonly Dictionary<long, PairState> _now = new(256);
    readonly Dictionary<long, int> _lastSeen = new(512);
    int _step;

    /// <summary>Steps a pair may lose its contacts and still count as the same touch (resting jitter, edge hand-over).</summary>
    const int Gap = 3;

    public ContactTracker(PhysicsSystem system, PhysicsEvents events)
    {
        _system = system;
        _events = events;
        _beginCollide = OnBeginCollide;
        // Use every table once: the first look-up of a key type sets up its comparer, which allocates; better
        // at load than at the first bump of the race.
        _lastSeen[0] = 0;
        _lastSeen.TryGetValue(0, out _);
        _lastSeen.Remove(0);
        _begun[0] = default;
        _begun.TryGetValue(0, out _);
        _begun.Remove(0);
        CollectionsMarshal.GetValueRefOrAddDefault(_now, 0, out _);
        _now.Clear();
        _reportedBodies.Add((0, 0));
        _reportedBodies.Clear();
    }

    public void Subscribe(JBody body) => body.BeginCollide += _beginCollide;

    public void Unsubscribe(JBody body) => body.BeginCollide -= _beginCollide;

    void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        if (!Resolve(arbiter, ref cd, out var a, out var b)) return;
        long key = TriggerTracker.PairKey(a, b);
        if (!_begun.ContainsKey(key)) _begun.Add(key, Measure(arbiter, ref cd, a));
    }

    public void Scan()
    {
        _step++;
        _now.Clear();
        _reportedBodies.Clear();
        var bodies = _system.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body;
            if (body is null) continue;
            foreach (var arbiter in body.Contacts) Record(arbiter);
        }
        foreach (var pair in _now)
        {
            var st = pair.Value;
            bool touchedLately = _lastSeen.TryGetValue(pair.Key, out int last) && _step - last <= Gap;
            _lastSeen[pair.Key] = _step;
            if (touchedLately) continue;
            var body1 = Math.Min(st.Body1, st.Body2);
            var body2 = Math.Max(st.Body1, st.Body2);
            if (!_reportedBodies.Add((body1, body2))) continue;
            Sample s = _begun.TryGetValue(pair.Key, out var begun) ? begun : st.Last;
            if (s.A == st.A) _events.Contact(st.A, st.B, s.Point, s.Normal, s.RelativeVelocity);
            else _events.Contact(st.A, st.B, s.Point, -s.Normal, -s.RelativeVelocity);
        }
        _begun.Clear();
        foreach (var seen in _lastSeen)
            if (_step - seen.Value > Gap) _lastSeen.Remove(seen.Key);
    }

    void Record(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        if (Used(ref cd) == 0 || !Resolve(arbiter, ref cd, out var a, out var b)) return;
        long key = TriggerTracker.PairKey(a, b);
        ref PairState st = ref CollectionsMarshal.GetValueRefOrAddDefault(_now, key, out bool exists);
        if (!exists)
        {
            st.A = a;
            st.B = b;
            st.Body1 = arbiter.Body1.RigidBodyId;
            st.Body2 = arbiter.Body2.RigidBodyId;
            st.Last = Measure(arbiter, ref cd, a);
        }
    }

    bool Resolve(Arbiter arbiter, ref ContactData cd, out Collider a, out Collider b)
    {
        a = b = null!;
        if (!_system.TryGetOwner(cd.Key.Key1, out var s1) || !_system.TryGetOwner(cd.Key.Key2, out var s2)) return false;
        if (((RigidBodyShape)s1).RigidBody != arbiter.Body1) (s1, s2) = (s2, s1);
        a = s1.Owner;
        b = s2.Owner;
        return true;
    }

    static uint Used(ref ContactData cd) => (cd.UsageMask | (cd.UsageMask >> 4)) & 0xFu;

    /// <summary>Mean contact point, normal toward body 1's collider, and body 2's surface velocity minus body 1's there.</summary>
    static Sample Measure(Arbiter arbiter, ref ContactData cd, Collider a)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        Vector3 p1 = b1.Position, v1 = b1.Velocity, w1 = b1.AngularVelocity;
        Vector3 v2 = b2.Velocity, w2 = b2.AngularVelocity;
        Vector3 point = default, normal = default, rel = default;
        int n = 0;
        uint used = Used(ref cd);
        for (int i = 0; i < 4; i++)
        {
            if ((used & (1u << i)) == 0) continue;
            ref var c = ref At(ref cd, i);
            Vector3 r1 = c.RelativePosition1, r2 = c.RelativePosition2;
            point += p1 + r1;
            normal -= (Vector3)c.Normal;   // Jitter's normal points toward body 2
            rel += v2 + Vector3.Cross(w2, r2) - (v1 + Vector3.Cross(w1, r1));
            n++;
        }
        if (n == 0) return new Sample { A = a, Point = p1, Normal = Vector3.UnitY, RelativeVelocity = v2 - v1 };
        float nl = normal.Length();
        return new Sample
        {
            A = a,
            Point = point / n,
            Normal = nl > 1e-12f ? normal / nl : Vector3.UnitY,
            RelativeVelocity = rel / n,
        };
    }

    static ref ContactData.Contact At(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }
}
