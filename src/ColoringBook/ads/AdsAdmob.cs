/*
 * Loads and shows banners, interstitials, rewarded videos and rewarded interstitials through one
 * ad network object. Setup must run first: it reads the platform's configuration, builds the
 * network and starts the first requests once the network reports that it is initialized. A request
 * then goes from RequestX through Schedule and StartLoad to LoadX, and the load's result either
 * stores the ad or counts a failure and may request again. ShowX hands the stored ad to the
 * network, and the end of a showing destroys that ad and requests the next. State shared between
 * the main and event threads is changed under one lock, while the caller's callbacks are taken out
 * under it and run after it is released.
 */
using Brix.Common;
using Brix.FirebaseLib.FA;
using Engine;
using PlatformSdk.Ads;
using PlatformSdk.Analytics;

namespace Brix.Ads;

/// <summary>
/// The adapter to the outside ad network: keeps one ad of each full-screen format loaded, re-requests after a show
/// or a failure with a growing delay, waits for the internet when offline, and turns the network's events (raised
/// on the network's own thread) into the caller's callbacks on the main thread. Every request is tagged as directed
/// at children.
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

    // Fields below are touched by the network's event thread as well as the main thread.
    private readonly object sync = new();
    /// <summary>
    /// Stays null when Setup finds no configuration or finds ads blocked. IsOff tests for that,
    /// which is why the load methods can use it without a check of their own.
    /// </summary>
    private AdNetwork? network;
    private AdmobConfig? config;

    /// <summary>
    /// Set as soon as a view is created, before its ad has loaded, so a non-null value does not
    /// mean there is something to display yet.
    /// </summary>
    private BannerView? bannerView;
    private InterstitialAd? inter;
    /// <summary>
    /// The interstitial now on screen, kept apart from the loaded one. End events are compared with
    /// it, so only the ad being shown can consume the caller's callbacks.
    /// </summary>
    private InterstitialAd? shownInter;
    private RewardedAd? rewardVideo;
    private RewardedAd? shownRewardVideo;
    /// <summary>
    /// Unlike the other two full-screen formats, this ad stays in the same field while it is shown.
    /// isRewardInterReady tells a loaded ad from one already handed to Show.
    /// </summary>
    private RewardedInterstitialAd? rewardInter;

    /// <summary>
    /// These callbacks belong to the showing in progress. Whoever answers one takes it and clears
    /// it under the lock, so a repeated network event finds null.
    /// </summary>
    private Action? onInterSuccess;
    private Action? onInterFailed;
    private Action? onRewardSuccess;
    private Action? onRewardClose;
    private Action? onRewardInterSuccess;
    private Action? onRewardInterFailed;

    /// <summary>
    /// Each flag is true from the moment a request is scheduled until its load succeeds or fails,
    /// including the delay and any wait for the internet. It keeps repeated requests from starting
    /// parallel loads.
    /// </summary>
    private bool isRequestingBanner, isRequestingInter, isRequestingRewardVideo, isRequestingRewardInter;
    /// <summary>
    /// waitToShowBanner remembers a ShowBanner call made before any view existed, so that the
    /// Loaded handler can complete it.
    /// </summary>
    private bool waitToShowBanner, isBannerShowing, isRewardInterReady;
    /// <summary>
    /// Indexes into retryTimes: a failure that will be retried adds one and a successful load
    /// resets to 0. After three failures in a row the index is 3, so the next request waits 10
    /// seconds.
    /// </summary>
    private int retryBanner, retryInters, retryRewardItem, retryRewardInter;

    /// <summary>Raised on the main thread each time a rewarded video has loaded.</summary>
    public event Action? OnRewardAdLoaded;

    public AdmobConfig? Config => config;

    /// <summary>The network behind the adapter; none when the configuration is missing or the network is switched off.</summary>
    internal AdNetwork? Network => network;

    /// <summary>
    /// Gives 0 while there is no view. The field is copied first so that the null test and the call
    /// use the same view.
    /// </summary>
    public int BannerHeight
    {
        get
        {
            var view = bannerView;
            return view?.GetHeightInPixels() ?? 0;
        }
    }

    internal bool IsBannerShowing { get { lock (sync) return isBannerShowing; } }
    internal bool WaitToShowBanner { get { lock (sync) return waitToShowBanner; } }
    internal int RetryInters { get { lock (sync) return retryInters; } }

    private bool EnableLog => config?.enableLog ?? false;

    /// <summary>The network is off: blocked by configuration, or no configuration to run it with.</summary>
    private bool IsOff => config == null || config.isBlockAds || network == null;

    /// <summary>
    /// AdsManager calls this once, right after adding the component. With a missing configuration
    /// or blocked ads it returns before making a network, and every later request or show then
    /// takes its IsOff path.
    /// </summary>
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
        // With test ids on, the units come from TestIds, so the configured ones are not checked.
        // The use flag is tested as well because an unused format also returns an empty id. A
        // missing id is logged and does not stop the setup.
        if (!config.useTestID)
        {
            if (config.useBannerAd && string.IsNullOrEmpty(config.BannerID)) AdsManager.LogError(ConstValue.Banner, "slot id was not config!");
            if (config.useInterstitialAd && string.IsNullOrEmpty(config.InterID)) AdsManager.LogError(ConstValue.Interstitial, "slot id was not config!");
            if (config.useRewardVideoAd && string.IsNullOrEmpty(config.RewardVideoID)) AdsManager.LogError(ConstValue.RewardVideo, "slot id was not config!");
            if (config.useRewardInterAd && string.IsNullOrEmpty(config.RewardInterID)) AdsManager.LogError(ConstValue.RewardInter, "slot id was not config!");
        }
        AdsManager.Log("", "Start Initializing: appID = " + config.AppId
            + ", useBanner=" + config.useBannerAd + ", useInterstitial=" + config.useInterstitialAd
            + ", useRewardVideo=" + config.useRewardVideoAd, EnableLog);

        var settings = config.network ?? new AdNetworkSettings();
        // A factory that is absent or returns null leads to the default network, which presents
        // its ads through an overlay attached to this object.
        network = NetworkFactory?.Invoke(settings) ?? new AdNetwork(settings) { Presenter = TestAdOverlay.Attach(SceneObject) };
        // The child-directed setting has to be in place before Initialize, because OnInitialized
        // is what starts the first ad requests.
        network.SetRequestConfiguration(requestConfiguration);
        network.Initialize(OnInitialized);
        network.SetPausesAppWhileFullScreen(true);
    }

    // Event thread.
    private void OnInitialized(InitializationStatus status)
    {
        // An adapter that is not ready is only logged; the first requests below are made whatever
        // the states are.
        foreach (var (adapter, state) in status.AdapterStatusMap)
        {
            if (state.InitializationState == AdapterState.Ready) Log.Info("[Ads.Admob] Adapter: " + adapter + " initialized.");
            else Log.Error("[Ads.Admob] Adapter: " + adapter + " not ready.");
        }
        // Moves to the main thread, where requests belong. Each request checks its own use flag,
        // so only the banner needs a condition here: without autoShowBanner it is not loaded until
        // ShowBanner asks for it.
        SafeCallback(() =>
        {
            if (config!.autoShowBanner) RequestBanner();
            RequestRewardVideo();
            RequestInter();
            RequestRewardInter();
        });
    }

    private static AdRequest NewRequest() => new AdRequest.Builder().TagForChildDirectedTreatment(true).Build();

    // ---- requests (main thread) ----

    /// <summary>Takes the delay for <paramref name="retry"/> (capped at the last entry) and schedules <paramref name="load"/>.</summary>
    private void Schedule(string title, ref int retry, string line, Action load)
    {
        // The counter is passed by reference and read under the lock because load failures raise
        // it on the event thread.
        int delay, index;
        lock (sync)
        {
            // Writes the cap back into the counter, so it cannot run past the table. With 14
            // entries, a counter of 14 becomes 13 and the wait stays at 600 seconds however many
            // failures follow.
            if (retry >= retryTimes.Length) retry = retryTimes.Length - 1;
            index = retry;
            delay = retryTimes[index];
        }
        AdsManager.Log(title, string.Format(System.Globalization.CultureInfo.InvariantCulture, line, delay, index), EnableLog);
        DelayCallback(delay, () => StartLoad(title, load));
    }

    /// <summary>
    /// Runs when the delay is over, by which time the component may have been destroyed, hence the
    /// check. While offline the load is handed to InternetManager and the format's request flag
    /// stays set, so further requests do not queue more waits.
    /// </summary>
    private void StartLoad(string title, Action load)
    {
        if (!IsAlive) return;
        if (InternetManager.IsInternetAvailable)
        {
            load();
            return;
        }
        AdsManager.LogError(title, "Request: Waiting for internet...");
        InternetManager.WaitInternet(this, load);
    }

    /// <summary>
    /// Testing and setting the flag under one lock lets only one caller go on to schedule. The
    /// view's Loaded or LoadFailed handler clears it; a new way out of the load must do the same,
    /// or the banner could never be requested again.
    /// </summary>
    internal void RequestBanner()
    {
        if (IsOff || !config!.useBannerAd) return;
        lock (sync)
        {
            if (isRequestingBanner) return;
            isRequestingBanner = true;
        }
        Schedule(ConstValue.Banner, ref retryBanner, "Will Request after {0}s, retry={1}", LoadBanner);
    }

    internal void RequestInter()
    {
        if (IsOff || !config!.useInterstitialAd) return;
        lock (sync)
        {
            if (isRequestingInter) return;
            isRequestingInter = true;
        }
        Schedule(ConstValue.Interstitial, ref retryInters, "Will Request after {0}s, retry={1}", LoadInter);
    }

    internal void RequestRewardVideo()
    {
        if (IsOff || !config!.useRewardVideoAd) return;
        lock (sync)
        {
            if (isRequestingRewardVideo) return;
            isRequestingRewardVideo = true;
        }
        Schedule(ConstValue.RewardVideo, ref retryRewardItem, "Request after {0}s, retry={1}", LoadRewardVideo);
    }

    internal void RequestRewardInter()
    {
        // Readiness is dropped before any early return, so HasRewardInter answers false until a
        // load sets it again.
        lock (sync) isRewardInterReady = false;
        if (IsOff || !config!.useRewardInterAd) return;
        lock (sync)
        {
            if (isRequestingRewardInter) return;
            isRequestingRewardInter = true;
        }
        Schedule(ConstValue.RewardInter, ref retryRewardInter, "Request after {0}s, retry={1}", LoadRewardInter);
    }

    // ---- loads (main thread); their callbacks run on the event thread ----

    private void LoadBanner()
    {
        AdsManager.Log(ConstValue.Banner, "Request starting...", EnableLog);
        // Only one view is kept, so the previous one is destroyed before its replacement takes
        // over the field.
        bannerView?.Destroy();
        var view = new BannerView(network!, config!.BannerID, config.BannerAdSize, config.showBannerOnBottom ? AdPosition.Bottom : AdPosition.Top);
        view.Loaded += () =>
        {
            AdsManager.Log(ConstValue.Banner, "OnAdLoaded.", EnableLog);
            bool show;
            lock (sync)
            {
                retryBanner = 0;
                isRequestingBanner = false;
                // Completes a show that came too early. ShowBanner without a view sets
                // waitToShowBanner and requests a load; when that load arrives the flag is still
                // true, and ShowBanner runs again, this time with a view.
                show = config.autoShowBanner || waitToShowBanner;
            }
            if (show) SafeCallback(ShowBanner);
        };
        view.LoadFailed += error =>
        {
            AdsManager.LogError(ConstValue.Banner, "OnAdFailedToLoad: " + error + ".");
            // The flag must be cleared before RequestBanner is queued, or that request would
            // return at once. A failed banner is retried regardless of requestOnLoadFailed, which
            // only the full-screen formats consult.
            lock (sync)
            {
                isRequestingBanner = false;
                retryBanner++;
            }
            SafeCallback(RequestBanner);
        };
        view.Opened += () => AdsManager.Log(ConstValue.Banner, "OnAdOpened...", EnableLog);
        view.Closed += () =>
        {
            AdsManager.Log(ConstValue.Banner, "OnAdClosed.", EnableLog);
            lock (sync) isBannerShowing = false;
            if (config.autoShowBanner) SafeCallback(RequestBanner);
        };
        view.Paid += value => OnPaid(value, config.BannerID, view.GetResponseInfo());
        // The handlers are attached and the field is set before LoadAd, so a quick Loaded event
        // finds its handler and the ShowBanner it queues finds the view.
        bannerView = view;
        view.LoadAd(NewRequest());
    }

    private void LoadInter()
    {
        AdsManager.Log(ConstValue.Interstitial, "Request starting...", EnableLog);
        var unit = config!.InterID;
        // An ad still stored here has not been shown, since showing moves it to shownInter. It is
        // destroyed so that the new load does not leave it behind.
        lock (sync)
        {
            inter?.Destroy();
            inter = null;
        }
        InterstitialAd.Load(network!, unit, NewRequest(), (ad, error) =>
        {
            if (ad == null)
            {
                AdsManager.LogError(ConstValue.Interstitial, "OnAdFailedToLoad: " + error + ".");
                // With requestOnLoadFailed off, nothing is scheduled and the retry index stays as
                // it is. The request flag is cleared in both cases, so the next HasInter query can
                // start a load.
                bool retry;
                lock (sync)
                {
                    isRequestingInter = false;
                    retry = config.requestOnLoadFailed;
                    if (retry) retryInters++;
                }
                if (retry) SafeCallback(RequestInter);
                return;
            }
            ad.Opened += () => AdsManager.Log(ConstValue.Interstitial, "OnAdOpened...", EnableLog);
            ad.Closed += () =>
            {
                Action? done;
                lock (sync)
                {
                    // A network that raises the end of a showing twice (or late, after another ad) is answered once.
                    if (shownInter != ad) return;
                    // Both callbacks are cleared together, so a showing is answered with either
                    // true or false and not with both.
                    done = onInterSuccess;
                    onInterSuccess = onInterFailed = null;
                    shownInter = null;
                }
                // Puts game time back to normal speed, queued ahead of the caller's callback.
                SafeCallback(() => Time.timeScale = 1f);
                AdsManager.Log(ConstValue.Interstitial, "OnAdClosed.", EnableLog);
                ad.Destroy();
                SafeCallback(done);
                SafeCallback(RequestInter);
            };
            // Not a close: the caller hears that nothing was shown, and a fresh ad is asked for.
            ad.FailedToShow += failure =>
            {
                Action? failed;
                lock (sync)
                {
                    if (shownInter != ad) return;
                    failed = onInterFailed;
                    onInterSuccess = onInterFailed = null;
                    shownInter = null;
                }
                AdsManager.LogError(ConstValue.Interstitial, "OnAdFailedToShow: " + failure.Message + ".");
                ad.Destroy();
                SafeCallback(failed);
                SafeCallback(RequestInter);
            };
            ad.Paid += value => OnPaid(value, unit, ad.GetResponseInfo());
            // The ad is published only after its handlers are attached, so it cannot be shown
            // without them. Resetting the index lets the request that follows its showing start
            // with a delay of 0 seconds.
            lock (sync)
            {
                inter?.Destroy();
                inter = ad;
                retryInters = 0;
                isRequestingInter = false;
            }
            AdsManager.Log(ConstValue.Interstitial, "OnAdLoaded.", EnableLog);
        });
    }

    private void LoadRewardVideo()
    {
        AdsManager.Log(ConstValue.RewardVideo, "Request starting...", EnableLog);
        var unit = config!.RewardVideoID;
        lock (sync)
        {
            rewardVideo?.Destroy();
            rewardVideo = null;
        }
        RewardedAd.Load(network!, unit, NewRequest(), (ad, error) =>
        {
            if (ad == null)
            {
                Log.Error("RewardedVideoOnAdFailedToLoad: " + error?.Message);
                bool retry;
                lock (sync)
                {
                    isRequestingRewardVideo = false;
                    retry = config.requestOnLoadFailed;
                    if (retry) retryRewardItem++;
                }
                if (retry) SafeCallback(RequestRewardVideo);
                return;
            }
            ad.Opened += () => AdsManager.Log(ConstValue.RewardVideo, "OnAdOpening...", EnableLog);
            // Failure and close share one ending. The log line is passed as an action so that it
            // is written only when the event really ends the current showing.
            ad.FailedToShow += failure => EndRewardVideo(ad, () => AdsManager.LogError(ConstValue.RewardVideo, "OnAdFailedToShow: " + failure.Message + "."));
            ad.Closed += () => EndRewardVideo(ad, () => AdsManager.Log(ConstValue.RewardVideo, "OnAdClosed.", EnableLog));
            ad.Paid += value => OnPaid(value, unit, ad.GetResponseInfo());
            lock (sync)
            {
                rewardVideo?.Destroy();
                rewardVideo = ad;
                retryRewardItem = 0;
                isRequestingRewardVideo = false;
            }
            AdsManager.Log(ConstValue.RewardVideo, "OnAdLoaded.", EnableLog);
            // AdsManager listens to this event and passes it on as OnRewardAvailable.
            SafeCallback(OnRewardAdLoaded);
        });
    }

    /// <summary>The end of a showing, answered once: a repeated or stray end event of the same ad does nothing.</summary>
    private void EndRewardVideo(RewardedAd ad, Action log)
    {
        Action? closed;
        lock (sync)
        {
            if (shownRewardVideo != ad) return;
            // The close callback runs after a failed showing as well as a normal one; the reward
            // travels separately through the callback given to Show. Clearing onRewardSuccess here
            // means a reward counts only if it is reported before the end event.
            closed = onRewardClose;
            onRewardClose = onRewardSuccess = null;
            shownRewardVideo = null;
        }
        log();
        ad.Destroy();
        SafeCallback(closed);
        SafeCallback(RequestRewardVideo);
    }

    private void LoadRewardInter()
    {
        AdsManager.Log(ConstValue.RewardInter, "Request starting...", EnableLog);
        var unit = config!.RewardInterID;
        // The ad already held is not touched before the load; it is destroyed only when a new one
        // arrives to replace it.
        RewardedInterstitialAd.Load(network!, unit, NewRequest(), (ad, error) =>
        {
            if (ad == null)
            {
                // Retried like the other formats, so one empty answer does not end the format for the run.
                AdsManager.LogError(ConstValue.RewardInter, "OnAdFailedToLoad: " + error + ".");
                bool retry;
                lock (sync)
                {
                    isRequestingRewardInter = false;
                    retry = config.requestOnLoadFailed;
                    if (retry) retryRewardInter++;
                }
                if (retry) SafeCallback(RequestRewardInter);
                return;
            }
            lock (sync)
            {
                rewardInter?.Destroy();
                rewardInter = ad;
                isRequestingRewardInter = false;
                isRewardInterReady = true;
                retryRewardInter = 0;
            }
            Log.Info("rewardInter " + ad);
            ad.FailedToShow += _ =>
            {
                Log.Info("Rewarded interstitial ad has failed to present.");
                EndRewardInter(ad);
            };
            ad.Opened += () => Log.Info("Rewarded interstitial ad has presented.");
            ad.Closed += () =>
            {
                Log.Info("Rewarded interstitial ad has dismissed presentation.");
                EndRewardInter(ad);
            };
            ad.Paid += value => OnPaid(value, unit, ad.GetResponseInfo());
        });
    }

    /// <summary>
    /// Reached from both Closed and FailedToShow, so onRewardInterFailed acts as the callback for
    /// the end of the showing. A player who earns the reward and then closes the ad causes
    /// onSuccess first and onFailed afterwards.
    /// </summary>
    private void EndRewardInter(RewardedInterstitialAd ad)
    {
        Action? failed;
        lock (sync)
        {
            // A repeated end event finds the ad gone and does nothing (it would also unready a freshly loaded one).
            if (rewardInter != ad) return;
            failed = onRewardInterFailed;
            onRewardInterFailed = onRewardInterSuccess = null;
            rewardInter = null;
        }
        ad.Destroy();
        SafeCallback(failed);
        SafeCallback(RequestRewardInter);
    }

    // Event thread: the values are read here, the analytics call runs on the main thread.
    private void OnPaid(AdValue value, string unitId, ResponseInfo? response)
    {
        // The amount is sent in millionths of the currency unit, so 2500 means 0.0025. Precision
        // goes out as the number behind the enum value, and the network name is empty when there
        // is no response information.
        var parameters = new List<Parameter>
        {
            new("valuemicros", value.ValueMicros),
            new("currency", value.CurrencyCode),
            new("precision", (long)(int)value.Precision),
            new("adunitid", unitId),
            new("network", response?.MediationAdapterClassName ?? ""),
        };
        SafeCallback(() => GAManager.Instance.LogEvent("paid_ad_impression", parameters));
    }

    // ---- "has" accessors ----

    public bool HasInter
    {
        // Asking has a side effect: when no ad can be shown, a load is requested. Frequent polling
        // is cheap because the request flag turns away repeats. A stored ad that can no longer be
        // shown counts as missing and is replaced by that load.
        get
        {
            if (IsOff) return false;
            lock (sync)
            {
                if (inter != null && inter.CanShowAd()) return true;
            }
            RequestInter();
            return false;
        }
    }

    public bool HasRewardVideo
    {
        get
        {
            if (IsOff) return false;
            lock (sync)
            {
                if (rewardVideo != null && rewardVideo.CanShowAd()) return true;
            }
            RequestRewardVideo();
            return false;
        }
    }

    public bool HasRewardInter
    {
        // Tests the ready flag as well as the ad, because an ad being shown is still in the field.
        get
        {
            if (IsOff) return false;
            lock (sync)
            {
                if (rewardInter != null && isRewardInterReady) return true;
            }
            RequestRewardInter();
            return false;
        }
    }

    // ---- shows (main thread) ----

    public bool ShowInterstitial(string showPos, Action<bool>? onShowAdFinished)
    {
        // A network that is off answers false at once, on the caller's own stack. The return value
        // tells only whether a showing was started; its outcome comes later through the callback.
        if (config is { isBlockAds: true } || IsOff)
        {
            onShowAdFinished?.Invoke(false);
            return false;
        }
        if (HasInter)
        {
            InterstitialAd ad;
            // The ad moves to shownInter before Show is called, because the end handlers ignore
            // any ad that is not there. The single callback is split in two: Closed reports true
            // and FailedToShow reports false.
            lock (sync)
            {
                ad = inter!;
                inter = null;
                shownInter = ad;
                onInterSuccess = onShowAdFinished == null ? null : () => onShowAdFinished(true);
                onInterFailed = onShowAdFinished == null ? null : () => onShowAdFinished(false);
            }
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

    /// <summary>
    /// The result says whether an ad was put up, not whether the reward was given: with ads
    /// blocked, onSuccess runs and the result is still false. In a normal showing onSuccess and
    /// onClosed can both run, the first for the reward and the second at the end.
    /// </summary>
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
            RewardedAd ad;
            lock (sync)
            {
                ad = rewardVideo!;
                rewardVideo = null;
                shownRewardVideo = ad;
                onRewardSuccess = onSuccess;
                onRewardClose = onClosed;
            }
            AdsManager.Log(ConstValue.RewardVideo, "Show start...", EnableLog);
            ad.Show(_ =>
            {
                Action? earned;
                lock (sync)
                {
                    // The reward is granted once per showing, however often the network reports it.
                    earned = onRewardSuccess;
                    onRewardSuccess = null;
                }
                // Null means the reward was already granted, the showing has ended, or the caller
                // passed no onSuccess.
                if (earned == null) return;
                AdsManager.Log(ConstValue.RewardVideo, "OnEarnedReward successfully.", EnableLog);
                SafeCallback(earned);
            });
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
            RewardedInterstitialAd ad;
            // Only readiness is withdrawn. The ad must stay in rewardInter, because EndRewardInter
            // recognizes the showing by comparing with that field.
            lock (sync)
            {
                ad = rewardInter!;
                isRewardInterReady = false;
                onRewardInterSuccess = onSuccess;
                onRewardInterFailed = onFailed;
            }
            AdsManager.Log(ConstValue.RewardInter, "Show start...", EnableLog);
            ad.Show(_ =>
            {
                Action? earned;
                lock (sync)
                {
                    earned = onRewardInterSuccess;
                    onRewardInterSuccess = null;
                }
                SafeCallback(earned);
            });
            GAManager.Instance.TrackShowRewardInterAds(showPos);
            return;
        }
        AdsManager.Log(ConstValue.RewardInter, "Show failed: user lose ad. Invoke onFailed callback.", EnableLog);
        onFailed?.Invoke();
        RequestRewardInter();
    }

    // ---- banner (main thread) ----

    public void ShowBanner()
    {
        if (IsOff) return;
        BannerView? view;
        // Decides among three cases in one step: already showing, so nothing to do; a view exists,
        // so it is marked as showing; or no view yet, so the wish is remembered and a load is
        // requested below.
        lock (sync)
        {
            if (isBannerShowing) return;
            view = bannerView;
            if (view != null)
            {
                waitToShowBanner = false;
                isBannerShowing = true;
            }
            else waitToShowBanner = true;
        }
        if (view == null)
        {
            RequestBanner();
            return;
        }
        view.Show();
        AdsManager.Log(ConstValue.Banner, "Show Start.", EnableLog);
    }

    /// <summary>
    /// The view is kept, so a later ShowBanner displays it again without a new load.
    /// </summary>
    public void HideBanner()
    {
        var view = bannerView;
        if (view == null) return;
        lock (sync) isBannerShowing = waitToShowBanner = false;
        view.Hide();
    }

    public void DestroyBanner()
    {
        var view = bannerView;
        if (view == null) return;
        lock (sync) isBannerShowing = waitToShowBanner = false;
        view.Destroy();
        // Clearing the field sends the next ShowBanner down the path that requests a new banner.
        bannerView = null;
    }

    /// <summary>
    /// Drops only an interstitial that is loaded and waiting; one on screen is held in shownInter
    /// and is left alone. No new load starts here, so the next HasInter query asks for one.
    /// </summary>
    public void DestroyInter()
    {
        lock (sync)
        {
            inter?.Destroy();
            inter = null;
        }
    }

    /// <summary>
    /// The network may be null here, since Setup can return before creating it.
    /// </summary>
    protected override void OnDestroy() => network?.Dispose();

    protected override void OnApplicationQuit() => network?.Dispose();
}
