using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Opens the menu scene. The menu starts building in the background as soon as the splash is first enabled and
/// takes over once the logo has played for <see cref="logoSeconds"/>, so the splash is seen and never stalls.
/// </summary>
public sealed class Splash : Component
{
    public float logoSeconds = 1.6f;

    protected override void OnFirstEnabled() => StartSequence("I_OpenMenu", I_OpenMenu());

    IEnumerator<Wait> I_OpenMenu()
    {
        var op = World.LoadSceneAsync(MenuScene.Name);
        if (op is null) yield break;
        op.allowSceneActivation = false;
        float shownUntil = World.Clock.SinceStart + logoSeconds;
        while (World.Clock.SinceStart < shownUntil) yield return Wait.Frame;
        op.allowSceneActivation = true;
    }
}
