namespace PlatformSdk.Ads;

/// <summary>
/// The identifiers this network publishes for testing, per platform: an app that uses them gets test ads whatever
/// its own identifiers are. The network serves every non-empty unit identifier alike; these are the ones meant for
/// apps that have none of their own yet.
/// </summary>
public static class TestIds
{
    public static class Android
    {
        public const string App = "local-test-app~android";
        public const string Banner = "local-test/android/banner";
        public const string Interstitial = "local-test/android/interstitial";
        public const string Rewarded = "local-test/android/rewarded";
        public const string RewardedInterstitial = "local-test/android/rewarded-interstitial";
    }

    public static class Ios
    {
        public const string App = "local-test-app~ios";
        public const string Banner = "local-test/ios/banner";
        public const string Interstitial = "local-test/ios/interstitial";
        public const string Rewarded = "local-test/ios/rewarded";
        public const string RewardedInterstitial = "local-test/ios/rewarded-interstitial";
    }
}
