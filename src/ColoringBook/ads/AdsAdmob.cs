using Brix.Common;
using Brix.FirebaseLib.FA;
using Engine;
using PlatformSdk.Ads;
using PlatformSdk.Analytics;

namespace Brix.Ads;

/// <summary>
/// The adapter to the outside ad network: keeps one ad of each full-screen format loaded, re-requests after a show
/// or a failure with a growing delay, waits for the internet when offline, and turns the network's events into the
/// caller's callbacks on the main thread. Every request is tagged as directed at children. Each format is one
/// <see cref="AdSlot{TAd}"/>; the network's callbacks only queue their work for the main thread, where all of the
/// adapter's state lives, so nothing here is locked.
/// </summary>
public sealed class AdsAdmob : SafeCallBack
{
    /// <summary>Seconds to wait before a request, by retry index.</summary>
    internal static readonly int[] retryTimes = [0, 2, 5, 10, 20, 60, 60, 120, 120, 240, 240, 400, 400, 600];

    private static readonly RuntimeLocal<Func<AdNetworkSettings, AdNetwork>?> networkFactory = new();

    /// <summary>Makes the network from the configured settings; tests give it a manual clock and a presenter.</summary>
    internal static Func<AdNetworkSettings, AdNetwork>? NetworkFactory
    {
        get => networkFactory.Value;
        set => networkFactory.Value = value;
    }

    private AdNetwork? network;
    private AdmobConfig? config;

    private readonly AdSlot<BannerView> banner;
    private readonly AdSlot<InterstitialAd> inter;
    private readonly AdSlot<RewardedAd> rewardVideo;
    private readonly AdSlot<RewardedInterstitialAd> rewardInter;

    private bool waitToShowBanner, isBannerShowing;

    // Until the banner's placement says the screen has room for it, a banner the game asked for stays hidden.
    private bool bannerBlocked = true;

    public AdsAdmob()
    {
        banner = new AdSlot<BannerView>(this, ConstValue.Banner, "Will Request after {0}s, retry={1}",
            () => InUse && config!.useBannerAd, LoadBanner, view => view.Destroy());
        inter = new AdSlot<InterstitialAd>(this, ConstValue.Interstitial, "Will Request after {0}s, retry={1}",
            () => InUse && config!.useInterstitialAd, LoadInter, ad => ad.Destroy(), ad => ad.CanShowAd());
        rewardVideo = new AdSlot<RewardedAd>(this, ConstValue.RewardVideo, "Request after {0}s, retry={1}",
            () => InUse && config!.useRewardVideoAd, LoadRewardVideo, ad => ad.Destroy(), ad => ad.CanShowAd());
        rewardInter = new AdSlot<RewardedInterstitialAd>(this, ConstValue.RewardInter, "Request after {0}s, retry={1}",
            () => InUse && config!.useRewardInterAd, LoadRewardInter, ad => ad.Destroy(), ad => ad.CanShowAd());
    }

    /// <summary>Raised on the main thread each time a rewarded video has loaded.</summary>
    public event Action? OnRewardAdLoaded;

    public AdmobConfig? Config => config;

    /// <summary>The network behind the adapter; none when the configuration is missing or the network is switched off.</summary>
    internal AdNetwork? Network => network;

    public int BannerHeight => banner.Ad?.GetHeightInPixels() ?? 0;

    /// <summary>The game asked for the banner and it has not been hidden, destroyed or closed since.</summary>
    internal bool IsBannerShowing => isBannerShowing;

    /// <summary>The banner is on view: asked for, and not kept away by its placement (<see cref="BannerPlacement"/>).</summary>
    internal bool IsBannerOnScreen => isBannerShowing && !bannerBlocked && banner.Ad is { IsLoaded: true };

    /// <summary>The current banner object, if any.</summary>
    internal BannerView? Banner => banner.Ad;
    internal bool WaitToShowBanner => waitToShowBanner;
    internal int RetryInters => inter.Retry;

    internal bool EnableLog => config?.enableLog ?? false;

