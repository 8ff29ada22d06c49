/*
 * Walks the chunks of a RIFF file held in memory until it reaches the sample data. Decode checks
 * the header, passes the format chunk to ReadFormat and hands the first data chunk to ReadSamples,
 * which needs the channel count found earlier; chunks of other kinds are skipped. Read wraps
 * Decode for a file on disk and adds the file name to format errors.
 */
using System.Buffers.Binary;

namespace ColoringBook.Audio.Synth;

/// <summary>
/// Reads 16-bit PCM WAV files, mono or stereo (stereo is mixed down). Anything else, or a damaged file,
/// is rejected with a <see cref="WavFormatException"/> that says what is wrong.
/// </summary>
public static class WavReader
{
    private const int MaxSampleRate = 192000;

    public static (float[] Samples, int SampleRate) Decode(ReadOnlySpan<byte> bytes)
    {
        // The four bytes between the two tags hold the RIFF size, which is not checked; chunk
        // sizes are checked against the real length instead.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new WavFormatException("not a WAV file: the RIFF/WAVE header is missing");
        }
        int channels = 0, sampleRate = 0;
        var haveFormat = false;
        var position = 12;
        // A chunk header takes 8 bytes, so a shorter remnant at the end is ignored.
        while (position + 8 <= bytes.Length)
        {
            var id = bytes.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(position + 4)..]);
            var bodyStart = position + 8;
            // Compared as unsigned before the cast below, so a size above the int range is refused
            // here instead of turning negative.
            if (size > (uint)(bytes.Length - bodyStart))
            {
                throw new WavFormatException($"the '{ChunkName(id)}' chunk claims {size} bytes but only {bytes.Length - bodyStart} remain");
            }
            var body = bytes.Slice(bodyStart, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                (channels, sampleRate) = ReadFormat(body);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new WavFormatException("the data chunk comes before the format chunk");
                }
                // Reading stops at the first data chunk, so whatever follows it is neither read
                // nor checked.
                return (ReadSamples(body, channels), sampleRate);
            }
            // Chunks are padded to an even length.
            position = bodyStart + (int)size + (int)(size & 1);
        }
        throw new WavFormatException(haveFormat ? "the file has no data chunk" : "the file has no format chunk");
    }

    public static (float[] Samples, int SampleRate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        try
        {
            return Decode(bytes);
        }
        catch (WavFormatException e)
        {
            // Only format errors are rewrapped; a file that cannot be opened or read surfaces as
            // the exception from File.ReadAllBytes.
            throw new WavFormatException($"{Path.GetFileName(path)}: {e.Message}");
        }
    }

    private static (int Channels, int SampleRate) ReadFormat(ReadOnlySpan<byte> body)
    {
        // The last basic field, bits per sample, occupies bytes 14 and 15, so 16 bytes are the
        // least that can be read.
        if (body.Length < 16)
        {
            throw new WavFormatException($"the format chunk is {body.Length} bytes, too short");
        }
        // Fields sit at fixed little-endian offsets. The extensible form also needs bytes 24 and
        // 25, where its sub-format code starts, hence the separate length test of 26.
        var format = BinaryPrimitives.ReadUInt16LittleEndian(body);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
        var sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
        // 0xFFFE (extensible) is accepted when its sub-format is plain PCM.
        var isPcm = format == 1 || (format == 0xFFFE && body.Length >= 26 && BinaryPrimitives.ReadUInt16LittleEndian(body[24..]) == 1);
        if (!isPcm)
        {
            throw new WavFormatException($"format {format} is not supported; only PCM is");
        }
        if (bits != 16)
        {
            throw new WavFormatException($"{bits}-bit samples are not supported; only 16-bit are");
        }
        if (channels is < 1 or > 2)
        {
            throw new WavFormatException($"{channels} channels are not supported; only mono or stereo");
        }
        // The rate is read as a signed int, so a stored value with the top bit set appears
        // negative and is refused here too.
        if (sampleRate is < 1 or > MaxSampleRate)
        {
            throw new WavFormatException($"sample rate {sampleRate} is out of range");
        }
        return (channels, sampleRate);
    }

    private static float[] ReadSamples(ReadOnlySpan<byte> body, int channels)
    {
        var frameBytes = 2 * channels;
        // Whole-number division drops an incomplete last frame: 7 bytes of stereo, at 4 bytes a
        // frame, give one sample.
        var frames = body.Length / frameBytes;
        var samples = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
                sum += BinaryPrimitives.ReadInt16LittleEndian(body[(f * frameBytes + 2 * c)..]) / 32768f;
            }
            // Averaging rather than adding keeps a stereo mix within -1 to 1: 0.5 and -0.25 give
            // 0.125.
            samples[f] = sum / channels;
        }
        return samples;
    }

    /// <summary>
    /// Bytes outside printable ASCII become '?', so a damaged chunk id cannot put control
    /// characters into the error message.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        }
        return new string(chars);
    }
}
