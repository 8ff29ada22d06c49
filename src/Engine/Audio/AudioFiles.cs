using System.Buffers.Binary;

namespace Engine;

/// <summary>Opens sound files by what their bytes say they are, and writes clips as WAV.</summary>
public static class AudioFiles
{
    /// <summary>
    /// A reader for <paramref name="data"/>: "qoaf" opens QOA, "RIFF....WAVE" opens PCM WAV (8/16/24-bit integer or
    /// 32-bit float, mono or stereo). <paramref name="name"/> names the file in error messages.
    /// </summary>
    /// <exception cref="InvalidDataException">Any other content, or truncated or inconsistent data; the message says why.</exception>
    public static IAudioSampleSource Open(ReadOnlyMemory<byte> data, string name)
    {
        var bytes = data.Span;
        if (bytes.StartsWith(QoaFormat.Magic)) return new QoaSampleSource(data, name);
        if (bytes.StartsWith("RIFF"u8) && bytes.Length >= 12 && bytes[8..12].SequenceEqual("WAVE"u8)) return new WavSampleSource(data, name);
        throw new InvalidDataException(bytes.IsEmpty
            ? $"'{name}' is empty."
            : $"'{name}' is neither a QOA nor a WAV file (it starts with {Convert.ToHexString(bytes[..Math.Min(8, bytes.Length)])}).");
    }

    /// <summary>The whole file decoded into a mono clip; stereo is averaged.</summary>
    /// <exception cref="InvalidDataException">As for <see cref="Open"/>.</exception>
    public static AudioClip LoadClip(ReadOnlyMemory<byte> data, string name)
    {
        using var source = Open(data, name);
        // The length was checked against the bytes present, so this allocation is bounded by the file.
        if (source.LengthFrames > Array.MaxLength) throw new InvalidDataException($"'{name}' is too long to load whole; stream it instead.");
        var samples = new float[source.LengthFrames];
        if (source.Channels == 1)
        {
            for (int at = 0, frames; (frames = source.Read(samples.AsSpan(at))) > 0; at += frames) { }
            return new AudioClip(name, samples, source.SampleRate);
        }
        Span<float> pairs = stackalloc float[512];
        for (int at = 0, frames; (frames = source.Read(pairs)) > 0; at += frames)
        {
            for (int i = 0; i < frames; i++) samples[at + i] = (pairs[2 * i] + pairs[2 * i + 1]) * 0.5f;
        }
        return new AudioClip(name, samples, source.SampleRate);
    }

    /// <summary>Writes <paramref name="clip"/> as a mono 16-bit PCM WAV file; samples outside -1..1 are clipped.</summary>
    public static void WriteWav(Stream to, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(clip);
        long dataBytes = clip.Samples.LongLength * 2;
        if (dataBytes > uint.MaxValue - 36) throw new ArgumentException($"'{clip.Name}' is too long for a WAV file.", nameof(clip));
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);          // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
        to.Write(header);

        Span<byte> block = stackalloc byte[4096];
        var samples = clip.Samples;
        for (int start = 0; start < samples.Length; start += block.Length / 2)
        {
            int count = Math.Min(block.Length / 2, samples.Length - start);
            for (int i = 0; i < count; i++)
            {
                // Scaled by 32768 so that 16-bit sources (decoded QOA, 16-bit WAV) are written back unchanged.
                float s = samples[start + i];
                int value = float.IsNaN(s) ? 0 : (int)Math.Clamp(MathF.Round(s * 32768f), short.MinValue, short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(block[(2 * i)..], (short)value);
            }
            to.Write(block[..(2 * count)]);
        }
    }
}