    /// <summary>The network is off: blocked by configuration, or no configuration to run it with.</summary>
    private bool IsOff => config == null || config.isBlockAds || network == null;

    /// <summary>Ads may be asked for: the network is on and the grown-ups have not turned ads off.</summary>
    private bool InUse => !IsOff && !AdsRules.AdsOff;

    public void Setup()
    {
        var name = AdmobConfig.AssetNameForPlatform;
        config = LoadSource.LoadObject<AdmobConfig>(name);
        if (config == null)
        {
            Log.Error($"Create <color=yellow>{name}</color> SO");
            return;
        }
        if (config.isBlockAds) return;

        var requestConfiguration = new RequestConfiguration(TagForChildDirectedTreatment: true);
        if (!config.useTestID)
        {
            (bool Used, string Id, string Title)[] formats =
            [
                (config.useBannerAd, config.BannerID, ConstValue.Banner),
                (config.useInterstitialAd, config.InterID, ConstValue.Interstitial),
                (config.useRewardVideoAd, config.RewardVideoID, ConstValue.RewardVideo),
                (config.useRewardInterAd, config.RewardInterID, ConstValue.RewardInter),
            ];
            foreach (var (used, id, title) in formats)
                if (used && string.IsNullOrEmpty(id)) AdsManager.LogError(title, "slot id was not config!");
        }
        AdsManager.Log("", "Start Initializing: appID = " + config.AppId
            + ", useBanner=" + config.useBannerAd + ", useInterstitial=" + config.useInterstitialAd
            + ", useRewardVideo=" + config.useRewardVideoAd, EnableLog);

        var settings = config.network ?? new AdNetworkSettings();
        network = NetworkFactory?.Invoke(settings) ?? new AdNetwork(settings) { Presenter = TestAdOverlay.Attach(SceneObject) };
        network.SetRequestConfiguration(requestConfiguration);
        network.Initialize(status => SafeCallback(() => OnInitialized(status)));
        network.SetPausesAppWhileFullScreen(true);
        ColoringBook.App.GrownUpSettings.Changed += OnGrownUpsChanged;
    }

    /// <summary>Ads turned back on: the banner and the full-screen ads are asked for again, as at start-up.</summary>
    private void OnGrownUpsChanged()
    {
        if (!InUse || network is not { IsInitialized: true }) return;
        if (config!.autoShowBanner && banner.Ad == null) RequestBanner();
        // Asked for only where none is loaded: a request replaces the ad it finds.
        rewardVideo.ReadyOrRequest();
        inter.ReadyOrRequest();
    }

    // Every handler of the network's callbacks and events below only queues its work for the main thread
    // (SafeCallback); the methods it queues run there, and only there is the adapter's state touched.

    private void OnInitialized(InitializationStatus status)
    {
        foreach (var (adapter, state) in status.AdapterStatusMap)
        {
            if (state.InitializationState == AdapterState.Ready) Log.Info("[Ads.Admob] Adapter: " + adapter + " initialized.");
            else Log.Error("[Ads.Admob] Adapter: " + adapter + " not ready.");
        }
        if (config!.autoShowBanner) RequestBanner();
        RequestRewardVideo();
        RequestInter();
        RequestRewardInter();
    }

    private static AdRequest NewRequest() => new AdRequest.Builder().TagForChildDirectedTreatment(true).Build();

    internal void RequestBanner() => banner.Request();

    internal void RequestInter() => inter.Request();

    internal void RequestRewardVideo() => rewardVideo.Request();

    internal void RequestRewardInter() => rewardInter.Request();

    // ---- loads ----

    private void LoadBanner()
    {
        var position = config!.showBannerOnBottom ? AdPosition.Bottom : AdPosition.Top;
        var view = new BannerView(network!, config.BannerID, config.BannerAdSize, position);
        view.Loaded += () => SafeCallback(() => BannerLoaded(view));
        view.LoadFailed += error => SafeCallback(() => BannerLoadFailed(view, error));
        view.Opened += () => SafeCallback(() => AdsManager.Log(ConstValue.Banner, "OnAdOpened...", EnableLog));
        view.Closed += () => SafeCallback(() => BannerClosed(view));
        var unit = config.BannerID;
        view.Paid += value => SafeCallback(() => OnPaid(value, unit, view.GetResponseInfo()));
        banner.Replace(view);
        view.LoadAd(NewRequest());
    }

