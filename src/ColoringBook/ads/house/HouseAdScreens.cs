namespace Brix.Ads.House;

/// <summary>The house interstitial screen as the house-ad manager drives it.</summary>
public interface IInterstitialAdScreen
{
    /// <summary>Shows <paramref name="asset"/>; <paramref name="onComplete"/> runs when the viewer closes the screen.</summary>
    void Show(string showPos, AdAsset asset, Action onComplete);
}

/// <summary>The house rewarded-video screen as the house-ad manager drives it.</summary>
public interface IVideoRewardAdScreen
{
    /// <summary>Shows <paramref name="asset"/> with its video; <paramref name="onComplete"/> hears whether the reward was earned.</summary>
    void Show(string showPos, AdAsset asset, Action<bool> onComplete);
}
