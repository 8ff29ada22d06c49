using Engine;

namespace Brix.Ads;

/// <summary>
/// The prompt that offers a reward for a rewarded video. No ad source is connected yet, so it is never shown:
/// an opening answers "declined" at once.
/// </summary>
public sealed class RewardedAdsDialog : Component
{
    private static readonly RuntimeLocal<RewardedAdsDialog?> instanceSlot = new();
    private static RewardedAdsDialog? _instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public static RewardedAdsDialog Instance
    {
        get
        {
            if (_instance is { IsAlive: true } live) return live;
            var o = new SceneObject("Rewarded ads canvas", rectTransform: true);
            o.AddComponent<ColoringMode.RewardCanvasCustom>();
            return _instance = o.AddComponent<RewardedAdsDialog>();
        }
    }

    public void OpenDialog(Action<bool>? onComplete, int bannerOption) => onComplete?.Invoke(false);
}