    private void BannerLoaded(BannerView view)
    {
        if (banner.Ad != view)
        {
            banner.Ignored("OnAdLoaded");
            return;
        }
        AdsManager.Log(ConstValue.Banner, "OnAdLoaded.", EnableLog);
        banner.LoadSucceeded(view);
        if (config!.autoShowBanner || waitToShowBanner) ShowBanner();
    }

    private void BannerLoadFailed(BannerView view, LoadError error)
    {
        if (banner.Ad != view)
        {
            banner.Ignored("OnAdFailedToLoad");
            return;
        }
        AdsManager.LogError(ConstValue.Banner, "OnAdFailedToLoad: " + error + ".");
        banner.LoadFailed(retry: true);
    }

    private void BannerClosed(BannerView view)
    {
        if (banner.Ad != view)
        {
            banner.Ignored("OnAdClosed");
            return;
        }
        AdsManager.Log(ConstValue.Banner, "OnAdClosed.", EnableLog);
        isBannerShowing = false;
        if (config!.autoShowBanner) RequestBanner();
    }

    private void LoadInter()
    {
        var unit = config!.InterID;
        inter.Replace(null);
        InterstitialAd.Load(network!, unit, NewRequest(), (ad, error) => SafeCallback(() =>
        {
            if (ad == null)
            {
                AdsManager.LogError(ConstValue.Interstitial, "OnAdFailedToLoad: " + error + ".");
                inter.LoadFailed(config.requestOnLoadFailed);
                return;
            }
            ad.Opened += () => SafeCallback(() => AdsManager.Log(ConstValue.Interstitial, "OnAdOpened...", EnableLog));
            ad.Closed += () => SafeCallback(() => InterEnded(ad, closed: true, null));
            // Not a close: the caller hears that nothing was shown, and a fresh ad is asked for.
            ad.FailedToShow += failure => SafeCallback(() => InterEnded(ad, closed: false, failure));
            ad.Paid += value => SafeCallback(() => OnPaid(value, unit, ad.GetResponseInfo()));
            inter.LoadSucceeded(ad);
            AdsManager.Log(ConstValue.Interstitial, "OnAdLoaded.", EnableLog);
        }));
    }

    private void InterEnded(InterstitialAd ad, bool closed, AdError? failure)
    {
        if (!inter.End(ad, closed, closed ? "OnAdClosed" : "OnAdFailedToShow", out var callback)) return;
        if (closed)
        {
            Time.timeScale = 1f;
            AdsManager.Log(ConstValue.Interstitial, "OnAdClosed.", EnableLog);
        }
        else AdsManager.LogError(ConstValue.Interstitial, "OnAdFailedToShow: " + failure!.Message + ".");
        ad.Destroy();
        RequestInter();
        // The caller's callback comes last: if it throws, the adapter has already done its part.
        callback?.Invoke();
    }

    private void LoadRewardVideo()
    {
        var unit = config!.RewardVideoID;
        rewardVideo.Replace(null);
        RewardedAd.Load(network!, unit, NewRequest(), (ad, error) => SafeCallback(() =>
        {
            if (ad == null)
            {
                Log.Error("RewardedVideoOnAdFailedToLoad: " + error?.Message);
                rewardVideo.LoadFailed(config.requestOnLoadFailed);
                return;
            }
            ad.Opened += () => SafeCallback(() => AdsManager.Log(ConstValue.RewardVideo, "OnAdOpening...", EnableLog));
            ad.FailedToShow += failure => SafeCallback(() => RewardVideoEnded(ad, closed: false, failure));
            ad.Closed += () => SafeCallback(() => RewardVideoEnded(ad, closed: true, null));
            ad.Paid += value => SafeCallback(() => OnPaid(value, unit, ad.GetResponseInfo()));
            rewardVideo.LoadSucceeded(ad);
            AdsManager.Log(ConstValue.RewardVideo, "OnAdLoaded.", EnableLog);
            OnRewardAdLoaded?.Invoke();
        }));
    }

