namespace SoundAuthoring.Synth;

/// <summary>
/// An ADSR amplitude envelope. Times are in seconds, sustain is a level 0..1.
/// The release starts when the note's gate closes and begins from whatever level was reached.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Level at <paramref name="t"/> seconds after the note starts, for a gate held <paramref name="gate"/> seconds.</summary>
    public double Level(double t, double gate)
    {
        if (t < 0)
        {
            return 0;
        }
        if (t < gate)
        {
            return HeldLevel(t);
        }
        if (Release <= 0)
        {
            return 0;
        }
        var released = (t - gate) / Release;
        return released >= 1 ? 0 : HeldLevel(gate) * (1 - released) * (1 - released);
    }

    /// <summary>
    /// How long the note is audible for a gate of <paramref name="gate"/> seconds. A note that decays to nothing
    /// is over after three decay times (-120 dB), however long its key is held.
    /// </summary>
    public double AudibleLength(double gate)
    {
        var fadedOut = Attack + 3 * Decay;
        return Sustain <= 0 && gate > fadedOut ? fadedOut : gate + Math.Max(0, Release);
    }

    private double HeldLevel(double t)
    {
        if (t < Attack)
        {
            // A sine-shaped rise avoids the corner a linear attack puts at its start.
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / Attack);
        }
        var d = t - Attack;
        if (Decay <= 0)
        {
            return Sustain;
        }
        // Exponential decay towards the sustain level: about 99% of the way after Decay seconds.
        return Sustain + (1 - Sustain) * Math.Exp(-4.6 * d / Decay);
    }
}
