using System.Runtime.CompilerServices;

namespace SoundAuthoring.Loudness;

/// <summary>
/// The K-weighting of loudness measurement (ITU-R BS.1770): a high shelf of about +4 dB above 1.5 kHz for the
/// head's effect, then a high pass near 38 Hz for the ear's deafness to deep bass. Coefficients are derived
/// for any sample rate from the two analogue prototypes, so 44.1 kHz gets the same curve as 48 kHz.
/// </summary>
public sealed class KWeighting
{
    private const double ShelfFrequency = 1681.974450955533;
    private const double ShelfGainDb = 3.999843853973347;
    private const double ShelfQ = 0.7071752369554196;
    private const double HighPassFrequency = 38.13547087602444;
    private const double HighPassQ = 0.5003270373238773;

    private readonly Section _shelf;
    private readonly Section _highPass;

    public KWeighting(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        var k = Math.Tan(Math.PI * ShelfFrequency / sampleRate);
        var vh = Math.Pow(10, ShelfGainDb / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / ShelfQ + k * k;
        _shelf = new Section(
            (vh + vb * k / ShelfQ + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / ShelfQ + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / ShelfQ + k * k) / a0);
        k = Math.Tan(Math.PI * HighPassFrequency / sampleRate);
        a0 = 1 + k / HighPassQ + k * k;
        _highPass = new Section(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / HighPassQ + k * k) / a0);
    }

    /// <summary>The weighted signal, in double precision so that quiet passages keep their power.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double[] Apply(ReadOnlySpan<float> samples)
    {
        var weighted = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            weighted[i] = _highPass.Process(_shelf.Process(samples[i]));
        }
        return weighted;
    }

    private sealed class Section(double b0, double b1, double b2, double a1, double a2)
    {
        private double _z1, _z2;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double Process(double x)
        {
            var y = b0 * x + _z1;
            _z1 = b1 * x - a1 * y + _z2;
            _z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
