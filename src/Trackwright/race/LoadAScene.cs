using Trackwright.Engine;

namespace Trackwright;

/// <summary>Opens another scene for a control: by build index, or the open scene again (restarting a race).</summary>
public sealed class LoadAScene : Component
{
    public void LoadASceneWithThisNumber(int buildIndex) => StartSequence("I_LoadScene", I_LoadScene(() => World.LoadSceneAsync(buildIndex)));

    public void ReloadAScene()
    {
        string name = World.ActiveScene.Name;
        StartSequence("I_LoadScene", I_LoadScene(() => World.LoadSceneAsync(name)));
    }

    // No progress display and no waiting for the player: the new scene takes over as soon as it is built.
    static IEnumerator<Wait> I_LoadScene(Func<SceneLoadOperation?> begin)
    {
        var op = begin();
        if (op is null) yield break;
        op.allowSceneActivation = false;
        op.allowSceneActivation = true;
        while (!op.isDone) yield return Wait.Frame;
    }
}
