namespace Trackwright.Engine;

/// <summary>
/// Builds the game's sounds from scratch at start-up, so the game ships no audio files. Every clip is
/// deterministic (seeded noise), peaks below full scale and carries no DC offset. The loops repeat every second
/// exactly (each tone is a whole number of hertz and the noise is filtered around the loop), so they run
/// seamlessly; they are band-limited low enough to be pitched up 2.5 times without aliasing.
/// </summary>
public static class SoundSynth
{
    const int Rate = SoundClip.DefaultSampleRate;
    const double TwoPi = 2 * Math.PI;

    /// <summary>
    /// A two-second engine loop: a 60 Hz firing pulse (a dozen dispersed harmonics, with the half-rate lump of an
    /// uneven crank) and exhaust noise that puffs with each firing. Played from pitch 0.5 (idle) to 2.5.
    /// </summary>
    public static SoundClip Engine(string name = "engine")
    {
        const int n = Rate * 2;
        const double firingHz = 60;
        var tone = new float[n];
        var puff = new float[n];
        var noise = new SynthNoise(0x5EED_E61Eu);
        for (int i = 0; i < n; i++) puff[i] = noise.Next();
        Biquad.LowPass(700, 0.9f, Rate).RunCircular(puff);
        Normalise(puff, rms: 1f);

        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // A slight, slow unevenness of the firing rate keeps the rumble from sounding like a test tone.
            double wobble = 0.35 * Math.Sin(TwoPi * 4 * t) + 0.2 * Math.Sin(TwoPi * 7 * t + 1.3);
            double firing = TwoPi * firingHz * t + wobble;
            double sum = 0;
            for (int k = 1; k <= 12; k++)
                sum += Math.Cos(k * firing + 0.37 * k * k) / (1 + (k - 1) * (k - 1) / 6.0);
            sum += 0.45 * Math.Cos(0.5 * firing + 0.5) + 0.2 * Math.Cos(1.5 * firing + 1.1);
            double pulse = 0.5 + 0.5 * Math.Cos(firing - 0.3);
            tone[i] = (float)(sum * 0.3 + puff[i] * 0.22 * (0.25 + pulse * pulse * pulse));
        }
        Biquad.LowPass(2800, 0.707f, Rate).RunCircular(tone);
        RemoveMean(tone);
        Normalise(tone, peak: 0.7f);
        return Build(name, tone, loop: true);
    }

    /// <summary>
    /// A two-second tyre squeal loop: band-passed rubber noise around 1.2 kHz with a wavering squeal tone on top
    /// and a chattering level.
    /// </summary>
    public static SoundClip Skid(string name = "skid")
    {
        const int n = Rate * 2;
        var band = new float[n];
        var hiss = new float[n];
        var noise = new SynthNoise(0x5EED_5C1Du);
        for (int i = 0; i < n; i++) { band[i] = noise.Next(); hiss[i] = noise.Next(); }
        Biquad.BandPass(1200, 1.6f, Rate).RunCircular(band);
        Biquad.BandPass(3000, 0.8f, Rate).RunCircular(hiss);
        Normalise(band, rms: 1f);
        Normalise(hiss, rms: 1f);

        var mix = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double squeal = TwoPi * 1050 * t + 6.0 * Math.Sin(TwoPi * 5 * t) + 1.6 * Math.Sin(TwoPi * 11 * t + 0.7);
            double second = TwoPi * 1380 * t + 4.0 * Math.Sin(TwoPi * 6 * t + 2.1);
            double level = 1 + 0.25 * Math.Sin(TwoPi * 3 * t) + 0.15 * Math.Sin(TwoPi * 8 * t + 2) + 0.1 * Math.Sin(TwoPi * 13 * t + 1);
            double toneSum = 0.5 * Math.Sin(squeal) + 0.28 * Math.Sin(second) + 0.08 * Math.Sin(2 * squeal + 0.4);
            mix[i] = (float)(level * (toneSum + 0.55 * band[i] + 0.18 * hiss[i]));
        }
        // Two stages keep the hiss under 9 kHz, where a pitch of 2.5 would fold it back down.
        Biquad.LowPass(5500, 0.707f, Rate).RunCircular(mix);
        Biquad.LowPass(5500, 0.707f, Rate).RunCircular(mix);
        RemoveMean(mix);
        Normalise(mix, peak: 0.6f);
        return Build(name, mix, loop: true);
    }

    /// <summary>A collision: a low thump that drops in pitch, with a crunch of noise and a few crackles, all gone in half a second.</summary>
    public static SoundClip Impact(string name = "impact")
    {
        int n = Rate / 2;
        var thump = new float[n];
        var body = new float[n];
        var crunch = new float[n];
        var grains = new float[n];
        var noise = new SynthNoise(0x5EED_1A11u);

        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            phase += TwoPi * (50 + 70 * Math.Exp(-t / 0.03)) / Rate;
            thump[i] = (float)(Math.Sin(phase) * Math.Exp(-t / 0.07));
            body[i] = noise.Next();
            crunch[i] = noise.Next();
        }
        Biquad.LowPass(500, 0.8f, Rate).Run(body);
        Biquad.BandPass(1800, 0.9f, Rate).Run(crunch);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            body[i] *= (float)Math.Exp(-t / 0.05);
            crunch[i] *= (float)Math.Exp(-t / 0.03);
        }
        for (int g = 0; g < 7; g++)
        {
            float u = noise.Next01();
            double start = 0.004 + 0.16 * u * u;
            double length = 0.004 + 0.006 * noise.Next01();
            float amplitude = (float)(0.4 + 0.6 * noise.Next01()) * (float)(1 - start / 0.2);
            AddGrain(grains, start, length, amplitude, ref noise);
        }
        Biquad.BandPass(3200, 0.7f, Rate).Run(grains);

        Normalise(thump, peak: 1f);
        Normalise(body, peak: 1f);
        Normalise(crunch, peak: 1f);
        Normalise(grains, peak: 1f);
        var mix = new float[n];
        for (int i = 0; i < n; i++) mix[i] = thump[i] + 0.5f * body[i] + 0.6f * crunch[i] + 0.35f * grains[i];
        Biquad.HighPass(25, 0.707f, Rate).Run(mix);
        FadeIn(mix, 0.0015);
        FadeOut(mix, 0.03);
        Normalise(mix, peak: 0.89f);
        return Build(name, mix, loop: false);
    }

    /// <summary>One step of the start countdown: a short, soft beep at 880 Hz.</summary>
    public static SoundClip CountdownStep(string name = "countdown")
    {
        int n = Rate / 4;
        var s = new float[n];
        const double f = 880;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double w = TwoPi * f * t;
            s[i] = (float)((Math.Sin(w) + 0.3 * Math.Sin(2 * w) + 0.12 * Math.Sin(3 * w)) * Math.Exp(-t / 0.15));
        }
        RemoveMean(s);
        FadeIn(s, 0.005);
        FadeOut(s, 0.04);
        Normalise(s, peak: 0.6f);
        return Build(name, s, loop: false);
    }

    /// <summary>The start signal: an octave above the steps and three times as long, with a little vibrato.</summary>
    public static SoundClip CountdownGo(string name = "countdownGo")
    {
        int n = Rate * 8 / 10;
        var s = new float[n];
        const double f = 1760;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            phase += TwoPi * f * (1 + 0.003 * Math.Sin(TwoPi * 6 * t)) / Rate;
            s[i] = (float)((Math.Sin(phase) + 0.15 * Math.Sin(2 * phase) + 0.35 * Math.Sin(0.5 * phase)) * Math.Exp(-t / 1.2));
        }
        RemoveMean(s);
        FadeIn(s, 0.005);
        FadeOut(s, 0.3);
        Normalise(s, peak: 0.6f);
        return Build(name, s, loop: false);
    }

    /// <summary>A soft, short menu tick.</summary>
    public static SoundClip Click(string name = "click")
    {
        int n = Rate * 4 / 100;
        var s = new float[n];
        var noise = new SynthNoise(0x5EED_C11Cu);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            s[i] = (float)(Math.Sin(TwoPi * 1500 * t) * Math.Exp(-t / 0.005)
                + 0.5 * Math.Sin(TwoPi * 3200 * t) * Math.Exp(-t / 0.002)
                + 0.3 * noise.Next() * Math.Exp(-t / 0.0015));
        }
        Biquad.HighPass(40, 0.707f, Rate).Run(s);
        FadeIn(s, 0.0005);
        FadeOut(s, 0.005);
        Normalise(s, peak: 0.5f);
        return Build(name, s, loop: false);
    }

    /// <summary>
    /// An eight-second menu loop at 120 beats a minute: a soft pad through A minor, F, C and G, two seconds each,
    /// with a plucked arpeggio in eighths over it. The pad's chords cross-fade around the loop point and every
    /// pluck dies out before the loop ends, so it repeats without a seam.
    /// </summary>
    public static SoundClip MenuLoop(string name = "menuLoop")
    {
        const int seconds = 8;
        const int n = Rate * seconds;
        // Chord roots and their two upper notes, in semitones above A2 (110 Hz).
        int[][] chords = { new[] { 0, 3, 7 }, new[] { -4, 0, 3 }, new[] { 3, 7, 10 }, new[] { -2, 2, 5 } };
        var s = new float[n];
        const double chordLength = 2.0, fade = 0.35;
        for (int c = 0; c < chords.Length; c++)
        {
            double start = c * chordLength;
            int first = (int)(start * Rate), last = (int)((start + chordLength + fade * 0.5) * Rate);
            foreach (int step in chords[c])
            {
                double hz = 110 * Math.Pow(2, step / 12.0) * 2;
                // The last chord's tail runs on past the end and is laid over the start; its phase runs on with it,
                // so the loop point joins without a click.
                for (int j = first; j < last; j++)
                {
                    double w = PadWindow((double)(j - first) / Rate, chordLength, fade);
                    double phase = TwoPi * hz * ((double)j / Rate);
                    double pad = Math.Sin(phase) + 0.35 * Math.Sin(2 * phase + 0.4) + 0.5 * Math.Sin(phase * 1.004 + 1.1);
                    s[j % n] += (float)(0.16 * w * pad);
                }
            }
            // The arpeggio an octave up: root, third, fifth, third, and again, one note an eighth (0.25 s).
            int[] order = { 0, 1, 2, 1, 0, 1, 2, 1 };
            for (int k = 0; k < order.Length; k++)
            {
                int step = chords[c][order[k]] + 12;
                double hz = 110 * Math.Pow(2, step / 12.0) * 2;
                int from = (int)((start + k * 0.25) * Rate);
                int count = (int)(0.24 * Rate);
                for (int j = 0; j < count && from + j < n; j++)
                {
                    double t = (double)j / Rate;
                    double env = Math.Exp(-t / 0.07) * Math.Min(1.0, t / 0.004) * (1 - (double)j / count);
                    double phase = TwoPi * hz * t;
                    s[from + j] += (float)(0.22 * env * (Math.Sin(phase) + 0.3 * Math.Sin(3 * phase)));
                }
            }
        }
        Biquad.LowPass(3500, 0.707f, Rate).RunCircular(s);
        RemoveMean(s);
        Normalise(s, peak: 0.5f);
        return Build(name, s, loop: true);
    }

    // Full over the chord's own length, rising and falling with a raised cosine over the cross-fade either side.
    static double PadWindow(double t, double length, double fade)
    {
        if (t < length) return t < fade * 0.5 ? 0.5 + 0.5 * Math.Sin(Math.PI * t / fade) : 1;
        double after = t - length;
        return after < fade * 0.5 ? 0.5 - 0.5 * Math.Sin(Math.PI * after / fade) : 0;
    }

    static void AddGrain(float[] target, double start, double length, float amplitude, ref SynthNoise noise)
    {
        int from = (int)(start * Rate), count = Math.Max(2, (int)(length * Rate));
        for (int j = 0; j < count && from + j < target.Length; j++)
        {
            double window = 0.5 - 0.5 * Math.Cos(TwoPi * j / (count - 1));
            target[from + j] += (float)(amplitude * window * noise.Next());
        }
    }

    static void FadeIn(Span<float> s, double seconds)
    {
        int count = Math.Min(s.Length, Math.Max(1, (int)(seconds * Rate)));
        for (int i = 0; i < count; i++) s[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / count));
    }

    /// <summary>Ends exactly on silence, so a one-shot never clicks when it stops.</summary>
    static void FadeOut(Span<float> s, double seconds)
    {
        int count = Math.Min(s.Length, Math.Max(1, (int)(seconds * Rate)));
        int start = s.Length - count;
        for (int i = 0; i < count; i++) s[start + i] *= (float)(0.5 + 0.5 * Math.Cos(Math.PI * (i + 1) / count));
    }

    static void RemoveMean(Span<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v;
        float mean = (float)(sum / s.Length);
        for (int i = 0; i < s.Length; i++) s[i] -= mean;
    }

    static void Normalise(Span<float> s, float peak = 0, float rms = 0)
    {
        double max = 0, squares = 0;
        foreach (var v in s)
        {
            max = Math.Max(max, Math.Abs(v));
            squares += (double)v * v;
        }
        double current = peak > 0 ? max : Math.Sqrt(squares / s.Length);
        if (current <= 0) return;
        float gain = (float)((peak > 0 ? peak : rms) / current);
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    static SoundClip Build(string name, float[] s, bool loop)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(s[i] * short.MaxValue), short.MinValue, short.MaxValue);
        return SoundClip.Wrap(name, pcm, Rate, loop);
    }
}
