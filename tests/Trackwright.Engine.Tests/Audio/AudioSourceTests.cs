/*
 * Checks when an audio source starts, ages, pauses and ends, and which voices it holds in the back
 * end meanwhile. Most tests build a rig, change a source between frames, step a fixed number of
 * frames, and then compare the source's own state with the back end's voice count or voice
 * settings. Checking both sides catches a voice that outlives its source's state, or the reverse.
 * The exceptions are the test of a world with no audio system installed, which uses a bare host,
 * and the range test, which needs no world.
 */
namespace Trackwright.Engine.Tests.Audio;

/// <summary>
/// The source's state machine on the silent back end. Frames are 0.02 s; a clip played between frames starts
/// aging in the frame after the one it started in, so after n frames it is (n - 1) * 0.02 s in.
/// </summary>
public class AudioSourceTests
{
    const float Dt = 0.02f;

    /// <summary>About 0.315 s: its end never falls on a frame boundary.</summary>
    static readonly SoundClip Short = new("short", new short[13892], 44100);

    /// <summary>
    /// Calls Play from inside a frame, where the other tests call it between frames. Source must be
    /// assigned before the chosen frame comes, since it is dereferenced without a check.
    /// </summary>
    sealed class PlayOnFrame : Component
    {
        public AudioSource? Source;
        public int PlayAtFrame = 2;
        protected internal override void OnFrame()
        {
            if (World.Clock.FrameCount == PlayAtFrame) Source!.Play();
        }
    }

    /// <summary>
    /// The clip ends in the first frame where age times pitch passes 0.315 s. At pitch 2 it is 7 *
    /// 0.04 = 0.28 s in after 8 frames and would be at 0.32 s after 9; at pitch 0.5 it goes from
    /// 0.31 s after 32 frames to 0.32 s after 33.
    /// </summary>
    [Theory]
    [InlineData(1f, 17)]
    [InlineData(2f, 9)]
    [InlineData(0.5f, 33)]
    public void Play_runs_a_clip_to_its_end_at_its_pitch(float pitch, int framesToEnd)
    {
        using var rig = new AudioRig(Dt);
        var s = rig.Source(Short);
        s.pitch = pitch;
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Same(Short, s.playingClip);

        rig.Host.Frames(framesToEnd - 1);
        Assert.True(s.isPlaying);
        Assert.Equal((framesToEnd - 2) * Dt * pitch, s.time, 4);
        Assert.Equal(1, rig.Backend.VoiceCount);

        rig.Host.Frame();
        Assert.False(s.isPlaying);
        Assert.Null(s.playingClip);
        Assert.Equal(0f, s.time);
        Assert.Equal(0, rig.Backend.VoiceCount);
    }

    [Fact]
    public void A_loop_plays_on_and_its_time_wraps()
    {
        using var rig = new AudioRig(Dt);
        var s = rig.Source(Short);
        s.loop = true;
        s.Play();
        // 41 frames make 0.80 s of play, which is two full passes of 0.315 s and about 0.17 s of
        // the third.
        rig.Host.Frames(41);
        Assert.True(s.isPlaying);
        Assert.Equal(40 * Dt % Short.Length, s.time, 3);
        Assert.True(rig.MainVoice(s).Loop);
        Assert.Equal(1, rig.Backend.VoiceCount);
    }

    [Fact]
    public void Pause_freezes_the_clip_and_UnPause_carries_on()
    {
        using var rig = new AudioRig(Dt);
        var s = rig.Source(Short);
        s.Play();
        rig.Host.Frames(6);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.True(s.isPaused);
        Assert.True(rig.MainVoice(s).Paused);

        rig.Host.Frames(50);
        Assert.True(s.isPaused);
        Assert.Equal(5 * Dt, s.time, 4);

        // The second Pause must change nothing: pauses do not stack, so a single UnPause is
        // enough. Resuming also costs no extra frame, so three more frames take the time from 5 to
        // 8 steps.
        s.Pause();
        s.UnPause();
        Assert.True(s.isPlaying);
        Assert.False(rig.MainVoice(s).Paused);
        rig.Host.Frames(3);
        Assert.Equal(8 * Dt, s.time, 4);
    }

