/*
 * Checks a WAV file once and then converts its samples to floats as they are asked for. The
 * constructor walks the chunk list, validates the format fields and keeps only a slice over the
 * data chunk. Read converts from the current position through Sample and moves on, while Seek sets
 * the position directly, since frames of fixed size need no decoding state. The position is
 * unguarded, so calls must not overlap.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Reads a RIFF/WAVE file of PCM samples: 8-bit unsigned, 16- or 24-bit signed, or 32-bit float, mono or stereo,
/// straight from its bytes. Chunks other than "fmt " and "data" are skipped; float samples outside -1..1 (or not
/// numbers) are brought into range.
/// </summary>
internal sealed class WavSampleSource : IAudioSampleSource
{
    private const ushort PcmTag = 1;
    private const ushort FloatTag = 3;
    private const ushort ExtensibleTag = 0xFFFE;
    private const int MaxSampleRate = 384000;

    private readonly ReadOnlyMemory<byte> samples;
    private readonly int bytesPerSample;
    private long position;
    private bool disposed;

    /// <exception cref="InvalidDataException">Not a WAV file, an unsupported sample format, or truncated or inconsistent chunks.</exception>
    public WavSampleSource(ReadOnlyMemory<byte> data, string name)
    {
        var bytes = data.Span;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw Bad(name, "it does not start with a RIFF/WAVE header");
        // An offset of -1 means not found yet; size cannot tell, because an empty data chunk is
        // accepted and gives a clip of length 0.
        int formatAt = -1, formatSize = 0, dataAt = -1, dataSize = 0;
        // Runs while a whole 8-byte chunk header fits, so 1 to 7 stray bytes at the end are
        // ignored.
        for (int at = 12; at <= bytes.Length - 8;)
        {
            var id = bytes.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            int body = at + 8;
            // Compared as unsigned, so a size above int.MaxValue is refused here and the int casts
            // below cannot overflow.
            if (size > (uint)(bytes.Length - body))
                throw Bad(name, $"it is truncated: the '{ChunkName(id)}' chunk claims {size} bytes, {bytes.Length - body} remain");
            // The first chunk of each kind counts and later ones are skipped; the two may come in
            // either order.
            if (id.SequenceEqual("fmt "u8) && formatAt < 0) (formatAt, formatSize) = (body, (int)size);
            else if (id.SequenceEqual("data"u8) && dataAt < 0) (dataAt, dataSize) = (body, (int)size);
            // Chunks are padded to an even length.
            at = (int)Math.Min(bytes.Length, (long)body + size + (size & 1));
        }
        if (formatAt < 0) throw Bad(name, "it has no format chunk");
        if (dataAt < 0) throw Bad(name, "it has no data chunk");

        var format = bytes.Slice(formatAt, formatSize);
        // The fields read below end at byte 16, with the bit depth at offset 14.
        if (format.Length < 16) throw Bad(name, $"its format chunk is {format.Length} bytes, too short");
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
        Channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        // Read as signed, so a rate with its top bit set turns negative and fails the range check.
        int rate = BinaryPrimitives.ReadInt32LittleEndian(format[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
        // The extensible form names the real format in the first two bytes of its sub-format.
        if (tag == ExtensibleTag && format.Length >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(format[24..]);
        if (!(tag == PcmTag && bits is 8 or 16 or 24) && !(tag == FloatTag && bits == 32))
            throw Bad(name, $"its samples are format {tag} with {bits} bits; only 8-, 16- and 24-bit PCM and 32-bit float are supported");
        if (Channels is < 1 or > 2) throw Bad(name, $"it has {Channels} channels; only mono and stereo are supported");
        if (rate is < 1 or > MaxSampleRate) throw Bad(name, $"its sample rate {rate} Hz is out of range");
        bytesPerSample = bits / 8;
        // Also guarantees a nonzero block size for the divisions below. Stereo 24-bit must give 3
        // * 2 = 6.
        if (blockAlign != bytesPerSample * Channels)
            throw Bad(name, $"its frames are {blockAlign} bytes, but {Channels} channels of {bits} bits make {bytesPerSample * Channels}");
        if (dataSize % blockAlign != 0) throw Bad(name, $"its data chunk of {dataSize} bytes does not hold whole {blockAlign}-byte frames");

        SampleRate = rate;
        LengthFrames = dataSize / blockAlign;
        samples = data.Slice(dataAt, dataSize);
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public long LengthFrames { get; }

    public int Read(Span<float> dest)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Whole frames only, limited by the space in the buffer and by what is left of the clip;
        // at the end this is 0.
        int count = (int)Math.Min(dest.Length / Channels, LengthFrames - position);
        if (count <= 0) return 0;
        int values = count * Channels;
        var source = samples.Span.Slice((int)(position * Channels * bytesPerSample), values * bytesPerSample);
        for (int i = 0; i < values; i++) dest[i] = Sample(source[(i * bytesPerSample)..]);
        position += count;
        return count;
    }

    public void Seek(long frame)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frame, LengthFrames);
        position = frame;
    }

    public void Dispose() => disposed = true;

    /// <summary>One sample; four bytes are always float, since 32-bit integer PCM is refused.</summary>
    private float Sample(ReadOnlySpan<byte> b)
    {
        // Each integer width is divided by half its range, so the lowest value gives exactly -1
        // and the highest falls just short of 1.
        switch (bytesPerSample)
        {
            // 8-bit samples are unsigned with silence at 128: 0 gives -1 and 255 gives about
            // 0.992.
            case 1: return (b[0] - 128) / 128f;
            case 2: return BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f;
            // The sbyte cast extends the sign from the top byte: 00 00 80 becomes -8388608 and
            // gives -1, where an unsigned byte would give +1.
            case 3: return (b[0] | b[1] << 8 | (sbyte)b[2] << 16) / 8388608f;
            default:
                float f = BinaryPrimitives.ReadSingleLittleEndian(b);
                // NaN is tested first because Math.Clamp would pass it through; infinities become
                // -1 or 1.
                return float.IsNaN(f) ? 0f : Math.Clamp(f, -1f, 1f);
        }
    }

    /// <summary>
    /// Makes a chunk id fit for an error message: bytes outside printable ASCII become '?'.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++) chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(chars);
    }

    private static InvalidDataException Bad(string name, string reason) => new($"'{name}' is not a usable WAV file: {reason}.");
}
