using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The first page the game shows. It can wipe the settings store for a clean start, stays a moment, marks that
/// no race scene is open and loads the scene that follows it in the build.
/// </summary>
public sealed class InitPage : Component
{
    public float WaitDuration = 2f;
    public bool ForceSettingsInitialization;

    protected override void OnCreate()
    {
        if (ForceSettingsInitialization) World.Store.DeleteAll();
        StartSequence("I_Boot", I_Boot());
    }

    IEnumerator<Wait> I_Boot()
    {
        yield return Wait.Seconds(WaitDuration);
        World.Store.SetInt("WeAreOnTrack", 0);
        World.LoadScene(1);
    }
}
