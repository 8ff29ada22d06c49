namespace PlatformSdk.Ads;

/// <summary>What the viewer earns by watching a rewarded ad to its end.</summary>
public sealed record Reward(string Type, double Amount);
