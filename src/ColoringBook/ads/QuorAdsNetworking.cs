namespace Brix.Ads;

/// <summary>
/// Client of the house-ad server as the ad code sees it. The client itself is not connected yet: commands are
/// accepted and dropped, and a given callback hears that the post did not go through.
/// </summary>
public static class QuorAdsNetworking
{
    public static void PostData(string command, Action<bool>? callback) => callback?.Invoke(false);
}
