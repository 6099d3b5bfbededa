/*
 * Exercises the silent and raylib audio back ends through voice handles: starting, changing,
 * pausing and giving them back. The silent one is checked by the state it records, the raylib one
 * by the energy OutputCapture sums per channel from the real mix. Those sums are static, so a test
 * attaches first, resets before each new measurement and detaches in a finally block. Sound moves
 * on only while something keeps feeding the back end, either the pump helpers or a host's frames.
 */
using System.Numerics;
using Raylib_cs;

namespace Trackwright.Engine.Tests.Audio;

/// <summary>
/// xUnit pairs this marker with the test class by the string, so both must match; the device and
/// OutputCapture's totals are shared by the whole process, hence no parallel runs.
/// </summary>
[CollectionDefinition("raylib audio device", DisableParallelization = true)]
public sealed class RaylibAudioCollection;

public class SilentAudioBackendTests
{
    [Fact]
    public void It_accepts_everything_and_remembers_what_each_voice_was_told()
    {
        using var b = new SilentAudioBackend();
        int loop = b.StartVoice(AudioClips.Engine, true, 0.5f, 1.2f, -0.3f);
        int shot = b.StartVoice(AudioClips.Impact, false, 1f, 1f, 0f);
        // Zero is the answer when no voice could be started, so a live handle must differ from it.
        Assert.NotEqual(0, loop);
        Assert.NotEqual(loop, shot);

        b.SetVoice(loop, 0.25f, 2f, 0.5f);
        b.PauseVoice(loop);
        Assert.True(b.TryGetVoice(loop, out var v));
        // Clip and loop flag date from StartVoice, the three numbers from SetVoice, and Paused
        // from PauseVoice.
        Assert.Equal(new SilentVoice(AudioClips.Engine, true, 0.25f, 2f, 0.5f, Paused: true), v);

        b.StopVoice(loop);
        b.ReleaseVoice(shot);
        Assert.Equal(0, b.VoiceCount);
        b.SetVoice(loop, 1f, 1f, 0f);     // stale handles are ignored
        b.ResumeVoice(12345);
        Assert.False(b.TryGetVoice(loop, out _));
        Assert.False(b.IsAvailable);
    }
}

[Collection("raylib audio device")]
public class RaylibAudioBackendTests
{
    [Fact]
    public void Without_a_device_it_is_unavailable_and_every_call_is_harmless()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        bool closed = false;
        // The injected delegates imitate a missing device on any machine and record whether
        // closing was attempted.
        var b = new RaylibAudioBackend(log, openDevice: () => false, closeDevice: () => closed = true);

