using Trackwright.Engine;

namespace Trackwright;

/// <summary>Where a control opens another scene: by build index, or the open scene again (a restart).</summary>
public sealed class LoadAScene : Component
{
    public void LoadASceneWithThisNumber(int buildIndex) => StartSequence("E_Load", E_Load(World.LoadSceneAsync(buildIndex)));

    public void ReloadAScene() => StartSequence("E_Load", E_Load(World.LoadSceneAsync(World.ActiveScene.Name)));

    // The new scene takes over as soon as it has loaded: no progress display, no waiting for the player.
    static IEnumerator<Wait> E_Load(SceneLoadOperation? load)
    {
        if (load is not null) load.allowSceneActivation = true;
        yield break;
    }
}
