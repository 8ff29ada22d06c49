using Microsoft.Extensions.Time.Testing;
using PlatformSdk.Ads;

namespace PlatformSdk.Tests.Ads;

/// <summary>
/// An initialised network on a manual clock whose events wait for the test to run them (reading the event log does),
/// tagged child-directed, with a headless presenter and an event log.
/// </summary>
public sealed class TestNetwork : IDisposable
{
    private TestNetwork(AdNetworkSettings settings)
    {
        Log = new EventLog(Events);
        Network = new AdNetwork(settings, Clock, Events) { Presenter = Presenter };
        Network.SetRequestConfiguration(new RequestConfiguration(TagForChildDirectedTreatment: true));
        Network.Diagnostic += message => Diagnostics.Enqueue(message);
    }

    public FakeTimeProvider Clock { get; } = new();
    public ManualEventDispatcher Events { get; } = new();
    public AdNetwork Network { get; }
    public HeadlessTestAdPresenter Presenter { get; } = new();
    public EventLog Log { get; }
    public System.Collections.Concurrent.ConcurrentQueue<string> Diagnostics { get; } = new();

    public AdNetworkSettings Settings => Network.Settings;

    public static AdRequest Request => new AdRequest.Builder().Build();

    public static TestNetwork Uninitialized(Action<AdNetworkSettings>? change = null)
    {
        var settings = new AdNetworkSettings();
        change?.Invoke(settings);
        return new TestNetwork(settings);
    }

    public static TestNetwork Initialized(Action<AdNetworkSettings>? change = null)
    {
        var test = Uninitialized(change);
        test.Network.Initialize(null);
        test.Clock.Advance(TimeSpan.FromMilliseconds(test.Settings.InitializeDelayMs));
        test.Events.RunPending();
        Assert.True(test.Network.IsInitialized);
        return test;
    }

    /// <summary>Runs every event raised so far.</summary>
    public void Flush() => Events.RunPending();

    public void Advance(AdFormat format) => Clock.Advance(TimeSpan.FromMilliseconds(Settings.For(format).LoadDelayMs));

    /// <summary>Loads an ad of any format; the log gets "loaded" with the ad (or banner) or "failed" with the error.</summary>
    public void Load(AdFormat format, string unitId = "unit-1", AdRequest? request = null)
    {
        request ??= Request;
        switch (format)
        {
            case AdFormat.Banner:
                var banner = new BannerView(Network, unitId, AdSize.Banner, AdPosition.Bottom);
                banner.Loaded += () => Log.Add("loaded", banner);
                banner.LoadFailed += e => Log.Add("failed", e);
                banner.LoadAd(request);
                break;
            case AdFormat.Interstitial:
                InterstitialAd.Load(Network, unitId, request, Answer);
                break;
            case AdFormat.Rewarded:
                RewardedAd.Load(Network, unitId, request, Answer);
                break;
            // A format without a case of its own also lands here and is loaded as a rewarded
            // interstitial.
            default:
                RewardedInterstitialAd.Load(Network, unitId, request, Answer);
                break;
        }
    }

    /// <summary>
    /// Shared callback of the three full-screen loads: a non-null ad means success, otherwise the
    /// error is logged, even if it is null.
    /// </summary>
    private void Answer(object? ad, LoadError? error)
    {
        if (ad is not null) Log.Add("loaded", ad);
        else Log.Add("failed", error);
    }

    /// <summary>Loads a full-screen ad and waits for it, logging its events as "opened", "paid", "reward", "closed", "failed to show".</summary>
    public FullScreenAd LoadFullScreen(AdFormat format)
    {
        Load(format);
        Advance(format);
        var entry = Log.Next();
        var ad = Assert.IsAssignableFrom<FullScreenAd>(entry.Data);
        ad.Opened += () => Log.Add("opened");
        ad.Paid += value => Log.Add("paid", value);
        ad.Closed += () => Log.Add("closed");
        ad.FailedToShow += error => Log.Add("failed to show", error);
        return ad;
    }

    public void Show(FullScreenAd ad)
    {
        // Show is called on the concrete type because the rewarded formats take a reward callback
        // and the interstitial does not. An ad of another type would be passed over without an
        // error.
        switch (ad)
        {
            case InterstitialAd inter: inter.Show(); break;
            case RewardedAd rewarded: rewarded.Show(reward => Log.Add("reward", reward)); break;
            case RewardedInterstitialAd rewardedInter: rewardedInter.Show(reward => Log.Add("reward", reward)); break;
        }
    }

    public void Dispose() => Network.Dispose();
}
