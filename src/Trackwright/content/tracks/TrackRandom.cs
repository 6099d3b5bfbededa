namespace Trackwright.Content;

/// <summary>A small seeded generator (xorshift*), so a track's scatter is the same on every machine and runtime.</summary>
internal sealed class TrackRandom
{
    ulong _state;

    public TrackRandom(int seed)
    {
        _state = 0x9E3779B97F4A7C15ul ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9ul;
        if (_state == 0) _state = 1;
    }

    ulong Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1Dul;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (Next() >> 40) / (float)(1ul << 24);

    public float Range(float min, float max) => min + (max - min) * Value();
}
