/*
 * Encodes generated signals with QoaEncoder and reads them back through the engine's AudioFiles,
 * so encoder and decoder are tested as a pair. LoadClip decodes a whole clip at once, while Open
 * gives a source that is read in pieces and can be rewound. QOA is lossy, so signals are compared
 * by signal-to-noise ratio through Snr, whereas lengths, file sizes and repeated decodes must
 * match exactly.
 */
using Engine;
using SoundAuthoring.Qoa;
using SoundAuthoring.Synth;

namespace SoundAuthoring.Tests.Qoa;

public sealed class QoaRoundTripTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData("sine", 50)]
    [InlineData("chord", 35)]
    [InlineData("noise", 12)]
    public void Encoding_keeps_the_signal_well_above_its_noise(string signal, double minimumSnrDb)
    {
        // The required ratio falls from sine to chord to noise because the codec predicts each
        // sample from earlier ones, and noise gives it nothing to predict.
        var samples = signal switch
        {
            "sine" => Tone(Rate * 2, 440, 0.5),
            "chord" => Add(Tone(Rate * 2, 262, 0.2), Tone(Rate * 2, 330, 0.2), Tone(Rate * 2, 392, 0.2)),
            _ => Noise(Rate * 2, 0.3f),
        };
        var decoded = AudioFiles.LoadClip(QoaEncoder.Encode(samples, 1, Rate), signal);

        Assert.Equal(Rate, decoded.SampleRate);
        Assert.Equal(samples.Length, decoded.Samples.Length);
        var snr = Snr(samples, decoded.Samples);
        Assert.True(snr >= minimumSnrDb, $"{signal}: {snr:0.0} dB");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(19)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(5119)]
    [InlineData(5120)]
    [InlineData(5121)]
    [InlineData(3 * 5120 + 7)]
    public void Any_length_comes_back_exactly_in_the_size_the_format_gives(int length)
    {
        var samples = Tone(length, 1000, 0.4);
        var bytes = QoaEncoder.Encode(samples, 1, Rate);
        // Rounds up to whole frames of 5120 samples. For 5121 samples this gives 2 frames with 1
        // sample in the last.
        var frames = (length + 5119) / 5120;
        var last = length - (frames - 1) * 5120;
        // The sum is the file header, the full frames, then the last frame with just the 20-sample
        // slices it needs. For 5121 samples: 8 + 2072 + 24 + 8 = 2112 bytes.
        Assert.Equal(8 + (frames - 1) * (8 + 16 + 256 * 8) + 8 + 16 + (last + 19) / 20 * 8, bytes.Length);
        Assert.Equal(length, AudioFiles.LoadClip(bytes, "cut").Samples.Length);
    }

    [Fact]
    public void Stereo_keeps_its_channels_apart()
    {
        var left = Tone(Rate, 440, 0.5);
        var right = Tone(Rate, 660, 0.3);
        var interleaved = new float[2 * Rate];
        for (var i = 0; i < Rate; i++)
        {
            (interleaved[2 * i], interleaved[2 * i + 1]) = (left[i], right[i]);
        }
        using var source = AudioFiles.Open(QoaEncoder.Encode(interleaved, 2, Rate), "stereo");
        var decoded = new float[interleaved.Length];
        Assert.Equal(2, source.Channels);
        // Read counts samples per channel, not floats: a buffer of 2 * Rate floats returns Rate.
        Assert.Equal(Rate, source.Read(decoded));
        // Sound leaking from the other channel would count as error in Snr, so the limit also
        // guards the separation.
        Assert.True(Snr(left, decoded.Where((_, i) => i % 2 == 0).ToArray()) > 45);
        Assert.True(Snr(right, decoded.Where((_, i) => i % 2 == 1).ToArray()) > 45);
    }

    [Fact]
    public void A_loop_stays_seamless_when_streamed_round_and_round()
    {
        // Exactly 100 periods, so the loop's end runs into its start.
        var loop = Tone(Rate, 100, 0.5);
        using var source = AudioFiles.Open(QoaEncoder.Encode(loop, 1, Rate), "loop");
        var first = new float[loop.Length];
        var again = new float[loop.Length];
        Assert.Equal(loop.Length, source.Read(first));
        // A source at its end returns 0 and does not wrap by itself: the caller has to Seek back
        // to repeat the loop.
        Assert.Equal(0, source.Read(again));
        source.Seek(0);
        // 777 is a multiple of neither the 20-sample slice nor the 5120-sample frame, so reads
        // stop in the middle of both and the source must carry its position and decoder state
        // across calls.
        var buffer = new float[777];
        var at = 0;
        for (int n; (n = source.Read(buffer)) > 0; at += n)
        {
            buffer.AsSpan(0, n).CopyTo(again.AsSpan(at));
        }

        // Exact equality shows that Seek(0) restores the decoder fully and that the read size does
        // not affect the output.
        Assert.Equal(first, again);
        var seam = Math.Abs(first[0] - first[^1]);
        var step = Math.Abs(first[1] - first[0]);
        // The jump from the last sample to the first should look like an ordinary step. Here a
        // step is about 0.007, and the extra 0.002 leaves room for coding noise.
        Assert.True(seam < 2 * step + 0.002, $"seam {seam:0.0000}, step {step:0.0000}");
    }

    [Fact]
    public void Out_of_range_and_invalid_samples_are_clipped_and_silenced()
    {
        float[] samples = [.. new float[40], 3f, -3f, float.NaN, .. new float[40]];
        var decoded = AudioFiles.LoadClip(QoaEncoder.Encode(samples, 1, Rate), "wild").Samples;
        // A decoded NaN would fail this check too, as it compares below the lower bound.
        Assert.All(decoded, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(samples.Length, decoded.Length);
    }

    [Fact]
    public void Encoding_is_repeatable() =>
        Assert.Equal(QoaEncoder.Encode(Noise(9000, 0.5f), 1, Rate), QoaEncoder.Encode(Noise(9000, 0.5f), 1, Rate));

    private static float[] Tone(int length, double frequency, double amplitude) =>
        Enumerable.Range(0, length).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * frequency * i / Rate))).ToArray();

    /// <summary>
    /// Builds a new source from the same argument on each call, so equal lengths and amplitudes
    /// give equal samples. The repeatability test depends on this.
    /// </summary>
    private static float[] Noise(int length, float amplitude)
    {
        var noise = new NoiseSource(5);
        return Enumerable.Range(0, length).Select(_ => noise.Next() * amplitude).ToArray();
    }

    /// <summary>
    /// Mixes sample by sample over the length of the first part, so the other parts must be at
    /// least as long.
    /// </summary>
    private static float[] Add(params float[][] parts) =>
        Enumerable.Range(0, parts[0].Length).Select(i => parts.Sum(p => p[i])).ToArray();

    /// <summary>
    /// Ratio of signal power to error power in dB. A perfect copy divides by zero and gives
    /// positive infinity, which passes any minimum. The decoded array must be at least as long as
    /// the first.
    /// </summary>
    private static double Snr(float[] original, float[] decoded)
    {
        double signal = 0, error = 0;
        for (var i = 0; i < original.Length; i++)
        {
            signal += original[i] * (double)original[i];
            error += (original[i] - decoded[i]) * (double)(original[i] - decoded[i]);
        }
        return 10 * Math.Log10(signal / error);
    }
}