    private void RewardVideoEarned(RewardedAd ad)
    {
        if (!rewardVideo.Reward(ad, "OnEarnedReward", out var earned)) return;
        AdsManager.Log(ConstValue.RewardVideo, "OnEarnedReward successfully.", EnableLog);
        earned?.Invoke();
    }

    private void RewardVideoEnded(RewardedAd ad, bool closed, AdError? failure)
    {
        if (!rewardVideo.End(ad, closed, closed ? "OnAdClosed" : "OnAdFailedToShow", out var onClose)) return;
        if (closed) AdsManager.Log(ConstValue.RewardVideo, "OnAdClosed.", EnableLog);
        else AdsManager.LogError(ConstValue.RewardVideo, "OnAdFailedToShow: " + failure!.Message + ".");
        ad.Destroy();
        RequestRewardVideo();
        onClose?.Invoke();
    }

    private void LoadRewardInter()
    {
        var unit = config!.RewardInterID;
        rewardInter.Replace(null);
        RewardedInterstitialAd.Load(network!, unit, NewRequest(), (ad, error) => SafeCallback(() =>
        {
            if (ad == null)
            {
                // Retried like the other formats, so one empty answer does not end the format for the run.
                AdsManager.LogError(ConstValue.RewardInter, "OnAdFailedToLoad: " + error + ".");
                rewardInter.LoadFailed(config.requestOnLoadFailed);
                return;
            }
            rewardInter.LoadSucceeded(ad);
            Log.Info("rewardInter " + ad);
            ad.FailedToShow += _ => SafeCallback(() =>
                RewardInterEnded(ad, "Rewarded interstitial ad has failed to present.", "OnAdFailedToPresent"));
            ad.Opened += () => SafeCallback(() => Log.Info("Rewarded interstitial ad has presented."));
            ad.Closed += () => SafeCallback(() =>
                RewardInterEnded(ad, "Rewarded interstitial ad has dismissed presentation.", "OnAdDismissed"));
            ad.Paid += value => SafeCallback(() => OnPaid(value, unit, ad.GetResponseInfo()));
        }));
    }

    private void RewardInterEarned(RewardedInterstitialAd ad)
    {
        if (rewardInter.Reward(ad, "OnEarnedReward", out var earned)) earned?.Invoke();
    }

    /// <summary>A failed presentation ends the showing as a dismissal does: the caller hears it, a fresh ad is asked for.</summary>
    private void RewardInterEnded(RewardedInterstitialAd ad, string line, string eventName)
    {
        if (!rewardInter.End(ad, closed: true, eventName, out var failed)) return;
        Log.Info(line);
        ad.Destroy();
        RequestRewardInter();
        failed?.Invoke();
    }

    private void OnPaid(AdValue value, string unitId, ResponseInfo? response)
    {
        var parameters = new List<Parameter>
        {
            new("valuemicros", value.ValueMicros),
            new("currency", value.CurrencyCode),
            new("precision", (long)(int)value.Precision),
            new("adunitid", unitId),
            new("network", response?.MediationAdapterClassName ?? ""),
        };
        GAManager.Instance.LogEvent("paid_ad_impression", parameters);
    }

    // ---- "has" accessors: each asks for an ad when none is loaded ----

    public bool HasInter => !IsOff && inter.ReadyOrRequest();

    public bool HasRewardVideo => !IsOff && rewardVideo.ReadyOrRequest();

    public bool HasRewardInter => !IsOff && rewardInter.ReadyOrRequest();

    // ---- shows ----

