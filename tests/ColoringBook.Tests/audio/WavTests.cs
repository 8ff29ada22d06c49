/*
 * Tests WavReader and WavWriter against each other and against byte arrays built here. Wav
 * assembles a file with header fields of the caller's choosing, while Truncated, DataFirst and
 * ShortFormat produce structural damage. Together the tests hold Decode to one contract: it
 * returns samples from -1 to 1 with their rate, or throws WavFormatException with a message that
 * names the reason.
 */
using System.Buffers.Binary;
using ColoringBook.Audio.Synth;

namespace ColoringBook.Tests.Audio;

public sealed class WavTests
{
    [Fact]
    public void Round_trip_keeps_samples_and_rate()
    {
        // The sine stays within 0.8, so exact full scale is appended at both ends, where
        // conversion to 16 bits could overflow.
        var samples = Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.07f) * 0.8f).Append(1f).Append(-1f).ToArray();
        var (decoded, rate) = WavReader.Decode(WavWriter.Encode(samples, 22050));

        Assert.Equal(22050, rate);
        Assert.Equal(samples.Length, decoded.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            // The tolerance of 0.0000625 is about two 16-bit steps of 1/32768, which leaves room
            // for rounding in both directions.
            Assert.Equal(samples[i], decoded[i], 1f / 16000);
        }
    }

    [Fact]
    public void Out_of_range_and_invalid_samples_are_clamped_on_write()
    {
        var (decoded, _) = WavReader.Decode(WavWriter.Encode([2f, -3f, float.NaN], 8000));
        Assert.Equal(1f, decoded[0], 0.001f);
        Assert.Equal(-1f, decoded[1], 0.001f);
        Assert.Equal(0f, decoded[2]);
    }

    [Fact]
    public void Stereo_is_mixed_down_and_unknown_chunks_are_skipped()
    {
        // Samples are divided by 32768 and each left and right pair is averaged: 0.5 and -0.5 give
        // 0, 0.25 and 0.25 give 0.25. These values are exact in binary, so no tolerance is needed.
        var bytes = Wav(format: 1, channels: 2, bits: 16, rate: 44100, extraChunk: true, data: [16384, -16384, 8192, 8192]);
        var (decoded, rate) = WavReader.Decode(bytes);
        Assert.Equal(44100, rate);
        Assert.Equal([0f, 0.25f], decoded);
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with the bytes that cause it. The slice to
    /// 36 keeps the 12-byte RIFF header and the 24-byte format chunk, and so ends just before the
    /// data chunk.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "RIFF/WAVE header", [] },
        { "RIFF/WAVE header", "RIFF\0\0\0\0AVI "u8.ToArray() },
        { "no format chunk", "RIFF\0\0\0\0WAVE"u8.ToArray() },
        { "only PCM", Wav(format: 3, channels: 1, bits: 32, rate: 22050) },
        { "only 16-bit", Wav(format: 1, channels: 1, bits: 8, rate: 22050) },
        { "only mono or stereo", Wav(format: 1, channels: 6, bits: 16, rate: 22050) },
        { "sample rate 0", Wav(format: 1, channels: 1, bits: 16, rate: 0) },
        { "claims", Truncated() },
        { "no data chunk", Wav(format: 1, channels: 1, bits: 16, rate: 22050)[..36] },
        { "before the format chunk", DataFirst() },
        { "too short", ShortFormat() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Malformed_files_are_rejected_with_the_reason(string reason, byte[] bytes)
    {
        var error = Assert.Throws<WavFormatException>(() => WavReader.Decode(bytes));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Corrupted_bytes_never_cause_anything_but_a_format_error()
    {
        var good = WavWriter.Encode(Enumerable.Range(0, 64).Select(i => i / 64f).ToArray(), 22050);
        // The fixed seed makes a failing round reproducible.
        var random = new Random(7);
        for (var round = 0; round < 500; round++)
        {
            var bytes = (byte[])good.Clone();
            for (var hits = random.Next(1, 6); hits > 0; hits--)
            {
                // Damage is aimed at the first 48 bytes, where the header fields are; altered
                // sample bytes would mostly just decode to other samples.
                bytes[random.Next(Math.Min(bytes.Length, 48))] = (byte)random.Next(256);
            }
            // The upper bound of Next is exclusive, so the + 1 allows the uncut file as well as
            // lengths down to zero.
            var cut = bytes[..random.Next(bytes.Length + 1)];
            try
            {
                // Some damage leaves a readable file, and then the samples must still be in range.
                var (samples, _) = WavReader.Decode(cut);
                Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
            }
            catch (WavFormatException)
            {
            }
        }
    }

    /// <summary>
    /// The bits argument affects only the header; the data is written as 16-bit values regardless.
    /// Without data there are two zero samples, which makes a file of 48 bytes.
    /// </summary>
    private static byte[] Wav(int format, int channels, int bits, int rate, bool extraChunk = false, short[]? data = null)
    {
        data ??= [0, 0];
        var body = new List<byte>();
        body.AddRange("WAVE"u8.ToArray());
        body.AddRange("fmt "u8.ToArray());
        body.AddRange(Int(16));
        body.AddRange(Short(format));
        body.AddRange(Short(channels));
        body.AddRange(Int(rate));
        body.AddRange(Int(rate * channels * bits / 8));
        body.AddRange(Short(channels * bits / 8));
        body.AddRange(Short(bits));
        if (extraChunk)
        {
            // An odd-sized chunk, which is padded to an even length.
            body.AddRange("LIST"u8.ToArray());
            // The size excludes the pad byte, so a reader that moved on by 3 instead of 4 would
            // look for the data chunk one byte too early.
            body.AddRange(Int(3));
            body.AddRange(new byte[] { 1, 2, 3, 0 });
        }
        body.AddRange("data"u8.ToArray());
        body.AddRange(Int(data.Length * 2));
        foreach (var s in data)
        {
            body.AddRange(Short(s));
        }
        // The RIFF size counts what follows the first 8 bytes, including the WAVE tag, which is
        // why that tag is part of the body.
        return [.. "RIFF"u8.ToArray(), .. Int(body.Count), .. body];
    }

    private static byte[] Truncated()
    {
        var bytes = Wav(format: 1, channels: 1, bits: 16, rate: 22050);
        // Offset 40 is the data chunk's size field: 12 bytes of RIFF header, 24 of format chunk
        // and 4 of chunk name. It now promises 1,000,000 bytes where 4 are present.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), 1_000_000);
        return bytes;
    }

    private static byte[] DataFirst() =>
        [.. "RIFF"u8.ToArray(), .. Int(16), .. "WAVE"u8.ToArray(), .. "data"u8.ToArray(), .. Int(2), 0, 0];

    /// <summary>
    /// The format chunk holds just the format and channel count, 4 bytes, and ends before the
    /// sample rate and bit depth.
    /// </summary>
    private static byte[] ShortFormat() =>
        [.. "RIFF"u8.ToArray(), .. Int(16), .. "WAVE"u8.ToArray(), .. "fmt "u8.ToArray(), .. Int(4), 1, 0, 1, 0];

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