    [Fact]
    public void Stop_ends_the_clip_and_every_one_shot_and_Play_restarts_from_the_beginning()
    {
        using var rig = new AudioRig(Dt);
        var s = rig.Source(Short);
        s.Play();
        s.PlayOneShot(AudioClips.Impact);
        rig.Host.Frames(4);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.False(s.isPaused);
        Assert.Equal(0, s.OneShotCount);
        Assert.Equal(0f, s.time);
        Assert.Equal(0, rig.Backend.VoiceCount);

        s.Play();
        rig.Host.Frames(4);
        s.Pause();
        // Play on a paused source starts over instead of resuming, and it must clear the pause and
        // replace the old voice, not add a second one.
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        Assert.False(rig.MainVoice(s).Paused);
        Assert.Equal(1, rig.Backend.VoiceCount);
    }

    [Fact]
    public void A_one_shot_sounds_over_the_clip_at_the_scaled_volume_and_ends_by_itself()
    {
        using var rig = new AudioRig(Dt);
        var s = rig.Source(Short);
        s.volume = 0.8f;
        s.loop = true;
        s.PlayOneShot(AudioClips.Click, 0.5f);
        // A one-shot alone makes isPlaying true, while playingClip refers to the main clip only
        // and stays null. Its volume is the source's times the scale: 0.8 * 0.5 = 0.4.
        Assert.True(s.isPlaying);
        Assert.Null(s.playingClip);
        Assert.Equal(0.4f, rig.OneShotVoice(s, 0).Volume, 5);

        s.Play();
        Assert.Equal(2, rig.Backend.VoiceCount);
        // Four frames age the click by 0.06 s, so it is over. The source's loop flag keeps the
        // main clip going but must not repeat the one-shot.
        rig.Host.Frames(4);                   // the click is 0.04 s long
        Assert.Equal(0, s.OneShotCount);
        Assert.True(s.isPlaying);
        Assert.Equal(1, rig.Backend.VoiceCount);

        s.Stop();
        s.PlayOneShot(AudioClips.Impact);
        s.Pause();
        Assert.False(s.isPlaying);
        rig.Host.Frames(100);
        Assert.Equal(1, s.OneShotCount);      // a paused one-shot does not run out
        s.UnPause();
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Too_many_one_shots_replace_the_oldest()
    {
        using var rig = new AudioRig(Dt);
        var s = rig.Source();
        for (int i = 0; i < AudioSource.MaxOneShots; i++) s.PlayOneShot(AudioClips.Impact);
        // The voice ids are read before the overflow, because dropping the oldest shifts the rest
        // down one index: the former second is then found at 0 and the new click at the last
        // index.
        int oldest = s.OneShotVoice(0), second = s.OneShotVoice(1);
        s.PlayOneShot(AudioClips.Click);
        Assert.Equal(AudioSource.MaxOneShots, s.OneShotCount);
        Assert.Equal(AudioSource.MaxOneShots, rig.Backend.VoiceCount);
        Assert.False(rig.Backend.TryGetVoice(oldest, out _));
        Assert.Equal(second, s.OneShotVoice(0));
        Assert.Same(AudioClips.Click, rig.OneShotVoice(s, AudioSource.MaxOneShots - 1).Clip);
    }

    [Fact]
    public void A_muted_source_plays_on_in_silence()
    {
        using var rig = new AudioRig(Dt);
        var s = rig.Source(AudioClips.Skid);
        s.loop = true;
        s.volume = 0.7f;
        s.Play();
        s.PlayOneShot(AudioClips.Impact);
        // Muting must reach the main voice and the one-shots alike without stopping the clock, so
        // the clip is still ten steps in after eleven frames.
        s.mute = true;
        rig.Host.Frames(11);
        Assert.True(s.isPlaying);
        Assert.Equal(10 * Dt, s.time, 4);
        Assert.Equal(0f, s.EffectiveVolume);
        Assert.Equal(0f, rig.MainVoice(s).Volume);
        Assert.Equal(0f, rig.OneShotVoice(s, 0).Volume);

        s.mute = false;
        rig.Host.Frame();
        Assert.Equal(0.7f, s.EffectiveVolume, 5);
        Assert.Equal(0.7f, rig.MainVoice(s).Volume, 5);
    }

    [Fact]
    public void A_source_that_is_not_active_and_enabled_does_not_start_and_disabling_stops_it()
    {
        using var rig = new AudioRig(Dt);
        var s = rig.Source(Short);
        // Play and PlayOneShot on a disabled source are dropped, not queued: nothing may sound,
        // and enabling it later needs a new Play.
        s.enabled = false;
        s.Play();
        s.PlayOneShot(AudioClips.Click);
        Assert.False(s.isPlaying);
        Assert.Equal(0, rig.Backend.VoiceCount);

        s.enabled = true;
        s.Play();
        s.SceneObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, rig.Backend.VoiceCount);
        s.SceneObject.SetActive(true);
        Assert.False(s.isPlaying);            // it does not come back by itself

        s.Play();
        rig.World.Destroy(s.SceneObject);
        // The frame gives the world the chance to carry out the destruction before the voice and
        // the source's registration are checked.
        rig.Host.Frame();
        Assert.False(s.isPlaying);
        Assert.Equal(0, rig.Backend.VoiceCount);
        Assert.Equal(0, rig.Audio.SourceCount);
    }

