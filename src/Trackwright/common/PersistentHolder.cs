using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The static holder of a component that must exist once for the whole run (the ad mediator, the ad switch): the
/// first one created is recorded and kept across scene loads, a later copy gives way, and asking for the holder
/// before any creation hook has run finds one standing in a loaded scene.
/// </summary>
public static class PersistentHolder<T> where T : Component
{
    // One game runs its world on one thread; keeping the holder per thread stops side-by-side test worlds
    // from seeing each other's singletons.
    [ThreadStatic] static T? s_instance;
    [ThreadStatic] static List<T>? s_candidates;

    static PersistentHolder() => World.RegisterStaticReset(static () =>
    {
        s_instance = null;
        s_candidates = null;
    });

    /// <summary>Called from the component's constructor, so one made but not yet created can still be found.</summary>
    public static void Made(T component) => (s_candidates ??= new List<T>()).Add(component);

    /// <summary>The recorded one, else the first standing in a loaded scene (which is then recorded and kept); none otherwise.</summary>
    public static T? Current
    {
        get
        {
            if (s_instance is { IsDestroyed: true }) s_instance = null;
            if (s_instance is null && FindLoaded() is { } found) Record(found);
            return s_instance;
        }
    }

    /// <summary>At creation: true when <paramref name="component"/> is (now) the one; false when another is, and it must give way.</summary>
    public static bool Claim(T component)
    {
        if (s_instance is { IsDestroyed: true }) s_instance = null;
        if (s_instance is null) Record(component);
        return s_instance == component;
    }

    public static bool Holds(T component) => s_instance == component;

    public static void Gone(T component)
    {
        s_candidates?.Remove(component);
        if (s_instance == component) s_instance = null;
    }

    static void Record(T component)
    {
        s_instance = component;
        component.SceneObject.Persistent = true;
    }

    /// <summary>The first one standing in a loaded scene, including one whose creation hook has not run yet.</summary>
    static T? FindLoaded()
    {
        var candidates = s_candidates;
        if (candidates is null) return null;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.IsDestroyed || AttachedObject(c) is not { } obj) continue;
            if (!obj.IsDestroyed && obj.Scene.IsLoaded && obj.ActiveInHierarchy) return c;
        }
        return null;
    }

    static SceneObject? AttachedObject(Component c)
    {
        try { return c.SceneObject; }
        catch (InvalidOperationException) { return null; } // made but never added to an object
    }
}
