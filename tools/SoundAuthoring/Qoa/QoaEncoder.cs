using System.Buffers.Binary;
using Engine;

namespace SoundAuthoring.Qoa;

/// <summary>
/// Writes QOA files (layout in <see cref="QoaFormat"/>). Each slice of 20 samples tries all 16 scale factors,
/// runs the predictor through the slice exactly as a decoder will, and keeps the factor with the smallest squared
/// error. Weights that grow too large are penalised, since a frame header can only hold them as int16.
/// </summary>
public static class QoaEncoder
{
    // A sum of squared weights past this (about four weights of 1.5 each in the predictor's 2.13 fixed point)
    // starts to cost, which keeps every weight well inside int16.
    private const long WeightLimit = 4L * 12288 * 12288;

    /// <summary>Encodes interleaved samples in -1..1 (rounded to 16 bits; outside values are clipped).</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, QoaFormat.MaxSampleRate);
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException("The samples do not make whole frames of every channel.", nameof(interleaved));
        }
        var length = interleaved.Length / channels;
        if (length == 0)
        {
            throw new ArgumentException("QOA cannot hold an empty clip.", nameof(interleaved));
        }

        var pcm = new short[interleaved.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            var s = interleaved[i];
            pcm[i] = float.IsNaN(s) ? (short)0 : (short)Math.Clamp(MathF.Round(s * 32768f), short.MinValue, short.MaxValue);
        }

        var frames = (length + QoaFormat.FrameSamples - 1) / QoaFormat.FrameSamples;
        var last = length - (frames - 1) * QoaFormat.FrameSamples;
        var bytes = new byte[QoaFormat.FileHeaderBytes + (long)(frames - 1) * QoaFormat.FrameBytes(channels, QoaFormat.FrameSamples)
            + QoaFormat.FrameBytes(channels, last)];
        var span = bytes.AsSpan();
        QoaFormat.Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)length);

        // The usual second-order start: twice the last sample minus the one before.
        var predictors = new QoaPredictor[channels];
        for (var c = 0; c < channels; c++)
        {
            predictors[c] = new QoaPredictor { Weight2 = -(1 << 13), Weight3 = 1 << 14 };
        }

        var at = QoaFormat.FileHeaderBytes;
        for (var start = 0; start < length; start += QoaFormat.FrameSamples)
        {
            var count = Math.Min(QoaFormat.FrameSamples, length - start);
            BinaryPrimitives.WriteUInt32BigEndian(span[at..], (uint)channels << 24 | (uint)sampleRate);
            BinaryPrimitives.WriteUInt16BigEndian(span[(at + 4)..], (ushort)count);
            BinaryPrimitives.WriteUInt16BigEndian(span[(at + 6)..], (ushort)QoaFormat.FrameBytes(channels, count));
            at += QoaFormat.FrameHeaderBytes;
            for (var c = 0; c < channels; c++)
            {
                // The header holds the weights as int16; carry on from exactly what a decoder will read.
                ref var p = ref predictors[c];
                p.Weight0 = (short)p.Weight0;
                p.Weight1 = (short)p.Weight1;
                p.Weight2 = (short)p.Weight2;
                p.Weight3 = (short)p.Weight3;
                BinaryPrimitives.WriteUInt64BigEndian(span[at..], p.HistoryWord);
                BinaryPrimitives.WriteUInt64BigEndian(span[(at + 8)..], p.WeightWord);
                at += QoaFormat.LmsBytesPerChannel;
            }
            for (var slice = 0; slice < count; slice += QoaFormat.SliceSamples)
            {
                var sliceCount = Math.Min(QoaFormat.SliceSamples, count - slice);
                for (var c = 0; c < channels; c++)
                {
                    var word = EncodeSlice(pcm, channels, c, start + slice, sliceCount, ref predictors[c]);
                    BinaryPrimitives.WriteUInt64BigEndian(span[at..], word);
                    at += QoaFormat.SliceBytes;
                }
            }
        }
        return bytes;
    }

    private static ulong EncodeSlice(short[] pcm, int channels, int channel, int first, int count, ref QoaPredictor predictor)
    {
        var table = QoaFormat.Dequantized;
        var bestError = long.MaxValue;
        ulong bestWord = 0;
        var bestPredictor = predictor;
        for (var scale = 0; scale < 16; scale++)
        {
            var p = predictor;
            var word = (ulong)scale;
            long error = 0;
            for (var i = 0; i < count; i++)
            {
                int sample = pcm[(first + i) * channels + channel];
                var predicted = p.Predict();
                int bestQ = 0, bestReconstructed = 0, bestResidual = 0;
                var bestDistance = int.MaxValue;
                for (var q = 0; q < 8; q++)
                {
                    var residual = table[scale * 8 + q];
                    var reconstructed = QoaPredictor.Clamp16(predicted + residual);
                    var distance = Math.Abs(sample - reconstructed);
                    if (distance < bestDistance)
                    {
                        (bestDistance, bestQ, bestReconstructed, bestResidual) = (distance, q, reconstructed, residual);
                    }
                }
                error += (long)bestDistance * bestDistance;
                p.Update(bestReconstructed, bestResidual);
                word = word << 3 | (uint)bestQ;
            }
            word <<= (QoaFormat.SliceSamples - count) * 3;
            error += WeightPenalty(p);
            if (error < bestError)
            {
                (bestError, bestWord, bestPredictor) = (error, word, p);
            }
        }
        predictor = bestPredictor;
        return bestWord;
    }

    private static long WeightPenalty(in QoaPredictor p)
    {
        var squares = (long)p.Weight0 * p.Weight0 + (long)p.Weight1 * p.Weight1 + (long)p.Weight2 * p.Weight2 + (long)p.Weight3 * p.Weight3;
        var excess = (squares - WeightLimit) >> 16;
        return excess > 0 ? excess * excess : 0;
    }
}