    public bool ShowInterstitial(string showPos, Action<bool>? onShowAdFinished)
    {
        if (IsOff)
        {
            onShowAdFinished?.Invoke(false);
            return false;
        }
        if (HasInter)
        {
            var ad = inter.Show(null,
                onShowAdFinished == null ? null : () => onShowAdFinished(true),
                onShowAdFinished == null ? null : () => onShowAdFinished(false));
            AdsManager.Log(ConstValue.Interstitial, "Show start..", EnableLog);
            ad.Show();
            GAManager.Instance.TrackShowInterAds(showPos, ConstValue.AdmobAds);
            QuorAdsNetworking.PostData(ConstValue.AdCount, null);
            return true;
        }
        AdsManager.Log(ConstValue.Interstitial, "Show failed: ad not ready. Invoke callback.", EnableLog);
        onShowAdFinished?.Invoke(false);
        RequestInter();
        return false;
    }

    public bool ShowRewardVideo(string showPos, Action? onSuccess, Action? onClosed)
    {
        if (config is { isBlockAds: true })
        {
            // The network is switched off: the reward is granted without an ad.
            onSuccess?.Invoke();
            return false;
        }
        if (!IsOff && HasRewardVideo)
        {
            var ad = rewardVideo.Show(onSuccess, onClosed, onClosed);
            AdsManager.Log(ConstValue.RewardVideo, "Show start...", EnableLog);
            ad.Show(_ => SafeCallback(() => RewardVideoEarned(ad)));
            GAManager.Instance.TrackShowRewardVideoAds(showPos, ConstValue.AdmobAds);
            QuorAdsNetworking.PostData(ConstValue.AdCount, null);
            return true;
        }
        AdsManager.Log(ConstValue.RewardVideo, "Show failed: ad not ready. Invoke onClosed callback.", EnableLog);
        onClosed?.Invoke();
        RequestRewardVideo();
        return false;
    }

    public void ShowRewardInter(string showPos, Action? onSuccess, Action? onFailed)
    {
        if (config is { isBlockAds: true })
        {
            onSuccess?.Invoke();
            return;
        }
        if (!IsOff && HasRewardInter)
        {
            var ad = rewardInter.Show(onSuccess, onFailed, onFailed);
            AdsManager.Log(ConstValue.RewardInter, "Show start...", EnableLog);
            ad.Show(_ => SafeCallback(() => RewardInterEarned(ad)));
            GAManager.Instance.TrackShowRewardInterAds(showPos);
            return;
        }
        AdsManager.Log(ConstValue.RewardInter, "Show failed: user lose ad. Invoke onFailed callback.", EnableLog);
        onFailed?.Invoke();
        RequestRewardInter();
    }

    // ---- banner ----

    public void ShowBanner()
    {
        if (IsOff || isBannerShowing) return;
        var view = banner.Ad;
        if (view == null)
        {
            waitToShowBanner = true;
            RequestBanner();
            return;
        }
        waitToShowBanner = false;
        isBannerShowing = true;
        if (!bannerBlocked) view.Show();
        AdsManager.Log(ConstValue.Banner, "Show Start.", EnableLog);
    }

    /// <summary>
    /// Keeps the banner off the screen (true) or lets it on again (false) without changing what the game asked for:
    /// the banner's placement says whether the screen has room for it now.
    /// </summary>
    internal void BlockBanner(bool blocked)
    {
        if (bannerBlocked == blocked) return;
        bannerBlocked = blocked;
        if (!isBannerShowing || banner.Ad is not { } view) return;
        if (blocked) view.Hide();
        else view.Show();
    }

    public void HideBanner()
    {
        var view = banner.Ad;
        if (view == null) return;
        isBannerShowing = waitToShowBanner = false;
        view.Hide();
    }

    public void DestroyBanner()
    {
        if (banner.Ad == null) return;
        isBannerShowing = waitToShowBanner = false;
        banner.Forget();
    }

    public void DestroyInter() => inter.Replace(null);

    protected override void OnDestroy()
    {
        ColoringBook.App.GrownUpSettings.Changed -= OnGrownUpsChanged;
        network?.Dispose();
    }

    protected override void OnApplicationQuit() => network?.Dispose();
}
