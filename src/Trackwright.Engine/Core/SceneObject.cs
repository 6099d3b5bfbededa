/*
 * Joins a tree node, its components and the world's bookkeeping. The own active flag is what
 * callers set, while the hierarchy flag is a cache derived from it and the parent's cache.
 * SetActive and ParentChanged recompute that cache, and UpdateHierarchyActive carries a change
 * down the tree, telling components and ending timed sequences on the way. Tag, layer, scene and
 * registration changes are passed on to the World. Component searches skip destroyed entries,
 * which can still be in the list.
 */
namespace Trackwright.Engine;

/// <summary>A named node of a scene: a transform, a tag, a layer, an active flag and its components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new();

    // The renderer's note of whether anything on this object or below it draws, as of World.StructureChanges.
    internal int DrawScanVersion = -1;
    internal bool SubtreeDraws;
    string _name;
    string _tag = "Untagged";
    int _layer;
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of "own flag set and parent active in hierarchy". Code that changes the own
    /// flag or the parent must refresh it, or the whole subtree goes stale.
    /// </summary>
    bool _activeInHierarchy;
    bool _persistent;

    /// <summary>Creates an object in the scene the world is building, or in the open scene.</summary>
    public SceneObject(World world, string name, Transform? parent = null)
    {
        World = world;
        _name = name;
        Transform = new Transform(this);
        Scene = world.SceneForNewObjects;
        if (parent is not null)
        {
            // Taken from the parent before SetParent, so that the scene comparison in
            // ParentChanged finds nothing to move.
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, keepWorldPose: false);
        }
        // The own flag starts true, so the parent alone decides. No components exist yet, so
        // nobody needs telling.
        _activeInHierarchy = parent is null || parent.SceneObject._activeInHierarchy;
        world.RegisterObject(this);
    }

    public World World { get; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }

    public string Name
    {
        get => _name;
        set => _name = value;
    }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            // Runs while the old tag is still stored, and is given both tags.
            World.Retag(this, _tag, value);
            _tag = value;
        }
    }

    /// <summary>Physics layer 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers run from 0 to 31");
            if (_layer == value) return;
            _layer = value;
            World.LayerChanges++;
        }
    }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Destruction does not clear the cached flag, so it is tested here as well.
    /// </summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>A persistent root object survives scene loads.</summary>
    public bool Persistent
    {
        get => _persistent;
        set
        {
            var root = Transform.Root.SceneObject;
            // A set on a child is forwarded to the root; the child's own field stays as it was.
            if (root != this) { root.Persistent = value; return; }
            _persistent = value;
            // Clearing the flag moves the object to the scene active now, which need not be the
            // one it came from.
            World.MoveToScene(this, value ? World.PersistentScene : World.ActiveScene);
        }
    }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        // Under an inactive parent the result is false either way, so just the own flag changes
        // and no component is told. It takes effect once the parent becomes active.
        bool parentActive = Transform.Parent is null || Transform.Parent.SceneObject._activeInHierarchy;
        UpdateHierarchyActive(parentActive && active);
    }

    internal void ParentChanged()
    {
        var p = Transform.Parent;
        // A subtree follows its new parent's scene; an object detached to the root stays in the
        // scene it had.
        if (p is not null && p.SceneObject.Scene != Scene) World.MoveSubtreeScene(this, p.SceneObject.Scene);
        bool parentActive = p is null || p.SceneObject._activeInHierarchy;
        UpdateHierarchyActive(parentActive && _activeSelf);
    }

    void UpdateHierarchyActive(bool nowActive)
    {
        // An unchanged node ends the walk here, since everything below it is already right.
        if (_activeInHierarchy == nowActive) return;
        _activeInHierarchy = nowActive;
        // An index loop copes with components being added during these calls, where foreach would
        // throw.
        for (int i = 0; i < ComponentList.Count; i++)
            ComponentList[i].HierarchyActiveChanged(nowActive);
        if (!nowActive) World.Scheduler.StopSequencesOf(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // A child switched off by itself stays inactive when its parent comes on: true &&
            // false equals its cached false, so its subtree is left alone.
            child.UpdateHierarchyActive(nowActive && child._activeSelf);
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObjectOrNull is not null) throw new InvalidOperationException("a component belongs to one object only");
        component.Attach(this);
        ComponentList.Add(component);
        // Comes last, so that code run by registration can already find the component on its
        // object.
        World.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing, so a caller reusing a list must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // This guards the object's own components; children are visited regardless and make the
        // same test themselves.
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy) GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and, unlike the downward searches, ignores whether objects are
        // active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public bool CompareTag(string tag) => _tag == tag;

    public override string ToString() => _name;
}
