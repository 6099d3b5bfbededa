namespace Trackwright.Engine;

/// <summary>
/// A sound held in memory as mono 16-bit PCM. Clips are immutable once built, so one clip can feed any number
/// of voices and back ends at once.
/// </summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 44100;

    readonly short[] _samples;

    /// <summary>A clip of a copy of the samples.</summary>
    public SoundClip(string name, ReadOnlySpan<short> samples, int sampleRate = DefaultSampleRate, bool isLoopable = false)
        : this(name, samples.ToArray(), sampleRate, isLoopable)
    {
    }

    SoundClip(string name, short[] samples, int sampleRate, bool isLoopable)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "must be positive");
        if (samples.Length == 0) throw new ArgumentException("a clip needs at least one sample", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        IsLoopable = isLoopable;
        _samples = samples;
    }

    /// <summary>Takes the array as it is: for builders that hand over a buffer nobody else holds.</summary>
    internal static SoundClip Wrap(string name, short[] samples, int sampleRate, bool isLoopable) =>
        new(name, samples, sampleRate, isLoopable);

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>True when the end runs seamlessly into the start, so the clip can be played as a loop.</summary>
    public bool IsLoopable { get; }

    public int SampleCount => _samples.Length;
    public float Length => (float)_samples.Length / SampleRate;
    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>The backing array, for back ends that pin it; never written.</summary>
    internal short[] Data => _samples;

    /// <summary>Writes the clip as a mono 16-bit PCM WAV file (for listening to and checking the synthesis).</summary>
    public void WriteWav(string path)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        WriteWav(stream);
    }

    public void WriteWav(Stream stream)
    {
        const short channels = 1, bitsPerSample = 16;
        const short blockAlign = channels * bitsPerSample / 8;
        int dataBytes = _samples.Length * blockAlign;
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(SampleRate);
        w.Write(SampleRate * blockAlign);
        w.Write(blockAlign);
        w.Write(bitsPerSample);
        w.Write("data"u8);
        w.Write(dataBytes);
        // WAV is little-endian, as is every platform we ship on.
        w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_samples.AsSpan()));
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