        Assert.False(b.IsAvailable);
        Assert.True(lines.Contains("no audio device"));
        Assert.Equal(0, b.StartVoice(AudioClips.Engine, true, 1f, 1f, 0f));
        Assert.Equal(0, b.StartVoice(AudioClips.Impact, false, 1f, 1f, 0f));
        b.SetVoice(1, 1f, 1f, 0f);
        b.PauseVoice(1);
        b.ResumeVoice(1);
        b.StopVoice(1);
        b.ReleaseVoice(1);
        b.Update();
        // The volume is remembered even with no device to apply it to.
        b.MasterVolume = 0.4f;
        Assert.Equal(0.4f, b.MasterVolume);
        Assert.Equal(0, b.VoiceCount);
        b.Dispose();
        b.Dispose();
        Assert.False(closed);               // a device that never opened is not closed
    }

    [Fact]
    public void OpenOrSilent_never_hands_out_a_back_end_that_cannot_play()
    {
        bool playable;
        // The probe is disposed before the next line opens a back end of its own. A null device is
        // available but not real-time, so it counts as unplayable and the silent back end is
        // expected.
        using (var probe = new RaylibAudioBackend()) playable = probe.IsAvailable && probe.RunsInRealTime;
        using var b = RaylibAudioBackend.OpenOrSilent();
        if (playable) Assert.True(b is RaylibAudioBackend { IsAvailable: true, RunsInRealTime: true }, b.GetType().Name);
        else Assert.IsType<SilentAudioBackend>(b);
    }

    [AudioDeviceFact]
    public void Loops_reach_the_output_on_the_side_they_are_panned_to_and_stop_cleanly()
    {
        using var b = new RaylibAudioBackend();
        Assert.True(b.IsAvailable);
        OutputCapture.Attach();
        try
        {
            int v = b.StartVoice(AudioClips.Engine, loop: true, 1f, 1f, pan: -1f);
            Assert.NotEqual(0, v);
            // Energy is a sum of squared samples: 100 frames at 0.1 add up to about 1. The pump
            // also returns on timeout, so the condition is asserted again afterwards.
            var (l, r) = OutputCapture.PumpUntil(b, (l, _) => l > 1);
            Assert.True(l > 1, $"left energy {l}");
            // A thousandth of the energy is about 3% of the amplitude.
            Assert.True(r < l * 1e-3, $"right {r} against left {l}");

            b.SetVoice(v, 1f, 2.5f, pan: 1f);
            b.Update();
            // Without this reset, after the new pan is applied, the left energy gathered earlier
            // would stay in the sum and fail the comparison below.
            OutputCapture.Reset();
            (l, r) = OutputCapture.PumpUntil(b, (_, r) => r > 1);
            Assert.True(r > 1, $"right energy {r}");
            Assert.True(l < r * 1e-2, $"left {l} against right {r}");

            b.PauseVoice(v);
            OutputCapture.Reset();
            (l, r) = OutputCapture.PumpFor(b, 100);
            // The 6 is decimal places: the sum must round to zero.
            Assert.Equal(0, l + r, 6);
            b.ResumeVoice(v);
            OutputCapture.Reset();
            (l, r) = OutputCapture.PumpUntil(b, (l, r) => l + r > 1);
            Assert.True(l + r > 1);

            b.StopVoice(v);
            Assert.Equal(0, b.VoiceCount);
            OutputCapture.Reset();
            (l, r) = OutputCapture.PumpFor(b, 100);
            Assert.Equal(0, l + r, 6);
        }
        finally { OutputCapture.Detach(); }
    }

    [AudioDeviceFact]
    public void One_shots_play_out_and_give_their_voice_back()
    {
        using var b = new RaylibAudioBackend();
        OutputCapture.Attach();
        try
        {
            var voices = new List<int>();
            for (int i = 0; i < 3; i++) voices.Add(b.StartVoice(AudioClips.Impact, loop: false, 1f, 1f, 0f));
            Assert.DoesNotContain(0, voices);
            Assert.Equal(3, voices.Distinct().Count());
            Assert.Equal(3, b.VoiceCount);
            // The predicate ignores energy and waits for the pump's Update calls to give back
            // finished voices, for about 5 seconds at most.
            var (l, r) = OutputCapture.PumpUntil(b, (_, _) => b.VoiceCount == 0, 5000);
            Assert.Equal(0, b.VoiceCount);
            Assert.True(l > 0.1 && r > 0.1, $"left {l}, right {r}");

            b.StopVoice(voices[0]);          // stale: already given back
            int again = b.StartVoice(AudioClips.Impact, loop: false, 1f, 1f, 0f);
            // Handles are not reused here, otherwise a stale one could stop somebody else's new
            // sound.
            Assert.DoesNotContain(again, voices);
            b.StopVoice(again);
            Assert.Equal(0, b.VoiceCount);
        }
        finally { OutputCapture.Detach(); }
    }

    [AudioDeviceFact]
    public void A_null_device_is_recognised_as_faster_than_real_time()
    {
        using var b = new RaylibAudioBackend();
        Assert.True(b.IsAvailable);
        // Where another output may exist the speed is not asserted, only that the device opens.
        if (AudioDeviceFactAttribute.OnlyNullDevice) Assert.False(b.RunsInRealTime);
    }

    [AudioDeviceFact]
    public void The_global_volume_is_the_device_master_volume()
    {
        using var b = new RaylibAudioBackend();
        b.MasterVolume = 0.25f;
        Assert.Equal(0.25f, Raylib.GetMasterVolume(), 5);
        // An out-of-range 3 must reach the device as 1, read back from raylib itself rather than
        // from the back end's property.
        b.MasterVolume = 3f;
        Assert.Equal(1f, Raylib.GetMasterVolume(), 5);
    }

    [AudioDeviceFact]
    public void A_world_plays_its_sources_through_the_device()
    {
        using var backend = new RaylibAudioBackend();
        using var host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = 0.02f,
            Install = w => w.AddSystem(new AudioSystem(w, backend)),
        });
        new SceneObject(host.World, "camera").AddComponent<AudioListener>();
        var car = new SceneObject(host.World, "car");
        // Three units to the listener's left with full spatial blend, so the right channel should
        // stay nearly silent.
        car.Transform.Position = new Vector3(-3, 0, 0);
        var engine = car.AddComponent<AudioSource>();
        engine.clip = AudioClips.Engine;
        engine.loop = true;
        engine.spatialBlend = 1f;
        engine.Play();

        OutputCapture.Attach();
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            (double l, double r) e = default;
            while (clock.ElapsedMilliseconds < 3000 && e.l < 1)
            {
                host.Frame();
                // Pitch climbs from 0.5 to 2.48 over 100 frames, then wraps (frame 25 gives 1.0);
                // these changes must keep the one voice counted below.
                engine.pitch = 0.5f + (host.World.Clock.FrameCount % 100) / 50f;
                e = OutputCapture.Energy();
                Thread.Sleep(2);
            }
            Assert.True(e.l > 1, $"left energy {e.l}");
            Assert.True(e.r < e.l * 1e-3, $"right {e.r} against left {e.l}");
            Assert.Equal(1, backend.VoiceCount);
        }
        finally { OutputCapture.Detach(); }
        engine.Stop();
        // Stop has to give the voice back at once, as no frame runs in between.
        Assert.Equal(0, backend.VoiceCount);
    }
}
