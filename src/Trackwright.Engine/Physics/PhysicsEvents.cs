using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// Trigger and contact callbacks gathered during a step and handed out after it, so hooks may add, move or
/// remove bodies freely. Each event reaches the running components of the collider's object and, when the
/// collider belongs to a body on another object, of the body's object too; both sides hear of it.
/// </summary>
internal sealed class PhysicsEvents
{
    internal enum Kind : byte { TriggerEnter, TriggerExit, Contact }

    struct Entry
    {
        public Kind Kind;
        public Collider A, B;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    readonly World _world;
    readonly List<Entry> _entries = new(128);
    readonly List<Entry> _delivering = new(128);

    public PhysicsEvents(World world) => _world = world;

    public void Trigger(Kind kind, Collider a, Collider b) => _entries.Add(new Entry { Kind = kind, A = a, B = b });

    /// <summary>A contact as seen from <paramref name="a"/>: the normal points toward it, the velocity is b's minus a's.</summary>
    public void Contact(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity) =>
        _entries.Add(new Entry { Kind = Kind.Contact, A = a, B = b, Point = point, Normal = normal, RelativeVelocity = relativeVelocity });

    public void Deliver()
    {
        if (_entries.Count == 0) return;
        // Hooks can trigger more queries and steps never run inside them, but keep the list being read apart anyway.
        _delivering.AddRange(_entries);
        _entries.Clear();
        try
        {
            for (int i = 0; i < _delivering.Count; i++)
            {
                var e = _delivering[i];
                Side(e.Kind, e.A, e.B, new Contact(e.B, e.A, e.Point, e.Normal, e.RelativeVelocity));
                Side(e.Kind, e.B, e.A, new Contact(e.A, e.B, e.Point, -e.Normal, -e.RelativeVelocity));
            }
        }
        finally { _delivering.Clear(); }
    }

    void Side(Kind kind, Collider own, Collider other, in Contact contact)
    {
        var obj = own.SceneObjectOrNull;
        if (obj is null) return;
        Send(obj, kind, other, contact);
        var bodyObj = own.Body?.SceneObjectOrNull;
        if (bodyObj is not null && bodyObj != obj) Send(bodyObj, kind, other, contact);
    }

    void Send(SceneObject obj, Kind kind, Collider other, in Contact contact)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Kind.TriggerExit: c.OnTriggerExit(other); break;
                    default: c.OnContact(contact); break;
                }
            }
            catch (Exception e) when (!_world.ThrowHookExceptions)
            {
                _world.ReportHookException(c, HookName(kind), e);
            }
        }
    }

    static string HookName(Kind kind) => kind switch
    {
        Kind.TriggerEnter => "OnTriggerEnter",
        Kind.TriggerExit => "OnTriggerExit",
        _ => "OnContact",
    };
}
