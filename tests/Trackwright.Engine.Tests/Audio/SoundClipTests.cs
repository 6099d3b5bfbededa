/*
 * These tests check the game's synthesised sound clips, the registry that hands them out by name,
 * and the clip type that holds samples and writes WAV files. Most fetch a clip from AudioClips and
 * measure its samples with the helpers imported from ClipAnalysis, comparing level, pitch or seam
 * with a permitted range instead of stored audio. The last two build small clips by hand, so exact
 * bytes and error cases can be checked. No test depends on another having run.
 */
using static Trackwright.Engine.Tests.Audio.ClipAnalysis;

namespace Trackwright.Engine.Tests.Audio;

public class SoundClipTests
{
    // name, length in seconds, loops, RMS range (full scale)
    public static TheoryData<string, float, bool, float, float> StandardClips => new()
    {
        { "engine", 2f, true, 0.12f, 0.35f },
        { "skid", 2f, true, 0.06f, 0.25f },
        { "impact", 0.5f, false, 0.04f, 0.25f },
        { "countdown1", 0.25f, false, 0.1f, 0.35f },
        { "countdown2", 0.25f, false, 0.1f, 0.35f },
        { "countdown3", 0.25f, false, 0.1f, 0.35f },
        { "countdownGo", 0.8f, false, 0.1f, 0.35f },
        { "click", 0.04f, false, 0.02f, 0.2f },
        { "menuLoop", 8f, true, 0.05f, 0.3f },
    };

    /// <summary>
    /// Each row of StandardClips runs as its own case. The rows are typed by hand and not read from
    /// the registry, so a new clip gets these level and length checks only once it has a row.
    /// </summary>
    [Theory]
    [MemberData(nameof(StandardClips))]
    public void Standard_clips_are_clean_and_at_a_sensible_level(string name, float length, bool loops, float minRms, float maxRms)
    {
        var clip = AudioClips.Get(name);
        var s = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(length, clip.Length, 3);
        Assert.Equal(loops, clip.IsLoopable);
        Assert.InRange(Peak(s), 0.3f, 0.9f);          // headroom, never clipped
        Assert.InRange(Math.Abs(Mean(s)), 0f, 0.0015f); // no DC offset
        Assert.InRange(Rms(s), minRms, maxRms);
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("skid")]
    [InlineData("menuLoop")]
    public void Loops_run_seamlessly_from_their_end_into_their_start(string name)
    {
        var s = AudioClips.Get(name).Samples;
        // The samples are 16-bit, but C# subtracts shorts as ints, so even a jump from -32768 to
        // 32767 gives 65535 without wrapping.
        int wrap = Math.Abs(s[0] - s[^1]);
        // The jump across the seam is an ordinary one for this sound, not a click.
        Assert.True(wrap <= StepQuantile(s, 0.99), $"seam jump {wrap} vs 99th percentile {StepQuantile(s, 0.99)}");
    }

