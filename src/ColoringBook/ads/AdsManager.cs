using Engine;

namespace Brix.Ads;

/// <summary>
/// The ads facade the game calls. No ad source is connected yet: nothing can be shown, so every request answers
/// at once as "nothing shown".
/// </summary>
public sealed class AdsManager : Component
{
    private static readonly RuntimeLocal<AdsManager?> instanceSlot = new();
    private static AdsManager? _instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    /// <summary>The facade, made on first use on an object that survives scene changes.</summary>
    public static AdsManager Instance
    {
        get
        {
            if (_instance is { IsAlive: true } live) return live;
            var o = new SceneObject("AdsManager");
            o.DontDestroyOnLoad();
            return _instance = o.AddComponent<AdsManager>();
        }
    }

    public bool HasInters => false;
    public bool HasRewardVideo => false;

    public void ShowInterstitial(string showPos, Action<bool>? onShowAdFinished = null) => onShowAdFinished?.Invoke(false);

    public void ShowRewardVideo(string showPos, Action? onSuccess = null, Action? onClosed = null) => onClosed?.Invoke();
}
