namespace SoundAuthoring.Synth;

/// <summary>The responses the biquad filter offers.</summary>
public enum FilterType
{
    LowPass,
    HighPass,
    BandPass,
    HighShelf,
}
