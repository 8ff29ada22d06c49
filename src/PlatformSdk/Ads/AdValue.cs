namespace PlatformSdk.Ads;

/// <summary>How exact a paid value is.</summary>
public enum AdValuePrecision
{
    Unknown = 0,
    /// <summary>An estimate from aggregate data.</summary>
    Estimated = 1,
    /// <summary>A value the publisher set for the ad source.</summary>
    PublisherProvided = 2,
    /// <summary>The exact value paid for this impression.</summary>
    Precise = 3,
}

/// <summary>What one impression earned, reported by the paid event.</summary>
/// <param name="ValueMicros">The value in millionths of the currency unit.</param>
/// <param name="CurrencyCode">The ISO 4217 code of the currency.</param>
public sealed record AdValue(long ValueMicros, string CurrencyCode, AdValuePrecision Precision);
