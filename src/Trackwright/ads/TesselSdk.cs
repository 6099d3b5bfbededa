using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The ad mediator every placement reaches through <see cref="Instance"/>. It lives on an object of the first
/// scene and stays across scene loads. For now it only logs what it is asked for; the provider rotation,
/// fail-over and the AdMob adapter come with the monetisation work.
/// </summary>
public sealed class TesselSdk : Component
{
    // One game runs its world on one thread; keeping the holder per thread stops side-by-side test worlds
    // from seeing each other's mediator.
    [ThreadStatic] static TesselSdk? s_instance;
    [ThreadStatic] static List<TesselSdk>? s_candidates;

    static TesselSdk() => World.RegisterStaticReset(static () =>
    {
        s_instance = null;
        s_candidates = null;
    });

    public TesselSdk() => (s_candidates ??= new List<TesselSdk>()).Add(this);

    /// <summary>The mediator, found in the loaded scenes the first time it is asked for; none when there is none.</summary>
    public static TesselSdk? Instance
    {
        get
        {
            if (s_instance is { IsDestroyed: true }) s_instance = null;
            if (s_instance is null && FindLoaded() is { } found)
            {
                s_instance = found;
                found.SceneObject.Persistent = true;
            }
            return s_instance;
        }
    }

    protected override void OnCreate()
    {
        if (s_instance is { IsDestroyed: true }) s_instance = null;
        if (s_instance is null)
        {
            s_instance = this;
            SceneObject.Persistent = true;
        }
        else if (s_instance != this)
        {
            // A later scene's copy gives way, so the first mediator keeps its state for the whole run.
            World.Destroy(SceneObject);
        }
    }

    protected override void OnDestroyed()
    {
        s_candidates?.Remove(this);
        if (s_instance == this) s_instance = null;
    }

    public void ShowSequence(int sequenceId) => World.Log.Write("TesselSdk : ShowSequence " + sequenceId);

    public void HideBanner() => World.Log.Write("TesselSdk : HideBanner");

    /// <summary>The first mediator standing in a loaded scene, including one whose creation hook has not run yet.</summary>
    static TesselSdk? FindLoaded()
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
