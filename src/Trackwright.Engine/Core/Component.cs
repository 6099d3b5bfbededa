using System.Collections.Concurrent;
using System.Reflection;

namespace Trackwright.Engine;

/// <summary>
/// Behaviour attached to a scene object. The scheduler calls the hooks a subclass overrides; a hook that is
/// not overridden costs nothing per frame.
/// </summary>
public abstract class Component
{
    SceneObject? _owner;
    bool _enabled = true;
    bool _live;
    bool _running;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    internal SceneObject? SceneObjectOrNull => _owner;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled components of active objects receive their hooks.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_live && Created && SceneObject.ActiveInHierarchy && !IsDestroyed) SetRunning(value);
        }
    }

    public bool isActiveAndEnabled => _running && !IsDestroyed;

    /// <summary>Running and past its first-enabled hook: receives frame and physics-step hooks.</summary>
    internal bool Ticks => _running && Started && !IsDestroyed;
    internal bool Running => _running && !IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Once, when the component first exists on an active object.</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Once, before the component's first frame or physics step.</summary>
    protected internal virtual void OnFirstEnabled() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    /// <summary>The immediate GUI pass, after the scene and canvases are drawn.</summary>
    protected internal virtual void OnGui() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnContact(Contact contact) { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Starts the parameterless sequence method called <paramref name="name"/> on this component.</summary>
    public Sequence? StartSequence(string name)
    {
        var method = SequenceMethods.Find(GetType(), name);
        if (method is null)
        {
            World.Log.Write($"Trackwright : {GetType().Name} has no timed sequence named {name}");
            return null;
        }
        return StartSequence(name, (IEnumerator<Wait>)method.Invoke(this, null)!);
    }

    /// <summary>Starts a sequence under a name, so it can later be stopped by that name.</summary>
    public Sequence? StartSequence(string name, IEnumerator<Wait> steps)
    {
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            World.Log.Write($"Trackwright : timed sequence {name} not started: '{SceneObject.Name}' is inactive");
            return null;
        }
        return World.Scheduler.Start(this, name, steps);
    }

    public void StopSequence(string name) => World.Scheduler.Stop(this, name);
    public void StopAllSequences() => World.Scheduler.StopAll(this);
    public bool IsSequenceRunning(string name) => World.Scheduler.IsRunning(this, name);

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>The component joins the scheduled world: creation and enable hooks run now if its object is active.</summary>
    internal void GoLive()
    {
        if (_live || IsDestroyed) return;
        _live = true;
        if (!SceneObject.ActiveInHierarchy) return;
        RunCreate();
        if (_enabled && SceneObject.ActiveInHierarchy && !_running && !IsDestroyed) SetRunning(true);
    }

    internal void HierarchyActiveChanged(bool active)
    {
        if (!_live || IsDestroyed) return;
        if (active)
        {
            if (!Created) RunCreate();
            if (_enabled && !_running && SceneObject.ActiveInHierarchy) SetRunning(true);
        }
        else if (_running) SetRunning(false);
    }

    internal void BeforeDestroy()
    {
        if (_running) SetRunning(false);
        if (Created) World.Guard(this, "OnDestroyed", static c => c.OnDestroyed());
        IsDestroyed = true;
    }

    void RunCreate()
    {
        Created = true;
        World.Guard(this, "OnCreate", static c => c.OnCreate());
    }

    void SetRunning(bool running)
    {
        _running = running;
        if (running)
        {
            World.Guard(this, "OnEnable", static c => c.OnEnable());
            if (!Started && !StartQueued && _running)
            {
                StartQueued = true;
                World.Scheduler.QueueStart(this);
            }
        }
        else World.Guard(this, "OnDisable", static c => c.OnDisable());
    }

    static class SequenceMethods
    {
        static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

        public static MethodInfo? Find(Type type, string name) =>
            Cache.GetOrAdd((type, name), static key =>
            {
                for (var t = key.Item1; t is not null; t = t.BaseType)
                {
                    var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                    if (m is not null && typeof(IEnumerator<Wait>).IsAssignableFrom(m.ReturnType)) return m;
                }
                return null;
            });
    }
}
