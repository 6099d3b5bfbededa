namespace Trackwright.Engine;

/// <summary>
/// Plays a clip round and round at a variable rate into fixed-size blocks. Pitch and gain glide from their
/// previous value to the new one across each block, so a car's revs and a skid being muted change without
/// steps or clicks.
/// </summary>
internal sealed class LoopResampler
{
    SoundClip? _clip;
    double _position;
    double _rateRatio = 1;
    float _pitch = 1, _gain = 1;
    float _targetPitch = 1, _targetGain = 1;

    public SoundClip? Clip => _clip;

    /// <summary>Read position in the clip, in samples.</summary>
    public double Position => _position;

    public void Start(SoundClip clip, int outputRate, float gain, float pitch)
    {
        _clip = clip;
        _rateRatio = (double)clip.SampleRate / outputRate;
        _position = 0;
        _pitch = _targetPitch = pitch;
        _gain = _targetGain = gain;
    }

    public void SetTarget(float gain, float pitch)
    {
        _targetGain = gain;
        _targetPitch = pitch;
    }

    public void Fill(Span<short> output)
    {
        var clip = _clip;
        if (clip is null)
        {
            output.Clear();
            return;
        }
        ReadOnlySpan<short> s = clip.Samples;
        int length = s.Length;
        float pitchStep = (_targetPitch - _pitch) / output.Length;
        float gainStep = (_targetGain - _gain) / output.Length;
        double position = _position;
        float pitch = _pitch, gain = _gain;
        for (int i = 0; i < output.Length; i++)
        {
            int index = (int)position;
            float frac = (float)(position - index);
            int a = s[index];
            int b = s[index + 1 == length ? 0 : index + 1];
            float v = (a + (b - a) * frac) * gain;
            output[i] = (short)Math.Clamp(v, short.MinValue, short.MaxValue);
            position += pitch * _rateRatio;
            while (position >= length) position -= length;
            pitch += pitchStep;
            gain += gainStep;
        }
        _position = position;
        _pitch = _targetPitch;
        _gain = _targetGain;
    }
}
