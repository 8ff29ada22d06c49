/*
 * Turns a compressed QOA track held in memory into interleaved float samples on demand. The
 * constructor works out how many bytes the sample count calls for and refuses the file unless the
 * total and each frame header agree, so the later code can index without checks of its own. Read
 * copies from a one-frame PCM buffer and calls Decode when the position falls in another frame,
 * while Seek only moves that position. Position, buffer and predictors are shared without a lock,
 * so calls must not overlap.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Streams a QOA file frame by frame: it keeps the compressed bytes and one decoded frame, so a long track costs
/// about 20 KB of PCM however long it is, and nothing is allocated after construction. Every frame header is
/// checked up front against the file header and the bytes present, so reading never meets bad data half way.
/// Frames carry their own predictor state, so seeking decodes only the frame it lands in.
/// </summary>
internal sealed class QoaSampleSource : IAudioSampleSource
{
    private readonly ReadOnlyMemory<byte> data;
    private readonly int fullFrameBytes;
    private readonly float[] frame;
    private readonly QoaPredictor[] predictors;
    /// <summary>
    /// Index of the frame held in the PCM buffer; -1 matches no position, so the first Read
    /// decodes.
    /// </summary>
    private long frameIndex = -1;
    private int frameCount;
    private long position;
    private bool disposed;

    /// <exception cref="InvalidDataException">The file is not QOA, is truncated, or its frames disagree with its header.</exception>
    public QoaSampleSource(ReadOnlyMemory<byte> data, string name)
    {
        this.data = data;
        var bytes = data.Span;
        if (bytes.Length < QoaFormat.FileHeaderBytes || !bytes[..4].SequenceEqual(QoaFormat.Magic))
            throw Bad(name, "it does not start with a QOA file header");
        LengthFrames = BinaryPrimitives.ReadUInt32BigEndian(bytes[4..]);
        if (LengthFrames == 0) throw Bad(name, "the header gives no sample count (streamed QOA is not supported)");
        if (bytes.Length < QoaFormat.FileHeaderBytes + QoaFormat.FrameHeaderBytes) throw Bad(name, "it ends before the first frame");
        Channels = bytes[8];
        // The four bytes at offset 8 hold the channel count in the top byte and the rate in the
        // lower 24 bits, so the mask drops the channels.
        SampleRate = (int)(BinaryPrimitives.ReadUInt32BigEndian(bytes[8..]) & 0xFFFFFF);
        if (Channels is < 1 or > 2) throw Bad(name, $"it has {Channels} channels; only mono and stereo are supported");
        if (SampleRate == 0) throw Bad(name, "its sample rate is 0");

        fullFrameBytes = QoaFormat.FrameBytes(Channels, QoaFormat.FrameSamples);
        // Rounds up, which leaves 1 to 5120 samples for the last frame. A stereo file of 5121
        // samples gives 2 frames with 1 sample in the last, so 8 + 4136 + 56 = 4200 bytes are
        // expected.
        long frames = (LengthFrames + QoaFormat.FrameSamples - 1) / QoaFormat.FrameSamples;
        int lastSamples = (int)(LengthFrames - (frames - 1) * QoaFormat.FrameSamples);
        long expected = QoaFormat.FileHeaderBytes + (frames - 1) * fullFrameBytes + QoaFormat.FrameBytes(Channels, lastSamples);
        if (bytes.Length < expected)
            throw Bad(name, $"it is truncated: {LengthFrames} samples per channel need {expected} bytes, the file has {bytes.Length}");
        if (bytes.Length > expected) throw Bad(name, $"{bytes.Length - expected} bytes follow the last frame");
        // Must follow the length checks, which keep each header slice in range and its offset
        // within an int.
        for (long f = 0; f < frames; f++) CheckFrameHeader(bytes, f, f == frames - 1 ? lastSamples : QoaFormat.FrameSamples, name);

        frame = new float[QoaFormat.FrameSamples * Channels];
        predictors = new QoaPredictor[Channels];
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public long LengthFrames { get; }

    public int Read(Span<float> dest)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Counts are in samples per channel: a stereo buffer of 7 floats takes 3, and the odd
        // float is left untouched.
        int wanted = dest.Length / Channels, done = 0;
        while (done < wanted && position < LengthFrames)
        {
            long index = position / QoaFormat.FrameSamples;
            if (index != frameIndex) Decode(index);
            // Position 6000 lies in frame 1 at offset 880, so at most 4240 samples come from this
            // frame before the loop goes on to the next.
            int offset = (int)(position - index * QoaFormat.FrameSamples);
            int count = Math.Min(frameCount - offset, wanted - done);
            frame.AsSpan(offset * Channels, count * Channels).CopyTo(dest[(done * Channels)..]);
            done += count;
            position += count;
        }
        return done;
    }

    public void Seek(long frame)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        // The end itself is allowed; a Read from there returns 0.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frame, LengthFrames);
        position = frame;
    }

    public void Dispose() => disposed = true;

    private void CheckFrameHeader(ReadOnlySpan<byte> bytes, long index, int samples, string name)
    {
        var header = bytes[(int)(QoaFormat.FileHeaderBytes + index * fullFrameBytes)..];
        int channels = header[0];
        int rate = (int)(BinaryPrimitives.ReadUInt32BigEndian(header) & 0xFFFFFF);
        int frameSamples = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
        int frameBytes = BinaryPrimitives.ReadUInt16BigEndian(header[6..]);
        if (channels != Channels || rate != SampleRate)
            throw Bad(name, $"frame {index} has {channels} channels at {rate} Hz, the first has {Channels} at {SampleRate} Hz");
        if (frameSamples != samples || frameBytes != QoaFormat.FrameBytes(channels, samples))
            throw Bad(name, $"frame {index} claims {frameSamples} samples in {frameBytes} bytes; "
                + $"the file header makes it {samples} samples in {QoaFormat.FrameBytes(channels, samples)} bytes");
    }

    /// <summary>Decodes frame <paramref name="index"/> into the PCM buffer as floats (int16 / 32768).</summary>
    private void Decode(long index)
    {
        var bytes = data.Span[(int)(QoaFormat.FileHeaderBytes + index * fullFrameBytes)..];
        int samples = BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        int channels = Channels;
        int at = QoaFormat.FrameHeaderBytes;
        // Leaves the offset on the first slice, just past the predictor states: 24 for mono, 40
        // for stereo.
        for (int c = 0; c < channels; c++, at += QoaFormat.LmsBytesPerChannel)
        {
            predictors[c] = QoaPredictor.FromHeader(
                BinaryPrimitives.ReadUInt64BigEndian(bytes[at..]), BinaryPrimitives.ReadUInt64BigEndian(bytes[(at + 8)..]));
        }
        var dequantized = QoaFormat.Dequantized;
        for (int start = 0; start < samples; start += QoaFormat.SliceSamples)
        {
            // A short last slice still takes 8 bytes; its unused residuals are ignored.
            int end = Math.Min(start + QoaFormat.SliceSamples, samples);
            // Slices alternate by channel, 20 samples of the left and then the same 20 of the
            // right, so the offset advances once per channel.
            for (int c = 0; c < channels; c++, at += QoaFormat.SliceBytes)
            {
                ulong slice = BinaryPrimitives.ReadUInt64BigEndian(bytes[at..]);
                int scale = (int)(slice >> 60) * 8;
                // Taken by reference because the predictor is a struct; updating a copy would lose
                // its state before the next slice.
                ref var predictor = ref predictors[c];
                // The first residual sits just below the 4 scale bits, at bit 57; the twentieth
                // ends at 57 - 19 * 3 = 0.
                for (int i = start, shift = 57; i < end; i++, shift -= 3)
                {
                    int residual = dequantized[scale + (int)((slice >> shift) & 7)];
                    // Clamped before Update, since the history must hold the sample as output for
                    // later predictions to match the encoder's.
                    int sample = QoaPredictor.Clamp16(predictor.Predict() + residual);
                    predictor.Update(sample, residual);
                    frame[i * channels + c] = sample / 32768f;
                }
            }
        }
        frameIndex = index;
        frameCount = samples;
    }

    private static InvalidDataException Bad(string name, string reason) => new($"'{name}' is not a usable QOA file: {reason}.");
}
