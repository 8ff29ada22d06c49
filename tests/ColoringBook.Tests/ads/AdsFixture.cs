using Brix.Ads;
using Engine;
using Microsoft.Extensions.Time.Testing;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Ads;

/// <summary>
/// The game on a headless engine with the local ad network on a manual clock: loads answer at once, the network's
/// events run at the start of the next frame (<see cref="FrameAdEvents"/>), and full-screen ads appear on a headless
/// presenter the test plays the viewer of (or in the game's own test-ad overlay).
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public AdsFixture(Action<AdmobConfig>? change = null, Func<SceneObject, QuorAdsManager>? house = null, bool throwOnHookError = true,
        bool missingConfig = false, bool windowPresenter = false, bool networkThread = false)
    {
        Game = new GameTestHost(throwOnHookError: throwOnHookError, beforeStart: res =>
        {
            if (missingConfig) res.RegisterAsset<AdmobConfig>(AdmobConfig.AssetNameIOS, () => null!);
            else res.RegisterAsset(AdmobConfig.AssetNameIOS, () =>
            {
                var config = Base();
                change?.Invoke(config);
                return config;
            });
        });
        MainThread = Environment.CurrentManagedThreadId;
        AdsAdmob.NetworkFactory = settings => new AdNetwork(settings, SdkClock,
            networkThread ? null : Events = new FrameAdEvents(Game.Runtime))
        {
            Presenter = windowPresenter ? TestAdOverlay.Attach(AdsManager.Live!.SceneObject) : Presenter,
        };
        AdsManager.HouseFactory = house;
    }

    public static AdmobConfig Base() => new()
    {
        enableLog = true,
        useTestID = true,
        useInterstitialAd = true,
        useRewardVideoAd = true,
        useRewardInterAd = true,
        inter_interval = 30,
        rv_interval = 20,
        network = new AdNetworkSettings
        {
            InitializeDelayMs = 0,
            Banner = new AdFormatSettings { LoadDelayMs = 0 },
            Interstitial = new AdFormatSettings { LoadDelayMs = 0, PaidValueMicros = 4_000 },
            Rewarded = new AdFormatSettings { LoadDelayMs = 0, VideoSeconds = 15 },
            RewardedInterstitial = new AdFormatSettings { LoadDelayMs = 0, VideoSeconds = 10 },
        },
    };

    public GameTestHost Game { get; }

    /// <summary>The latest network's events as the frames run them; none when the network runs its own thread.</summary>
    public FrameAdEvents? Events { get; private set; }
    public FakeTimeProvider SdkClock { get; } = new();
    public HeadlessTestAdPresenter Presenter { get; } = new();
    public int MainThread { get; }

    public AdsManager Ads => AdsManager.Instance;
    public AdsAdmob Admob => Ads.AdmobControl;
    public AdNetwork Network => Admob.Network ?? throw new InvalidOperationException("the network is off");

    public IEnumerable<string> Messages => Game.Lines.Lines.Select(l => l.Message);

    public int Count(string line) => Messages.Count(m => m == line);

    /// <summary>
    /// WaitLoaded finds its lines by comparing whole messages, so this text, colour tag included,
    /// must match the adapter's log exactly.
    /// </summary>
    public static string Line(string title, string msg) => "<color=green>Ads log [" + title + "]:</color> " + msg;
    public static string ErrorLine(string title, string msg) => "<color=red>Ads log [" + title + "]:</color> " + msg;

    public int Loads(AdFormat format) => Network.Requests.Count(r => r.Format == format);

    /// <summary>
    /// Steps past the card that announces a full-screen ad (one second of real time); the ad is then handed to its
    /// source, as the facade does after the card.
    /// </summary>
    public void PassCard()
    {
        Game.Host.StepSeconds(AdComingCard.Seconds);
        Game.Host.Step();
    }

    /// <summary>Steps frames until the adapter holds a loaded ad of both full-screen formats it was asked for.</summary>
    public void WaitLoaded(bool inter = true, bool reward = true)
    {
        // The condition below reads nothing but the log, so this is where the method reaches the
        // manager. Counts run over the whole log, so a load logged earlier also satisfies the
        // wait.
        _ = Ads;
        Game.RunUntil(() => (!inter || Count(Line(ConstValue.Interstitial, "OnAdLoaded.")) > 0)
                            && (!reward || Count(Line(ConstValue.RewardVideo, "OnAdLoaded.")) > 0));
    }

    /// <summary>
    /// With the network on its own thread: lets every event raised so far run there (their work is then queued for
    /// the main thread), then steps a frame. A wait for work already handed over, not for time to pass.
    /// </summary>
    public void StepAfterNetwork()
    {
        if (Admob.Network is { } network && Events == null)
        {
            using var done = new ManualResetEventSlim();
            network.Events.Post(done.Set);
            Assert.True(done.Wait(TimeSpan.FromMinutes(1)), "the network's thread ran nothing for a minute");
        }
        Game.Host.Step();
    }

    public void Dispose()
    {
        // Goes through the nullable property, since Network throws when the network is off, and
        // runs while the game behind AdsManager.Instance is still up.
        Admob.Network?.Dispose();
        Game.Dispose();
    }
}

/// <summary>A house-ad manager with ads to order: what it holds and how many it may show are set by the test.</summary>
internal sealed class FakeHouse : QuorAdsManager
{
    public bool hasAds;
    public bool hasServerAds;
    public int adCount;
    public readonly List<string> shown = [];

    public override bool HasAds => hasAds || hasServerAds;
    public override bool HasAdsFromServer => hasServerAds;
    public override int AdCount => adCount;

    public override bool ShowInterstitial(string showPos, Action<bool>? onShowAdFinished)
    {
        if (!HasAds) return base.ShowInterstitial(showPos, onShowAdFinished);
        shown.Add("inter " + showPos);
        onShowAdFinished?.Invoke(true);
        return true;
    }

    public override bool ShowRewardVideo(string showPos, Action? onSuccess, Action? onClosed)
    {
        if (!HasAds) return base.ShowRewardVideo(showPos, onSuccess, onClosed);
        shown.Add("rv " + showPos);
        // Success comes before closed, both inside this call.
        onSuccess?.Invoke();
        onClosed?.Invoke();
        return true;
    }
}
