/*
 * Drives one engine instance: each Frame polls input, runs the physics steps that are due, then
 * the frame hooks, sequences, late hooks and rendering, and ends with the deferred work.
 * Destruction and scene changes are queued during the frame and carried out in EndFrame, so hooks
 * do not lose objects halfway through a pass. New components reach GoLive by one of three ways: at
 * once, when the outermost Instantiate finishes, or when their scene is activated. Destroyed
 * entries stay in the object and component lists, flagged, until CompactObjects removes them, so
 * code that walks those lists must test IsDestroyed.
 */
namespace Trackwright.Engine;

/// <summary>
/// The engine state of one host: scenes and their objects, clocks, input, log, settings store and the engine
/// systems. Several worlds can live side by side in one process (tests run headless worlds in parallel).
/// </summary>
public sealed class World : IDisposable
{
    static readonly List<Action> StaticResets = new();

    readonly List<SceneObject> _objects = new();
    readonly List<Component> _components = new();
    readonly Dictionary<string, List<SceneObject>> _byTag = new();
    /// <summary>
    /// Components made inside a running Instantiate, held back until the whole tree is built.
    /// _batchDepth counts how deeply such calls are nested.
    /// </summary>
    readonly List<Component> _batch = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<IWorldSystem> _systems = new();
    readonly Dictionary<Type, object> _systemsByType = new();
    int _batchDepth;
    int _destroyedSinceCompact;
    float _accumulator;
    /// <summary>
    /// Summed as double because a float loses small steps in a large total: at 100,000 seconds
    /// neighbouring floats lie about 0.008 apart, half a frame at 60 Hz.
    /// </summary>
    double _sinceStart;
    double _lastStep;
    Scene? _buildTarget;
    SceneLoadOperation? _load;
    bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        // Runs before any service is built, so the new world starts from reset statics. A reset
        // must not register another one: the lock lets the same thread in again, and the list
        // would change while it is enumerated.
        lock (StaticResets)
            foreach (var reset in StaticResets) reset();
        Log = options.Log ?? new Log();
        Random = new GameRandom(options.Seed);
        Scheduler = new Scheduler(this);
        // Starts out loaded, so components created before any scene is opened go live straight
        // away instead of waiting for an activation.
        ActiveScene = new Scene("", -1, loaded: true);
        PersistentScene = new Scene("Persistent", -1, loaded: true);
        Store = options.Store ?? new SettingsStore(options.DataFolder ?? SettingsStore.DefaultFolder(), Log);
        // Only a store created here is disposed with the world; one passed in through the options
        // stays with the caller.
        OwnsStore = options.Store is null;
        Input = new InputState();
        InputDevice = options.InputDevice ?? new SimulatedInputDevice();
        ThrowHookExceptions = options.ThrowHookExceptions;
        DataFolder = options.DataFolder ?? SettingsStore.DefaultFolder();
    }

    /// <summary>Registers a reset of static state that must not leak from one world into the next.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets) StaticResets.Add(reset);
    }

    public Log Log { get; }
    public Clock Clock { get; } = new();
    public GameRandom Random { get; }
    public SettingsStore Store { get; }
    public InputState Input { get; }
    public IInputDevice InputDevice { get; set; }
    public SceneRegistry Scenes { get; } = new();
    public string DataFolder { get; }
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public bool ThrowHookExceptions { get; set; }
    internal Scheduler Scheduler { get; }
    bool OwnsStore { get; }

    /// <summary>The scene new objects go to: the one being built in the background, else the open one.</summary>
    internal Scene SceneForNewObjects => _buildTarget ?? ActiveScene;

    public int ObjectCount => _objects.Count;
    public int RunningSequenceCount => Scheduler.SequenceCount;

    // ---------------------------------------------------------------- systems

    public void AddSystem<T>(T system) where T : class, IWorldSystem
    {
        _systems.Add(system);
        // Keyed by the type argument, not the runtime type, so GetSystem must ask with the same T.
        // A second system added under one T takes over the lookup, but both keep running each
        // frame.
        _systemsByType[typeof(T)] = system;
    }

    public T? GetSystem<T>() where T : class => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The system of type T, created and added on first use.</summary>
    public T GetOrAddSystem<T>(Func<World, T> create) where T : class, IWorldSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = create(this);
        // Registered only after create returns, so create must not ask for the same T itself, or
        // it would be called again without end.
        AddSystem(created);
        return created;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one whole frame of dt seconds.</summary>
    public void Frame(float dt)
    {
        InFrame = true;
        // The finally clears InFrame even when a hook exception leaves the frame.
        try { RunFrame(dt); }
        finally { InFrame = false; }
    }

    internal bool InFrame { get; private set; }

    /// <summary>Counts layer changes on any object, so caches keyed by layer know when to look again.</summary>
    internal int LayerChanges { get; set; }

    /// <summary>Counts components added and objects moved to another parent, so caches of what lies where know when to look again.</summary>
    internal int StructureChanges { get; set; }

    void RunFrame(float dt)
    {
        dt = Math.Clamp(dt, 0f, Clock.MaxFrameTime);
        Clock.RealFrameTime = dt;
        Input.Poll(InputDevice, dt);
        // System passes go by index and read Count anew each time, so a system added during a pass
        // is still reached by it.
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeginFrame();

        // With no physics step this frame, taps are held over to the next poll, so physics hooks
        // still get to see a short press.
        if (RunPhysics(dt) == 0) Input.KeepTapsForNextPoll();

        // The physics steps left FrameTime at the step length; frame hooks need the real frame's
        // dt.
        Clock.FrameTime = dt;
        _sinceStart += dt;
        Clock.SinceStart = (float)_sinceStart;
        Scheduler.RunPendingStarts();
        Scheduler.RunFrameHooks();
        Scheduler.RunDueSequences();
        Scheduler.RunLateHooks();
        for (int i = 0; i < _systems.Count; i++) _systems[i].LateFrame();
        for (int i = 0; i < _systems.Count; i++) _systems[i].Render();
        EndFrame();
    }

    /// <summary>The immediate GUI pass; the renderer calls it after the canvases are drawn.</summary>
    public void RunGuiPass() => Scheduler.RunGuiHooks();

    /// <summary>Runs the physics steps the frame is due; returns how many ran.</summary>
    int RunPhysics(float dt)
    {
        float h = Clock.StepLength;
        _accumulator += dt;
        int steps = 0;
        // The 1e-6 tolerance lets a step run when rounding leaves the sum a hair short. With h =
        // 0.02 and 0.05 s accumulated, two steps run if the step limit allows it, leaving 0.01 and
        // a StepBlend of 0.5.
        while (_accumulator >= h - 1e-6f && steps < Clock.MaxStepsPerFrame)
        {
            // Repeated for each step, so a component created in one step gets its start before the
            // physics hooks of the next.
            Scheduler.RunPendingStarts();
            Clock.InPhysicsStep = true;
            Clock.FrameTime = h;
            Scheduler.RunPhysicsHooks();
            for (int i = 0; i < _systems.Count; i++) _systems[i].PhysicsStep(h);
            Clock.InPhysicsStep = false;
            _lastStep += h;
            // Moves on only after the hooks and systems have run, so during a step LastStepTime
            // still tells the time of the one before.
            Clock.LastStepTime = (float)_lastStep;
            Clock.StepCount++;
            _accumulator -= h;
            steps++;
        }
        // A slow frame drops its backlog instead of spiralling.
        if (_accumulator > h) _accumulator = h;
        // The tolerance in the loop can leave the sum up to 1e-6 below zero.
        if (_accumulator < 0) _accumulator = 0;
        Clock.StepBlend = Math.Clamp(_accumulator / h, 0f, 1f);
        return steps;
    }

    void EndFrame()
    {
        // These sequences run before the destroys, so they can still use objects destroyed this
        // frame. Scene loading comes after both, and compaction last, because activating a scene
        // destroys objects too.
        Scheduler.RunEndOfFrameSequences();
        ProcessDestroys();
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndFrame();
        AdvanceSceneLoad();
        Scheduler.Compact();
        CompactObjects();
        Clock.FrameCount++;
    }

    // ---------------------------------------------------------------- objects and components

    internal void RegisterObject(SceneObject obj)
    {
        _objects.Add(obj);
        TagList(obj.Tag).Add(obj);
    }

    internal void RegisterComponent(Component c)
    {
        StructureChanges++;
        _components.Add(c);
        Scheduler.Add(c);
        var scene = c.SceneObject.Scene;
        // The scene test comes first: a template instantiated while a scene is being built waits
        // for that scene's activation, not for the end of the Instantiate call.
        if (!scene.IsLoaded) scene.Pending.Add(c);
        else if (_batchDepth > 0) _batch.Add(c);
        else c.GoLive();
    }

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        TagList(oldTag).Remove(obj);
        TagList(newTag).Add(obj);
    }

    List<SceneObject> TagList(string tag)
    {
        // Creates the list on demand for registration and retagging. The searches use TryGetValue
        // instead, so asking for an unknown tag leaves no empty list behind.
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        return list;
    }

    internal void MoveToScene(SceneObject root, Scene scene) => MoveSubtreeScene(root, scene);

    internal void MoveSubtreeScene(SceneObject obj, Scene scene)
    {
        // Each object holds its own scene reference, and the searches test it per object, so
        // changing the root alone would not be enough.
        obj.Scene = scene;
        foreach (var child in obj.Transform.Children) MoveSubtreeScene(child.SceneObject, scene);
    }

    /// <summary>
    /// Tests IsDestroyed, not DestroyPending: being queued for destruction does not by itself hide
    /// an object from the searches.
    /// </summary>
    static bool Searchable(SceneObject o) => o.ActiveInHierarchy && o.Scene.IsLoaded && !o.IsDestroyed;

    /// <summary>The first active object with this name in the open scenes.</summary>
    public SceneObject? Find(string name)
    {
        var list = _objects;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.Name == name && Searchable(o)) return o;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (Searchable(list[i])) return list[i];
        return null;
    }

    /// <summary>
    /// Appends to results without clearing it; a caller that reuses a list clears it first.
    /// </summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (Searchable(list[i])) results.Add(list[i]);
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        FindAllWithTag(tag, results);
        return results;
    }

    /// <summary>Every component of type T in the open scenes; inactive ones only when asked.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // T may be a base class or an interface, since the match is made on the instance and
            // not on its exact type.
            if (c is T t && !c.IsDestroyed && c.SceneObject.Scene.IsLoaded && (includeInactive || c.SceneObject.ActiveInHierarchy))
                results.Add(t);
        }
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindComponents(results, includeInactive);
        return results;
    }

    public T? FindComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T t && !c.IsDestroyed && c.SceneObject.Scene.IsLoaded && c.SceneObject.ActiveInHierarchy) return t;
        }
        return null;
    }

    /// <summary>Every live object, active or not, in loaded scenes (for the renderer and tools).</summary>
    public IReadOnlyList<SceneObject> AllObjects => _objects;

    // ---------------------------------------------------------------- templates

    /// <summary>Builds a copy of the template named after it with "(Clone)"; its creation hooks run before this returns.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        // Remembers where this call's components begin, so GoLive takes only those added from here
        // on.
        int mark = _batch.Count;
        _batchDepth++;
        SceneObject root;
        try { root = template.Build(this); }
        finally { _batchDepth--; }
        root.Name = template.Name + "(Clone)";
        if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: false);
        // If a template's build instantiates another, the inner call ends at depth 1 and skips
        // this; the outer one reaches 0 and brings both sets live together, with name and parent
        // already set. In a scene still loading the batch stays empty, and the hooks wait for
        // Activate.
        if (_batchDepth == 0) GoLive(mark);
        return root;
    }

    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        int mark = _batch.Count;
        _batchDepth++;
        SceneObject root;
        try
        {
            root = template.Build(this);
            root.Name = template.Name + "(Clone)";
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: false);
            // Comes after SetParent because the arguments are a world pose, which is converted
            // into the parent's space here.
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally { _batchDepth--; }
        if (_batchDepth == 0) GoLive(mark);
        return root;
    }

    void GoLive(int mark)
    {
        if (_batch.Count <= mark) return;
        // Copied out and removed before any hook runs, because a hook may call Instantiate, which
        // fills _batch again.
        var ready = _batch.GetRange(mark, _batch.Count - mark);
        _batch.RemoveRange(mark, _batch.Count - mark);
        foreach (var c in ready) c.GoLive();
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        // The same component may be queued twice; ProcessDestroys skips an entry that is already
        // destroyed.
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys now; only for scene teardown and tools, never from inside another object's hooks.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        Scheduler.StopSequencesOf(obj);
        var children = obj.Transform.Children;
        // Children go first, while their parent is still whole. The loop runs backwards because
        // each child detaches itself from this very list.
        for (int i = children.Count - 1; i >= 0; i--) DestroyImmediate(children[i].SceneObject);
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].IsDestroyed) comps[i].BeforeDestroy();
        // Set after the components' BeforeDestroy, which therefore still finds the object
        // undestroyed and attached to its parent.
        obj.IsDestroyed = true;
        if (obj.Transform.Parent is { } parent) parent.DetachChild(obj.Transform);
        obj.Transform.ClearParentSilently();
        TagList(obj.Tag).Remove(obj);
        _destroyedSinceCompact++;
        Scheduler.Removed();
    }

    void ProcessDestroys()
    {
        // Count is read anew on each pass, so a component queued by a teardown in this loop is
        // handled too. One queued later, while the objects below are destroyed, waits for the next
        // frame.
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (c.IsDestroyed) continue;
            c.BeforeDestroy();
            // Taken out of the object's own list, so destroying the object later does not meet
            // this component again.
            c.SceneObject.ComponentList.Remove(c);
            Scheduler.Removed();
            _destroyedSinceCompact++;
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    void CompactObjects()
    {
        if (_destroyedSinceCompact == 0) return;
        _destroyedSinceCompact = 0;
        _objects.RemoveAll(static o => o.IsDestroyed);
        // Components of a destroyed object leave with it, whether or not they carry the flag
        // themselves.
        _components.RemoveAll(static c => c.IsDestroyed || c.SceneObject.IsDestroyed);
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Replaces the open scene at the end of this frame.</summary>
    public void LoadScene(string name) => BeginLoad(Scenes.Find(name), name, synchronous: true);

    /// <summary>
    /// The "#3" form only labels the log line when index 3 is not registered.
    /// </summary>
    public void LoadScene(int buildIndex) => BeginLoad(Scenes.Find(buildIndex), $"#{buildIndex}", synchronous: true);

    public SceneLoadOperation? LoadSceneAsync(string name) => BeginLoad(Scenes.Find(name), name, synchronous: false);

    public SceneLoadOperation? LoadSceneAsync(int buildIndex) => BeginLoad(Scenes.Find(buildIndex), $"#{buildIndex}", synchronous: false);

    /// <summary>Opens a scene at once, outside the frame loop (hosts use it for the first scene).</summary>
    public void OpenSceneNow(string name)
    {
        // A synchronous load lets the next call build every slice and activate the scene before
        // this method returns.
        BeginLoad(Scenes.Find(name), name, synchronous: true);
        AdvanceSceneLoad();
    }

    public bool IsLoadingScene => _load is not null;

    SceneLoadOperation? BeginLoad(SceneRegistry.Entry? entry, string what, bool synchronous)
    {
        // An unknown scene is logged and gives null, and a load already under way carries on.
        if (entry is null)
        {
            Log.Write($"Trackwright : no scene {what} is registered");
            return null;
        }
        // One load exists at a time and the latest request wins: the objects of the half-built
        // scene are destroyed first.
        if (_load is not null) AbandonLoad();
        var scene = new Scene(entry.Name, entry.BuildIndex, loaded: false);
        var slices = entry.Builder(this).GetEnumerator();
        _load = new SceneLoadOperation(scene, slices, synchronous);
        return _load;
    }

    void AbandonLoad()
    {
        var old = _load!;
        _load = null;
        // Destroying only flags objects and leaves _objects as it is, so the removals do not
        // disturb this enumeration. Roots are enough, as their children go with them.
        foreach (var o in _objects)
            if (o.Scene == old.Scene && o.Transform.Parent is null) DestroyImmediate(o);
    }

    void AdvanceSceneLoad()
    {
        var op = _load;
        if (op is null) return;
        if (!op.Built)
        {
            var budget = System.Diagnostics.Stopwatch.StartNew();
            // Sends objects created by the slices to the new scene. The finally takes it back, so
            // hooks running between slices create theirs in the open scene.
            _buildTarget = op.Scene;
            try
            {
                // A background load builds slices for a few milliseconds a frame; a direct load builds it all.
                while (!op.Built && (op.Synchronous || budget.Elapsed.TotalMilliseconds < 8))
                {
                    // A slice yielding 0.5 gives 0.45. Progress rests at 0.9 while a built scene
                    // waits for allowSceneActivation and reaches 1 only in Activate. Time is
                    // checked between slices, so one long slice can overrun the budget.
                    if (op.Slices.MoveNext()) op.progress = 0.9f * Math.Clamp(op.Slices.Current, 0f, 1f);
                    else { op.Built = true; op.progress = 0.9f; }
                }
            }
            finally { _buildTarget = null; }
        }
        if (op.Built && (op.Synchronous || op.allowSceneActivation)) Activate(op);
    }

    void Activate(SceneLoadOperation op)
    {
        // Cleared first, so a hook that asks for another scene during activation begins a fresh
        // load instead of abandoning, and so destroying, this one.
        _load = null;
        var old = ActiveScene;
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            var o = _objects[i];
            // Only roots of the old open scene are torn down; objects in PersistentScene live on.
            if (o.Scene == old && o.Transform.Parent is null) DestroyImmediate(o);
        }
        CompactObjects();
        ActiveScene = op.Scene;
        // Set before the waiting components go live, so components their hooks add go live
        // directly instead of landing in Pending.
        op.Scene.IsLoaded = true;
        var pending = op.Scene.Pending.ToArray();
        op.Scene.Pending.Clear();
        foreach (var c in pending) c.GoLive();
        op.progress = 1f;
        // Set last, so whoever polls isDone finds the creation hooks already run.
        op.isDone = true;
    }

    // ---------------------------------------------------------------- hook errors

    internal void Guard(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!ThrowHookExceptions)
        {
            ReportHookException(c, hook, e);
        }
    }

    internal void ReportHookException(Component c, string hook, Exception e)
    {
        // Logs in either mode, then throws a wrapped exception if asked to. The object is read
        // through SceneObjectOrNull so that a component without one can still be reported.
        Log.Write($"Trackwright : {c.GetType().Name}.{hook} on '{c.SceneObjectOrNull?.Name}' failed: {e}");
        if (ThrowHookExceptions) throw new HookException($"{c.GetType().Name}.{hook} failed", e);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Systems go before the store, so they can still write settings while being disposed.
        // Scene objects are not destroyed here, so their teardown hooks do not run.
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        if (OwnsStore) Store.Dispose();
    }
}
