/*
 * Checks the resampler that feeds a looping clip to the output block by block: Start picks the
 * clip, gain and pitch, SetTarget changes gain or pitch, and the next Fill moves to the new values
 * across its block. The tests join successive blocks or inspect single ones, using a pure sine so
 * that a click shows up as a step too large for the wave itself.
 */
namespace Trackwright.Engine.Tests.Audio;

public class LoopResamplerTests
{
    const int Rate = 44100;

    /// <summary>A loop of exactly 100 cycles of a 441 Hz sine at half scale.</summary>
    static SoundClip Sine()
    {
        // 100 samples per cycle, 10000 in all. Whole cycles let the end run into the start without
        // a step, so a jump at the wrap is the resampler's doing.
        var s = new short[Rate / 441 * 100];
        for (int i = 0; i < s.Length; i++) s[i] = (short)Math.Round(16384 * Math.Sin(2 * Math.PI * 441 * i / Rate));
        return new SoundClip("sine", s, Rate, isLoopable: true);
    }

    /// <summary>The largest jump a 441 Hz half-scale sine makes per sample at this pitch, plus rounding.</summary>
    static int SineStep(float pitch) => (int)Math.Ceiling(16384 * 2 * Math.PI * 441 * pitch / Rate) + 2;

    [Fact]
    public void At_pitch_one_blocks_replay_the_clip_and_wrap_round_its_end()
    {
        var clip = Sine();
        var r = new LoopResampler();
        r.Start(clip, Rate, gain: 1f, pitch: 1f);
        var block = new short[3000];
        var played = new List<short>();
        // Five blocks make 15000 samples, so the wrap falls inside the fourth block and not on a
        // block boundary.
        for (int b = 0; b < 5; b++)
        {
            r.Fill(block);
            played.AddRange(block);
        }
        for (int i = 0; i < played.Count; i++) Assert.Equal(clip.Samples[i % clip.SampleCount], played[i]);
    }

    [Theory]
    [InlineData(0.5f, 2.5f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(1f, 1.4f)]
    public void A_pitch_change_glides_across_the_block_without_a_jump(float from, float to)
    {
        var r = new LoopResampler();
        r.Start(Sine(), Rate, 1f, from);
        var block = new short[2048];
        var played = new List<short>();
        r.Fill(block);
        played.AddRange(block);
        r.SetTarget(1f, to);
        r.Fill(block);
        played.AddRange(block);
        r.Fill(block);
        played.AddRange(block);

        // The faster of the two pitches has the steepest wave, so its step bounds the whole glide.
        int limit = SineStep(Math.Max(from, to));
        for (int i = 1; i < played.Count; i++)
            Assert.True(Math.Abs(played[i] - played[i - 1]) <= limit, $"jump of {Math.Abs(played[i] - played[i - 1])} at {i}");
        // After the glide the loop runs at the new rate: count its cycles in the last block.
        int crossings = 0;
        // The last block starts at 4096, which leaves 2047 neighbouring pairs. At pitch 2.5 that
        // is 51 cycles, give or take one for the phase.
        for (int i = 4097; i < played.Count; i++) if (played[i - 1] < 0 && played[i] >= 0) crossings++;
        Assert.InRange(crossings, (int)(441 * to * 2047 / Rate) - 1, (int)(441 * to * 2047 / Rate) + 1);
    }

    [Fact]
    public void Muting_fades_over_one_block_instead_of_clicking()
    {
        var r = new LoopResampler();
        r.Start(Sine(), Rate, 1f, 1f);
        var block = new short[2048];
        r.Fill(block);
        r.SetTarget(0f, 1f);
        r.Fill(block);
        // The sine peaks at 0.5, so the start of the fade is still near full level; a straight
        // ramp is down to about 0.04 by sample 1900.
        Assert.True(ClipAnalysis.Peak(block.AsSpan(0, 200)) > 0.4f);
        Assert.True(ClipAnalysis.Peak(block.AsSpan(1900)) < 0.05f);
        r.Fill(block);
        Assert.All(block, v => Assert.Equal(0, v));
    }

    [Fact]
    public void Without_a_clip_it_fills_silence()
    {
        var block = new short[64];
        // Filled with a non-zero value first, so that a Fill which leaves the buffer untouched
        // fails the test.
        Array.Fill(block, (short)7);
        new LoopResampler().Fill(block);
        Assert.All(block, v => Assert.Equal(0, v));
    }
}
