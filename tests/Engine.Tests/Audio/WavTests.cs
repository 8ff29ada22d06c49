/*
 * Checks the reading and writing of WAV data: a round trip through the writer, hand-built files in
 * each accepted format, malformed files, and randomly damaged ones. Wav and FormatChunk put a file
 * together byte by byte, so a test can ask for headers that the writer would not produce.
 * Truncated, DataFirst and ShortFormat build the layouts that Wav cannot. A file that cannot be
 * read must raise InvalidDataException, with the reason in its message.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

public sealed class WavTests
{
    private static byte[] Write(float[] samples, int rate)
    {
        using var stream = new MemoryStream();
        AudioFiles.WriteWav(stream, new AudioClip("test", samples, rate));
        return stream.ToArray();
    }

    [Fact]
    public void Round_trip_keeps_samples_and_rate()
    {
        // The sine stays within 0.8, and the added -1 covers the very bottom of the 16-bit range.
        var samples = Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.07f) * 0.8f).Append(-1f).ToArray();
        var decoded = AudioFiles.LoadClip(Write(samples, 22050), "round trip");

        Assert.Equal(22050, decoded.SampleRate);
        Assert.Equal(samples.Length, decoded.Samples.Length);
        // Samples are stored in 16 bits, so each may be off by up to one step of 1 / 32768.
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], decoded.Samples[i], 1f / 32768);
    }

    [Fact]
    public void Out_of_range_and_invalid_samples_are_clipped_on_write()
    {
        var decoded = AudioFiles.LoadClip(Write([2f, -3f, float.NaN], 8000), "clipped").Samples;
        // The highest 16-bit value is 32767 and reading divides by 32768, so 2 comes back slightly
        // below 1, while -3 becomes exactly -1.
        Assert.Equal(32767 / 32768f, decoded[0]);
        Assert.Equal(-1f, decoded[1]);
        Assert.Equal(0f, decoded[2]);
    }

    /// <summary>
    /// Expected values follow from each format's scale. Stereo: 16384 and -16384 average to 0, and
    /// 8192 / 32768 is 0.25. 8-bit samples are unsigned around 128, so 192 gives 64 / 128 = 0.5 and
    /// 0 gives -1. 24-bit samples have their low byte first, so 0, 0, 0x40 is 0x400000, half of
    /// full scale.
    /// </summary>
    public static TheoryData<string, byte[], float[]> GoodFiles => new()
    {
        { "stereo is averaged, odd chunks skipped", Wav(1, 2, 16, 44100, Shorts(16384, -16384, 8192, 8192), extraChunk: true), [0f, 0.25f] },
        { "8-bit", Wav(1, 1, 8, 8000, [128, 192, 0]), [0f, 0.5f, -1f] },
        { "24-bit", Wav(1, 1, 24, 8000, [0, 0, 0x40, 0, 0, 0x80]), [0.5f, -1f] },
        { "float, clamped", Wav(3, 1, 32, 8000, Floats(0.25f, 4f, float.NaN)), [0.25f, 1f, 0f] },
        { "data before format", DataFirst(), [0.5f] },
    };

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void Supported_formats_decode_to_mono_floats(string what, byte[] bytes, float[] expected)
    {
        Assert.Equal(expected, AudioFiles.LoadClip(bytes, what).Samples);
    }

    /// <summary>
    /// Each key is a piece of the expected error message. Cutting a file at 36 bytes keeps the
    /// 12-byte RIFF header and the 24-byte format chunk, so the data chunk is missing. In the last
    /// row 6 bytes are one and a half stereo frames of 4 bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "is empty", [] },
        { "neither a QOA nor a WAV", "RIFF\0\0\0\0AVI "u8.ToArray() },
        { "no format chunk", "RIFF\0\0\0\0WAVE"u8.ToArray() },
        { "only 8-, 16- and 24-bit PCM", Wav(1, 1, 32, 22050, new byte[8]) },
        { "only mono and stereo", Wav(1, 6, 16, 22050, new byte[12]) },
        { "sample rate 0", Wav(1, 1, 16, 0, new byte[2]) },
        { "claims", Truncated() },
        { "no data chunk", Wav(1, 1, 16, 22050, new byte[2])[..36] },
        { "too short", ShortFormat() },
        { "whole", Wav(1, 2, 16, 8000, new byte[6]) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Malformed_files_are_rejected_with_the_reason(string reason, byte[] bytes)
    {
        var error = Assert.Throws<InvalidDataException>(() => AudioFiles.LoadClip(bytes, "bad"));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Corrupted_bytes_never_cause_anything_but_a_format_error()
    {
        var good = Write(Enumerable.Range(0, 64).Select(i => i / 64f).ToArray(), 22050);
        // The fixed seed makes every run damage the same bytes, so a failure can be repeated.
        var random = new Random(7);
        for (var round = 0; round < 500; round++)
        {
            var bytes = (byte[])good.Clone();
            // One to five bytes are overwritten, only among the first 48, where the header fields
            // sit. Damage further back would mostly just change sample values.
            for (var hits = random.Next(1, 6); hits > 0; hits--) bytes[random.Next(Math.Min(bytes.Length, 48))] = (byte)random.Next(256);
            // The upper bound of Next is exclusive, so the + 1 lets the cut keep the whole file as
            // well as nothing of it.
            var cut = bytes[..random.Next(bytes.Length + 1)];
            try
            {
                // Some damaged files still decode, and then their samples must be in range. Any
                // exception other than InvalidDataException escapes the catch and fails the test.
                Assert.All(AudioFiles.LoadClip(cut, "corrupt").Samples, s => Assert.InRange(s, -1f, 1f));
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    private static byte[] Wav(int format, int channels, int bits, int rate, byte[] data, bool extraChunk = false)
    {
        var body = new List<byte>();
        body.AddRange("WAVE"u8.ToArray());
        body.AddRange(FormatChunk(format, channels, bits, rate));
        if (extraChunk)
        {
            // An odd-sized chunk, which is padded to an even length.
            body.AddRange("LIST"u8.ToArray());
            body.AddRange(Int(3));
            body.AddRange(new byte[] { 1, 2, 3, 0 });
        }
        body.AddRange("data"u8.ToArray());
        body.AddRange(Int(data.Length));
        body.AddRange(data);
        // The RIFF size counts what follows it, from the WAVE tag on, and so leaves out its own 8
        // bytes.
        return [.. "RIFF"u8.ToArray(), .. Int(body.Count), .. body];
    }

    /// <summary>
    /// The last line holds bytes per second, bytes per frame and bits per sample. For 16-bit stereo
    /// at 44100 these are 176400, 4 and 16.
    /// </summary>
    private static byte[] FormatChunk(int format, int channels, int bits, int rate) =>
    [
        .. "fmt "u8.ToArray(), .. Int(16), .. Short(format), .. Short(channels), .. Int(rate),
        .. Int(rate * channels * bits / 8), .. Short(channels * bits / 8), .. Short(bits),
    ];

    private static byte[] Truncated()
    {
        var bytes = Wav(1, 1, 16, 22050, new byte[2]);
        // The data size stands at offset 40, after 12 bytes of RIFF header, 24 of format chunk and
        // the 4-byte data tag. It now promises a million bytes where two follow.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), 1_000_000);
        return bytes;
    }

    /// <summary>
    /// The size of 38 is 4 for the WAVE tag, 10 for the data chunk and 24 for the format chunk. The
    /// sample bytes 0, 0x40 are 16384, which reads as 0.5.
    /// </summary>
    private static byte[] DataFirst() =>
        [.. "RIFF"u8.ToArray(), .. Int(38), .. "WAVE"u8.ToArray(), .. "data"u8.ToArray(), .. Int(2), 0, 0x40, .. FormatChunk(1, 1, 16, 8000)];

    /// <summary>
    /// The format chunk holds only 4 bytes, the format and the channel count, and ends before the
    /// sample rate.
    /// </summary>
    private static byte[] ShortFormat() =>
        [.. "RIFF"u8.ToArray(), .. Int(28), .. "WAVE"u8.ToArray(), .. "fmt "u8.ToArray(), .. Int(4), 1, 0, 1, 0, .. "data"u8.ToArray(), .. Int(0)];

    private static byte[] Shorts(params short[] values) => values.SelectMany(v => Short(v)).ToArray();

    private static byte[] Floats(params float[] values) => values.SelectMany(v =>
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, v);
        return bytes;
    }).ToArray();

    private static byte[] Int(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }

    private static byte[] Short(int value)
    {
        var bytes = new byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(bytes, (short)value);
        return bytes;
    }
}
