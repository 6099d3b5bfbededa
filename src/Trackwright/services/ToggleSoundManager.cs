using Trackwright.Engine;

namespace Trackwright;

/// <summary>Lets a gamepad work the mute toggle, on the toggle's object named "Mute".</summary>
public sealed class ToggleSoundManager : Component
{
    public const string ObjectName = "Mute";

    public AudioSource? clic;
    public AudioManager? audioListener;
    public Toggle? toggle;

    public void GamePadMuteUnMuteSound()
    {
        clic?.Play();
        if (audioListener is null || toggle is null) return;
        toggle.SetIsOnWithoutNotify(!toggle.isOn);
        audioListener.MuteUnmuteAudio(toggle.isOn);
    }
}
