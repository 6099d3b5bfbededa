using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Fades a scene's music in when the scene opens and out as soon as another scene starts loading, through the
/// <see cref="ManageAudio"/> on the same object.
/// </summary>
public sealed class MusicFader : Component
{
    public ManageAudio? manageAudio;
    public bool b_FadingOut;

    protected override void OnFirstEnabled()
    {
        manageAudio ??= GetComponent<ManageAudio>();
        if (manageAudio?._audio is not { } audio) return;
        audio.volume = 0f;
        manageAudio.audioFadeIn();
    }

    protected override void OnFrame()
    {
        if (b_FadingOut || !World.IsLoadingScene || manageAudio is null) return;
        b_FadingOut = true;
        manageAudio.audioFadeOut();
    }
}