    [Theory]
    [InlineData("impact")]
    [InlineData("countdown1")]
    [InlineData("countdownGo")]
    [InlineData("click")]
    public void One_shots_start_and_end_on_silence(string name)
    {
        var s = AudioClips.Get(name).Samples;
        // The cast to int comes before Math.Abs because Math.Abs on a short throws for -32768,
        // which has no positive 16-bit counterpart.
        Assert.InRange(Math.Abs((int)s[0]), 0, 100);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 100);
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("skid")]
    public void Loops_can_be_pitched_up_two_and_a_half_times_without_folding_over(string name)
    {
        // Content above 44100 / 2 / 2.5 Hz would alias when the loop is resampled at pitch 2.5.
        Assert.InRange(LevelAbove(AudioClips.Get(name), 8820f), 0f, 0.01f);
    }

    [Fact]
    public void The_engine_fires_at_a_low_rumble_rate()
    {
        var s = AudioClips.Engine.Samples;
        int best = 0;
        double bestCorrelation = double.MinValue;
        // Integer division makes the lags run from 551 to 801 samples, which is 80 Hz down to 55
        // Hz. The window is narrow on purpose: a 60 Hz pulse repeats every 735 samples, and its
        // double at 1470 also correlates well but lies outside.
        for (int lag = 44100 / 80; lag <= 44100 / 55; lag++)
        {
            double c = LoopCorrelation(s, lag);
            if (c > bestCorrelation) (best, bestCorrelation) = (lag, c);
        }
        // The range 58 to 62 Hz accepts lags from 712 to 760 samples.
        Assert.InRange(44100f / best, 58f, 62f);
        // Some lag wins even in a sound with no pulse, so the winner must also correlate strongly.
        Assert.True(bestCorrelation > 0.5, $"firing pulse correlation {bestCorrelation}");
    }

    [Fact]
    public void The_go_tone_is_higher_and_longer_than_the_steps()
    {
        var step = AudioClips.Countdown1;
        var go = AudioClips.CountdownGo;
        // Steps one and three must match sample for sample, so measuring the first also covers the
        // third.
        Assert.Equal(step.Samples.ToArray(), AudioClips.Countdown3.Samples.ToArray());
        Assert.True(go.Length >= 2 * step.Length, $"go {go.Length} s, step {step.Length} s");
        float stepPitch = CrossingsPerSecond(step.Samples, step.SampleRate);
        float goPitch = CrossingsPerSecond(go.Samples, go.SampleRate);
        Assert.InRange(stepPitch, 800f, 960f);
        // The limit follows the measured step: at 880 Hz the go tone must exceed 1320 Hz.
        Assert.True(goPitch > 1.5f * stepPitch, $"go {goPitch} Hz, step {stepPitch} Hz");
    }

    [Fact]
    public void Synthesis_is_deterministic_and_the_registry_builds_each_clip_once()
    {
        // Both clips come straight from the synthesiser, so this compares two separate runs and
        // not one cached clip with itself.
        Assert.Equal(SoundSynth.Skid().Samples.ToArray(), SoundSynth.Skid().Samples.ToArray());
        Assert.Equal(SoundSynth.Impact().Samples.ToArray(), AudioClips.Impact.Samples.ToArray());
        Assert.Same(AudioClips.Get("engine"), AudioClips.Engine);
        Assert.All(AudioClips.Names, n => Assert.Same(AudioClips.Get(n), AudioClips.Get(n)));
        // Two names that led to the same clip would make the distinct count smaller than the name
        // count.
        Assert.Equal(AudioClips.Names.Count, AudioClips.Names.Select(AudioClips.Get).Distinct().Count());
    }

    [Fact]
    public void Unknown_names_are_reported_not_guessed()
    {
        // Lookup is case-sensitive: "engine" is registered, "Engine" is not.
        Assert.False(AudioClips.TryGet("Engine", out _));
        Assert.False(AudioClips.TryGet(null!, out _));
        Assert.Throws<KeyNotFoundException>(() => AudioClips.Get("horn"));
    }

    [Fact]
    public void A_clip_owns_a_copy_of_its_samples_and_rejects_nonsense()
    {
        var samples = new short[] { 1, 2, 3 };
        var clip = new SoundClip("c", samples, 8000);
        // Changing the caller's array after construction must not reach the clip, so its first
        // sample stays 1.
        samples[0] = 99;
        Assert.Equal(1, clip.Samples[0]);
        Assert.Equal(3f / 8000, clip.Length, 6);
        // Assert.Throws accepts the exact exception type only, so throwing a subclass of
        // ArgumentException here would fail the test.
        Assert.Throws<ArgumentException>(() => new SoundClip("empty", Array.Empty<short>()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundClip("rate", samples, 0));
    }

    [Fact]
    public void WriteWav_writes_a_standard_mono_16_bit_file()
    {
        // Five samples take 10 bytes after the 44-byte header, 54 in all. The two extremes show
        // that full-scale values survive the trip to disk.
        var clip = new SoundClip("t", new short[] { 0, 1000, -1000, short.MaxValue, short.MinValue }, 22050);
        string path = Path.Combine(Path.GetTempPath(), $"tw-clip-{Guid.NewGuid():N}.wav");
        try
        {
            clip.WriteWav(path);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(44 + 10, bytes.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // The RIFF size field leaves out the 8 bytes of the tag and the field itself, so it
            // holds 46 here.
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 20));      // PCM
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));      // mono
            Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
            // This is 22050 samples times 2 bytes for one channel, not a sample rate.
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 28));  // bytes per second
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
            Assert.Equal(10, BitConverter.ToInt32(bytes, 40));
            for (int i = 0; i < clip.SampleCount; i++) Assert.Equal(clip.Samples[i], BitConverter.ToInt16(bytes, 44 + 2 * i));
        }
        finally { File.Delete(path); }
    }
}
