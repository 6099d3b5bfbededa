/*
 * Checks the music component's fades and its playing of sounds by index. Music builds a source and
 * a ManageAudio on one object and runs a frame before playback starts, so the component has found
 * the source and noted its reference volume. Fades run as named sequences that advance with the
 * host's frames, so tests step the host and then look at the source's volume or ask whether a
 * sequence is still running. Starting one fade has to end the other, since both change the same
 * volume.
 */
using Trackwright.Engine;

namespace Trackwright.Tests.Services;

public class ManageAudioTests
{
    static (ServicesRig rig, ManageAudio manage, AudioSource source) Music(float volume = 0.6f, bool playing = true)
    {
        var rig = new ServicesRig();
        var obj = rig.Object("Music");
        var source = obj.AddComponent(new AudioSource { clip = AudioClips.MenuLoop, loop = true, volume = volume });
        var manage = obj.AddComponent<ManageAudio>();
        // Index 0 is a real clip and index 1 an empty entry, which the tests of PlayASound rely
        // on.
        manage.list_Sounds.AddRange(new SoundClip?[] { AudioClips.Click, null });
        // The source already has its volume when this frame runs; that volume becomes the level a
        // fade-in returns to.
        rig.Host.Frame();
        if (playing) source.Play();
        return (rig, manage, source);
    }

    [Fact]
    public void The_reference_volume_is_the_source_s_when_first_enabled()
    {
        var (rig, manage, source) = Music(volume: 0.6f);
        using var _ = rig;
        Assert.Same(source, manage._audio);
        Assert.Equal(0.6f, manage.AudioRefVolume);
    }

    [Fact]
    public void A_fade_out_speeds_up_ends_at_silence_and_stops_the_music()
    {
        var (rig, manage, source) = Music();
        using var _ = rig;
        manage.audioFadeOut();
        var volumes = new List<float>();
        // The condition also records the volume each time it is checked, which gives one sample a
        // frame, about 60 a second.
        Assert.True(rig.Host.RunUntil(() => { volumes.Add(source.volume); return !source.isPlaying; }, 10f), "the fade-out never ended");
        Assert.Equal(0f, source.volume);
        // Each frame takes a larger share than the last: the first second loses less than the next.
        float lostFirst = 0.6f - volumes[60], lostSecond = volumes[60] - volumes[120];
        Assert.True(lostSecond > lostFirst, $"the fade does not speed up: {lostFirst} then {lostSecond}");
        // Between 120 and 300 samples, that is two to five seconds.
        Assert.InRange(volumes.Count / 60f, 2f, 5f);
    }

    [Fact]
    public void A_fade_in_starts_a_silent_source_and_ends_on_the_reference_volume()
    {
        var (rig, manage, source) = Music(volume: 0.6f, playing: false);
        using var _ = rig;
        // Silenced after the reference volume was taken, so the fade-in still has 0.6 to aim for.
        source.volume = 0f;
        manage.audioFadeIn();
        Assert.True(source.isPlaying);
        // Waits for the sequence itself to end and not for a volume, so the exact level checked
        // next is the final one.
        Assert.True(rig.Host.RunUntil(() => !manage.IsSequenceRunning("IE_FadeIn"), 5f), "the fade-in never ended");
        Assert.Equal(0.6f, source.volume);
    }

    [Fact]
    public void A_fade_out_started_during_a_fade_in_stops_it_where_it_was()
    {
        var (rig, manage, source) = Music(volume: 0.6f);
        using var _ = rig;
        source.volume = 0f;
        manage.audioFadeIn();
        rig.Host.Frames(10);
        float reached = source.volume;
        // Makes sure that the fade-in is caught midway: already audible, but not yet at 0.6.
        Assert.InRange(reached, 0.01f, 0.55f);
        manage.audioFadeOut();
        Assert.False(manage.IsSequenceRunning("IE_FadeIn"));
        rig.Host.Frame();
        // One frame is enough to tell: with the fade-in still running, the volume could rise above
        // the level it had reached.
        Assert.True(source.volume < reached, "the fade-in still raises the volume");
        manage.audioFadeIn(); // and the other way round
        Assert.False(manage.IsSequenceRunning("IE_FadeOut"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]  // an empty entry
    [InlineData(2, 0)]  // past the end
    [InlineData(-1, 0)]
    public void PlayASound_plays_only_a_clip_that_is_there(int index, int oneShots)
    {
        var (rig, manage, source) = Music();
        using var _ = rig;
        manage.PlayASound(index);
        // One-shots are counted apart from the looping clip, so the count shows the sound even
        // though the music was already playing.
        Assert.Equal(oneShots, source.OneShotCount);
        Assert.NotNull(source.playingClip); // over the music, never instead of it
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    public void PlayASoundFromAudioSource_starts_only_a_source_that_is_there(int index, bool plays)
    {
        var (rig, manage, _) = Music();
        using var __ = rig;
        var other = rig.Object("Other").AddComponent(new AudioSource { clip = AudioClips.Click });
        // Index 0 is a real source, index 1 an empty entry and index 5 lies past the end; neither
        // of the last two may throw or start the real one.
        manage.list_AudioSource.AddRange(new AudioSource?[] { other, null });
        manage.PlayASoundFromAudioSource(index);
        Assert.Equal(plays, other.isPlaying);
    }

    [Fact]
    public void Without_an_audio_source_nothing_fades_or_plays()
    {
        using var rig = new ServicesRig();
        var manage = rig.Object().AddComponent<ManageAudio>();
        manage.list_Sounds.Add(AudioClips.Click);
        rig.Host.Frame();
        manage.audioFadeOut();
        manage.audioFadeIn();
        manage.PlayASound(0);
        // The clip at index 0 is valid, so only the missing source can keep these calls from
        // starting a sequence or a voice.
        Assert.Equal(0, rig.World.RunningSequenceCount);
        Assert.Equal(0, rig.Backend.VoiceCount);
    }
}
