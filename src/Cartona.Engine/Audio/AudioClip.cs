namespace Cartona.Engine.Audio;

/// <summary>
/// A sound made of mono float samples in [-1, 1] at a sample rate. Clips are immutable once made, so a
/// back end may convert one to its own format once and keep the result for the life of the clip.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Lazy<float[]>? _made;
    private byte[]? _wav;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        CheckRate(sampleRate);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples are made on first use (or ahead of it, by <see cref="Prepare"/> on any thread),
    /// so that synthesizing sounds does not hold up the start of the game.
    /// </summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        CheckRate(sampleRate);
        Name = name;
        _made = new Lazy<float[]>(() => make() ?? throw new InvalidOperationException($"The sound \"{name}\" made no samples."), LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    private static void CheckRate(int sampleRate)
    {
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rates run from 1000 to 192000 Hz.");
    }

    private float[] Data => _samples ??= _made!.Value;

    /// <summary>True once the samples exist (always for a clip made from samples).</summary>
    public bool IsReady => _samples != null || _made!.IsValueCreated;

    /// <summary>Makes the samples now if they are made on first use; safe from any thread.</summary>
    public void Prepare() => _ = _made?.Value;

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => Data.Length;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => Data.Length / (float)SampleRate;

    public ReadOnlySpan<float> Samples => Data;

    /// <summary>The clip as a 16-bit mono PCM WAV file, encoded on first use and then kept.</summary>
    public byte[] ToWav() => _wav ??= WavEncoding.Encode(Data, SampleRate);

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

/// <summary>Writes float samples as a 16-bit PCM mono WAV file in memory.</summary>
public static class WavEncoding
{
    public const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        WriteAscii(span, 0, "RIFF");
        WriteInt(span, 4, 36 + dataBytes);
        WriteAscii(span, 8, "WAVE");
        WriteAscii(span, 12, "fmt ");
        WriteInt(span, 16, 16);          // size of the format block
        WriteShort(span, 20, 1);         // PCM
        WriteShort(span, 22, 1);         // mono
        WriteInt(span, 24, sampleRate);
        WriteInt(span, 28, sampleRate * 2); // bytes per second
        WriteShort(span, 32, 2);         // bytes per frame
        WriteShort(span, 34, 16);        // bits per sample
        WriteAscii(span, 36, "data");
        WriteInt(span, 40, dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0f;
            s = s < -1f ? -1f : s > 1f ? 1f : s;
            WriteShort(span, HeaderSize + i * 2, (short)MathF.Round(s * short.MaxValue));
        }
        return bytes;
    }

    private static void WriteAscii(Span<byte> to, int at, string text)
    {
        for (int i = 0; i < text.Length; i++) to[at + i] = (byte)text[i];
    }

    private static void WriteInt(Span<byte> to, int at, int value) =>
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(to[at..], value);

    private static void WriteShort(Span<byte> to, int at, short value) =>
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(to[at..], value);
}
