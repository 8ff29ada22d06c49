/*
 * Filters audio one sample at a time as a low-pass, high-pass, band-pass or high shelf.
 * SetCoefficients turns the type, corner and Q into five normalised numbers, and Process applies
 * them while carrying two delay values from sample to sample. The constructor clears those values
 * but SetCoefficients leaves them alone, so a running filter can be retuned without losing its
 * history.
 */
using System.Runtime.CompilerServices;

namespace SoundAuthoring.Synth;

/// <summary>
/// A second-order filter in transposed direct form II, with the usual audio cookbook coefficient formulas.
/// Coefficients can be changed between samples, which is how filter sweeps are done.
/// </summary>
public struct BiquadFilter
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public BiquadFilter(FilterType type, double cutoff, double q, int sampleRate, double gainDb = 0)
    {
        _b0 = _b1 = _b2 = _a1 = _a2 = _z1 = _z2 = 0;
        SetCoefficients(type, cutoff, q, sampleRate, gainDb);
    }

    public void SetCoefficients(FilterType type, double cutoff, double q, int sampleRate, double gainDb = 0)
    {
        // Keep the corner safely inside (0, Nyquist) so bad values can never make the filter unstable.
        var f = double.IsNaN(cutoff) ? sampleRate * 0.45 : Math.Clamp(cutoff, 10.0, sampleRate * 0.45);
        q = double.IsNaN(q) ? 0.707 : Math.Max(q, 0.05);
        var w = 2 * Math.PI * f / sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2, a0, a1, a2;
        switch (type)
        {
            case FilterType.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterType.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterType.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterType.HighShelf:
                // The shelf's gain at the top is a squared, hence 40 rather than 20: +12 dB gives
                // a = 1.995 and a top gain of 3.98, while the lowest frequencies stay at 1.
                var a = Math.Pow(10, gainDb / 40);
                var s = 2 * Math.Sqrt(a) * alpha;
                b0 = a * ((a + 1) + (a - 1) * cos + s);
                b1 = -2 * a * ((a - 1) + (a + 1) * cos);
                b2 = a * ((a + 1) + (a - 1) * cos - s);
                a0 = (a + 1) - (a - 1) * cos + s;
                a1 = 2 * ((a - 1) - (a + 1) * cos);
                a2 = (a + 1) - (a - 1) * cos - s;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
        // Dividing by a0 here lets Process leave it out.
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0);
        _a2 = (float)(a2 / a0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        var y = _b0 * x + _z1;
        // The order matters: y needs the old _z1, and this line needs the old _z2, so _z2 is
        // updated last.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}
