namespace SoundAuthoring.Loudness;

/// <summary>Effects and music are normalised to different loudness targets.</summary>
public enum SoundKind
{
    Effect,
    Music,
}
