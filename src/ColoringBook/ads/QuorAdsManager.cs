namespace Brix.Ads;

/// <summary>
/// The house-ad manager as the facade sees it. House ads (their inventory, downloads and screens) are not built
/// yet, so this one never has an ad: every question answers "none" and every show reports that nothing was shown.
/// </summary>
public class QuorAdsManager : SafeCallBack
{
    public virtual void Setup() { }

    /// <summary>The default house ad is loaded, or a downloaded server ad is ready.</summary>
    public virtual bool HasAds => false;

    /// <summary>A downloaded server ad is ready (the default ad does not count).</summary>
    public virtual bool HasAdsFromServer => false;

    /// <summary>How many house ads the server allows this device to be shown, from the inventory last fetched.</summary>
    public virtual int AdCount => 0;

    /// <summary>Shows a house interstitial; false (after calling <paramref name="onShowAdFinished"/>(false)) when none was shown.</summary>
    public virtual bool ShowInterstitial(string showPos, Action<bool>? onShowAdFinished)
    {
        onShowAdFinished?.Invoke(false);
        return false;
    }

    /// <summary>Shows a house rewarded video; false (after calling <paramref name="onClosed"/>) when none was shown.</summary>
    public virtual bool ShowRewardVideo(string showPos, Action? onSuccess, Action? onClosed)
    {
        onClosed?.Invoke();
        return false;
    }
}
