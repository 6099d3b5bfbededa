namespace Trackwright.Engine.Tests.Audio;

/// <summary>Measurements of a clip's samples, in full-scale units (1 = 32768).</summary>
static class ClipAnalysis
{
    public static float Peak(ReadOnlySpan<short> s)
    {
        int max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs((int)v));
        return max / 32768f;
    }

    public static float Mean(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v;
        return (float)(sum / s.Length / 32768);
    }

    public static float Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return (float)(Math.Sqrt(sum / s.Length) / 32768);
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>The given quantile of the sample-to-sample jumps (0.5 the median, 1 the largest).</summary>
    public static int StepQuantile(ReadOnlySpan<short> s, double quantile)
    {
        var steps = new int[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        return steps[(int)Math.Round(quantile * (steps.Length - 1))];
    }

    /// <summary>Upward zero crossings per second: the pitch of a clean tone.</summary>
    public static float CrossingsPerSecond(ReadOnlySpan<short> s, int sampleRate)
    {
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        return crossings * (float)sampleRate / s.Length;
    }

    /// <summary>Normalised autocorrelation of a loop at a lag, wrapping round (1 = repeats exactly).</summary>
    public static double LoopCorrelation(ReadOnlySpan<short> s, int lag)
    {
        double sum = 0, energy = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += (double)s[i] * s[(i + lag) % s.Length];
            energy += (double)s[i] * s[i];
        }
        return sum / energy;
    }

    /// <summary>The share of the clip's level above a frequency (steep high-pass), as a ratio of RMS.</summary>
    public static float LevelAbove(SoundClip clip, float frequency)
    {
        var x = new float[clip.SampleCount];
        for (int i = 0; i < x.Length; i++) x[i] = clip.Samples[i] / 32768f;
        float total = Rms(x);
        for (int stage = 0; stage < 4; stage++) Biquad.HighPass(frequency, 0.707f, clip.SampleRate).RunCircular(x);
        return Rms(x) / total;
    }
}
