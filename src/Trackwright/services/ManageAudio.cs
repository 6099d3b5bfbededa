using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Fades the audio source on its object out and in (the menu music when a race loads and when the menu
/// opens) and plays numbered clips. Both fades speed up as they go and depend on the frame rate; starting
/// one cancels the other.
/// </summary>
public sealed class ManageAudio : Component
{
    public AudioSource? _audio;
    public float AudioRefVolume;
    public List<SoundClip?> list_Sounds = new();
    public List<AudioSource?> list_AudioSource = new();

    protected override void OnFirstEnabled()
    {
        _audio = GetComponent<AudioSource>();
        if (_audio is not null) AudioRefVolume = _audio.volume;
    }

    public void audioFadeOut()
    {
        StopAllSequences();
        if (_audio is not null) StartSequence("IE_FadeOut", IE_FadeOut(_audio));
    }

    public void audioFadeIn()
    {
        StopAllSequences();
        if (_audio is not null) StartSequence("IE_FadeIn", IE_FadeIn(_audio));
    }

    public void PlayASound(int index)
    {
        if (_audio is null || index < 0 || index >= list_Sounds.Count || list_Sounds[index] is not { } clip) return;
        _audio.PlayOneShot(clip, 1f);
    }

    public void PlayASoundFromAudioSource(int index)
    {
        if (index < 0 || index >= list_AudioSource.Count || list_AudioSource[index] is not { } source) return;
        source.Play();
    }

    IEnumerator<Wait> IE_FadeOut(AudioSource audio)
    {
        float t = 0f;
        while (audio.volume > 0.05f)
        {
            t += World.Clock.FrameTime * 0.01f;
            audio.volume += (0f - audio.volume) * t;
            yield return Wait.Frame;
        }
        audio.volume = 0f;
        audio.Stop();
    }

    IEnumerator<Wait> IE_FadeIn(AudioSource audio)
    {
        if (!audio.isPlaying) audio.Play();
        float t = 0f;
        while (audio.volume < AudioRefVolume - 0.05f)
        {
            t += World.Clock.FrameTime * 0.1f;
            audio.volume += (1f - audio.volume) * t;
            yield return Wait.Frame;
        }
        audio.volume = AudioRefVolume;
    }
}
