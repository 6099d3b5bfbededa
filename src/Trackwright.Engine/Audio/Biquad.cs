namespace Trackwright.Engine;

/// <summary>A second-order filter (the usual cookbook low-, band- and high-pass), used to shape synthesised noise.</summary>
internal struct Biquad
{
    float _b0, _b1, _b2, _a1, _a2;
    float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float cutoff, float q, int sampleRate) => Make(cutoff, q, sampleRate, Kind.Low);
    public static Biquad HighPass(float cutoff, float q, int sampleRate) => Make(cutoff, q, sampleRate, Kind.High);

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(float centre, float q, int sampleRate) => Make(centre, q, sampleRate, Kind.Band);

    enum Kind { Low, High, Band }

    static Biquad Make(float frequency, float q, int sampleRate, Kind kind)
    {
        double w = 2 * Math.PI * frequency / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        double b0, b1, b2;
        switch (kind)
        {
            case Kind.Low: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            case Kind.High: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        return new Biquad
        {
            _b0 = (float)(b0 / a0), _b1 = (float)(b1 / a0), _b2 = (float)(b2 / a0),
            _a1 = (float)(-2 * cos / a0), _a2 = (float)((1 - alpha) / a0),
        };
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }

    public void Run(Span<float> signal)
    {
        for (int i = 0; i < signal.Length; i++) signal[i] = Process(signal[i]);
    }

    /// <summary>
    /// Filters a loop as if it repeated forever: a first pass settles the filter on the loop's own tail, so the
    /// filtered end still runs seamlessly into the filtered start.
    /// </summary>
    public void RunCircular(Span<float> loop)
    {
        for (int i = 0; i < loop.Length; i++) Process(loop[i]);
        Run(loop);
    }
}
