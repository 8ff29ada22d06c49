using Engine;

namespace Brix.Ads;

/// <summary>
/// The one ads facade the game calls. It answers whether a full-screen ad can be shown now, picks the source of
/// each interstitial and rewarded video (the ad network, or the house network every third ad while the house
/// network has server ads, no house ad was ever tapped and the server's allowance is not used up), paces
/// interstitials by game time, and forwards banner calls to the network adapter.
/// </summary>
public sealed class AdsManager : Component
{
    private static readonly RuntimeLocal<AdsManager?> instanceSlot = new();
    private static AdsManager? _instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    private static readonly RuntimeLocal<Func<SceneObject, QuorAdsManager>?> houseFactory = new();
    private static readonly RuntimeLocal<Action<string, Action>?> rewardInterPopup = new();

    /// <summary>Adds the house-ad manager to the facade's object; tests put their own in.</summary>
    internal static Func<SceneObject, QuorAdsManager>? HouseFactory { get => houseFactory.Value; set => houseFactory.Value = value; }

    /// <summary>
    /// Opens the countdown popup that announces a rewarded interstitial, with its picture name and the action that
    /// shows the ad; tests put their own in. Without one the scene's <see cref="RewardInterstitialPopup"/> opens.
    /// </summary>
    internal static Action<string, Action>? RewardInterPopup { get => rewardInterPopup.Value; set => rewardInterPopup.Value = value; }

    /// <summary>Raised on the main thread each time the network's rewarded video has loaded.</summary>
    public event Action? OnRewardAvailable;

    private float inter_interval;
    private float rv_interval;
    private float nextTimeInter;
    private AdsAdmob admobControl = null!;
    private QuorAdsManager quorAdsControl = null!;

    /// <summary>The facade, made on first use (or again when its object was destroyed) on an object that survives scene changes.</summary>
    public static AdsManager Instance
    {
        get
        {
            if (_instance is { IsAlive: true } live) return live;
            var o = new SceneObject("AdsManager");
            var made = o.AddComponent<AdsManager>();
            _instance = made;
            made.Setup();
            return made;
        }
    }

    /// <summary>The facade if it exists; unlike <see cref="Instance"/> it never makes one.</summary>
    public static AdsManager? Live => _instance is { IsAlive: true } live ? live : null;

    public AdsAdmob AdmobControl => admobControl;
    public QuorAdsManager QuorAdsControl => quorAdsControl;

    /// <summary>Game time up to which no interstitial is offered.</summary>
    internal float NextTimeInter => nextTimeInter;

    /// <summary>Forces the facade to exist.</summary>
    public void Preload() { }

    /// <summary>Puts the facade's object under <paramref name="parent"/>.</summary>
    public void Preload(Transform parent) => Transform.SetParent(parent, false);

    private void Setup()
    {
        SceneObject.DontDestroyOnLoad();
        admobControl = AddComponent<AdsAdmob>();
        admobControl.Setup();
        quorAdsControl = HouseFactory?.Invoke(SceneObject) ?? AddComponent<QuorAdsManager>();
        quorAdsControl.Setup();
        // Without a configuration the network is off and nothing is paced.
        inter_interval = admobControl.Config?.inter_interval ?? 0f;
        rv_interval = admobControl.Config?.rv_interval ?? 0f;
        admobControl.OnRewardAdLoaded += () => OnRewardAvailable?.Invoke();
    }

    public bool HasInters
    {
        get
        {
            if (Time.time <= nextTimeInter) return false;
            if (admobControl.HasInter) return true;
            return quorAdsControl.HasAds;
        }
    }

    public bool HasRewardVideo => admobControl.HasRewardVideo || quorAdsControl.HasAds;

    public bool HasRewardInter => admobControl.HasRewardInter;

    public void ShowInterstitial(string showPos, Action<bool>? onShowAdFinished = null)
    {
        if (!HasInters)
        {
            onShowAdFinished?.Invoke(false);
            return;
        }
        var (shown, quorShown, house) = ChooseSource();
        if (house || !admobControl.HasInter)
        {
            if (quorAdsControl.ShowInterstitial(showPos, onShowAdFinished)) CountHouseShow(shown, quorShown, inter_interval);
            return;
        }
        PlayerPrefs.SetInt(ConstValue.ShowAdCountKey, shown + 1);
        nextTimeInter = Time.time + inter_interval;
        admobControl.ShowInterstitial(showPos, onShowAdFinished);
    }

    public void ShowRewardVideo(string showPos, Action? onSuccess = null, Action? onClosed = null)
    {
        if (!HasRewardVideo)
        {
            onClosed?.Invoke();
            return;
        }
        var (shown, quorShown, house) = ChooseSource();
        if (house || !admobControl.HasRewardVideo)
        {
            if (quorAdsControl.ShowRewardVideo(showPos, onSuccess, onClosed)) CountHouseShow(shown, quorShown, rv_interval);
            return;
        }
        PlayerPrefs.SetInt(ConstValue.ShowAdCountKey, shown + 1);
        nextTimeInter = Time.time + rv_interval;
        admobControl.ShowRewardVideo(showPos, onSuccess, onClosed);
    }

    public void ShowRewardInter(string showPos, Action? onSuccess, Action? onClosed, string bannerName)
    {
        if (HasRewardInter && admobControl.HasRewardInter)
        {
            nextTimeInter = Time.time + inter_interval;
            void Show() => admobControl.ShowRewardInter(showPos, onSuccess, onClosed);
            if (RewardInterPopup is { } popup) popup(bannerName, Show);
            else RewardInterstitialPopup.Instance.OpenDialog(Show, bannerName);
            return;
        }
        onClosed?.Invoke();
    }

    /// <summary>The rotation: the house network takes every third full-screen ad while it may.</summary>
    private (int Shown, int QuorShown, bool House) ChooseSource()
    {
        int shown = PlayerPrefs.GetInt(ConstValue.ShowAdCountKey, 0);
        int quorShown = PlayerPrefs.GetInt(ConstValue.ShowQuorAdCountKey, 0);
        int clicks = PlayerPrefs.GetInt(ConstValue.ClickQuorAdCountKey, 0);
        bool house = quorAdsControl.HasAdsFromServer && shown % 3 == 2 && clicks == 0 && quorShown < quorAdsControl.AdCount;
        return (shown, quorShown, house);
    }

    private void CountHouseShow(int shown, int quorShown, float interval)
    {
        PlayerPrefs.SetInt(ConstValue.ShowAdCountKey, shown + 1);
        PlayerPrefs.SetInt(ConstValue.ShowQuorAdCountKey, quorShown + 1);
        nextTimeInter = Time.time + interval;
    }

    public void ShowBanner() => admobControl.ShowBanner();

    public void HideBanner() => admobControl.HideBanner();

    public void DestroyBanner() => admobControl.DestroyBanner();

    public int GetBannerHeight() => admobControl.BannerHeight;

    public static void Log(string title, string msg, bool enableLog)
    {
        if (enableLog) Engine.Log.Info("<color=green>Ads log [" + title + "]:</color> " + msg);
    }

    public static void LogError(string title, string msg) =>
        Engine.Log.Error("<color=red>Ads log [" + title + "]:</color> " + msg);
}
