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
    private float? lastFullScreenAt;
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
        AddComponent<BannerPlacement>();
        quorAdsControl = HouseFactory?.Invoke(SceneObject) ?? AddComponent<QuorAdsManager>();
        quorAdsControl.Setup();
        // Without a configuration the network is off and nothing is paced.
        inter_interval = admobControl.Config?.inter_interval ?? 0f;
        rv_interval = admobControl.Config?.rv_interval ?? 0f;
        admobControl.OnRewardAdLoaded += () => OnRewardAvailable?.Invoke();
    }

    /// <summary>
    /// Whether a full-screen ad (network or house) or the card announcing it is on screen now, whoever asked for it.
    /// Answered without making the facade.
    /// </summary>
    public static bool IsFullScreenAdShowing => AdCover.IsUp;

    public bool HasInters
    {
        get
        {
            if (!MayShowFullScreen()) return false;
            if (Time.time <= nextTimeInter) return false;
            if (admobControl.HasInter) return true;
            return quorAdsControl.HasAds;
        }
    }

    public bool HasRewardVideo => MayShowFullScreen() && (admobControl.HasRewardVideo || quorAdsControl.HasAds);

    public bool HasRewardInter => MayShowFullScreen() && admobControl.HasRewardInter;

    /// <summary>
    /// Whether a rewarded offer can be kept now: a rewarded video (network or house) is ready, or the grown-ups turned
    /// ads off, in which case an accepted offer is granted without a video. An offer is made only when this holds.
    /// </summary>
    public bool HasRewardOffer => AdsRules.AdsOff || HasRewardVideo;

    /// <summary>The grown-ups' choice and the screen allow a full-screen ad now (nothing else is up).</summary>
    private bool MayShowFullScreen() => !IsFullScreenAdShowing && AdsRules.FullScreenAllowed(lastFullScreenAt);

    public void ShowInterstitial(string showPos, Action<bool>? onShowAdFinished = null)
    {
        if (!HasInters)
        {
            onShowAdFinished?.Invoke(false);
            return;
        }
        Announce(done =>
        {
            void Finished(bool shown)
            {
                done();
                onShowAdFinished?.Invoke(shown);
            }
            var (shown, quorShown, house) = ChooseSource();
            if (house || !admobControl.HasInter)
            {
                if (quorAdsControl.ShowInterstitial(showPos, Finished)) CountHouseShow(shown, quorShown, inter_interval);
                return;
            }
            PlayerPrefs.SetInt(ConstValue.ShowAdCountKey, shown + 1);
            nextTimeInter = Time.time + inter_interval;
            admobControl.ShowInterstitial(showPos, Finished);
        });
    }

    public void ShowRewardVideo(string showPos, Action? onSuccess = null, Action? onClosed = null)
    {
        if (AdsRules.AdsOff)
        {
            // The grown-ups turned ads off: what a rewarded video would earn is given without one.
            Log(ConstValue.RewardVideo, "Ads are off: the reward is given without a video.", admobControl.EnableLog);
            onSuccess?.Invoke();
            return;
        }
        if (!HasRewardVideo)
        {
            onClosed?.Invoke();
            return;
        }
        Announce(done =>
        {
            void Earned()
            {
                done();
                onSuccess?.Invoke();
            }
            void Closed()
            {
                done();
                onClosed?.Invoke();
            }
            var (shown, quorShown, house) = ChooseSource();
            if (house || !admobControl.HasRewardVideo)
            {
                if (quorAdsControl.ShowRewardVideo(showPos, Earned, Closed)) CountHouseShow(shown, quorShown, rv_interval);
                return;
            }
            PlayerPrefs.SetInt(ConstValue.ShowAdCountKey, shown + 1);
            nextTimeInter = Time.time + rv_interval;
            admobControl.ShowRewardVideo(showPos, Earned, Closed);
        });
    }

    public void ShowRewardInter(string showPos, Action? onSuccess, Action? onClosed, string bannerName)
    {
        if (AdsRules.AdsOff)
        {
            onSuccess?.Invoke();
            return;
        }
        if (HasRewardInter && admobControl.HasRewardInter)
        {
            nextTimeInter = Time.time + inter_interval;
            void Show() => Announce(done => admobControl.ShowRewardInter(showPos, () =>
            {
                done();
                onSuccess?.Invoke();
            }, () =>
            {
                done();
                onClosed?.Invoke();
            }));
            if (RewardInterPopup is { } popup) popup(bannerName, Show);
            else RewardInterstitialPopup.Instance.OpenDialog(Show, bannerName);
            return;
        }
        onClosed?.Invoke();
    }

    /// <summary>
    /// Shows the card that announces a full-screen ad, and after it runs <paramref name="show"/> with the action that
    /// ends the announcement (the ad is over, or was not shown). The ad counts for the grown-ups' pacing from here.
    /// </summary>
    private void Announce(Action<Action> show)
    {
        lastFullScreenAt = Time.time;
        AdComingCard.Open(Transform, show);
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