    [Fact]
    public void PlayWhenEnabled_starts_the_clip_each_time_the_source_comes_on()
    {
        using var rig = new AudioRig(Dt);
        var o = new SceneObject(rig.World, "engine");
        // The object is switched off before the component is added, so that clip, loop and
        // playWhenEnabled are all set by the time the source first comes on.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.clip = AudioClips.Engine;
        s.loop = true;
        s.playWhenEnabled = true;
        Assert.False(s.isPlaying);

        o.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.True(rig.MainVoice(s).Loop);
        rig.Host.Frames(10);
        // Going off and on again gives a fresh start at time 0, not a continuation from the ten
        // frames already played.
        o.SetActive(false);
        o.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Without_a_clip_nothing_plays()
    {
        using var rig = new AudioRig(Dt);
        var s = rig.Source();
        s.Play();
        s.PlayOneShot(null);
        Assert.False(s.isPlaying);
        Assert.Equal(0, rig.Backend.VoiceCount);
    }

    [Fact]
    public void A_clip_started_inside_a_frame_starts_aging_in_the_next_one()
    {
        using var rig = new AudioRig(Dt);
        var s = rig.Source(Short);
        new SceneObject(rig.World, "player").AddComponent(new PlayOnFrame { Source = s, PlayAtFrame = 2 });
        // The time is still 0 after the third frame and one step after the fourth, so the frame in
        // which Play was called does not count towards the clip's age.
        rig.Host.Frames(3);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        rig.Host.Frame();
        Assert.Equal(Dt, s.time, 5);
    }

    [Fact]
    public void A_world_without_an_audio_system_gets_a_silent_one()
    {
        // No Install callback here, so the audio system found below was added on behalf of the
        // source. Thirty frames, 0.58 s of play, show that it is also updated and ends the clip.
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = Dt });
        var s = new SceneObject(host.World, "s").AddComponent<AudioSource>();
        s.clip = Short;
        s.Play();
        var audio = host.World.GetSystem<AudioSystem>();
        Assert.NotNull(audio);
        Assert.IsType<SilentAudioBackend>(audio.Backend);
        host.Frames(30);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// Numbers outside the range are clamped to the nearest limit. The source is new in each case,
    /// so a NaN row expects the value the property had from the start, such as 50 for maxDistance.
    /// </summary>
    [Theory]
    [InlineData("volume", 1.5f, 1f)]
    [InlineData("volume", -0.5f, 0f)]
    [InlineData("volume", float.NaN, 1f)]
    [InlineData("pitch", 9f, 3f)]
    [InlineData("pitch", -1f, 0f)]
    [InlineData("pitch", float.NaN, 1f)]
    [InlineData("spatialBlend", 2f, 1f)]
    [InlineData("panStereo", -4f, -1f)]
    [InlineData("minDistance", -3f, 0.001f)]
    [InlineData("maxDistance", float.NaN, 50f)]
    public void Settings_stay_in_range_and_ignore_not_a_number(string property, float value, float expected)
    {
        var s = new AudioSource();
        // Looked up by name, so renaming one of these properties breaks its rows at run time and
        // not at compile time.
        var p = typeof(AudioSource).GetProperty(property)!;
        p.SetValue(s, value);
        Assert.Equal(expected, (float)p.GetValue(s)!, 5);
    }
}
