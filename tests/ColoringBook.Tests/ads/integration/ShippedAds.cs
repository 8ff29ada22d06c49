using Brix.Ads;
using Brix.Ads.Format;
using Brix.IAP;
using ColoringBook.Tests.Ads.Format;
using ColoringBook.Tests.House;
using ColoringBook.Tour;
using Engine;
using Microsoft.Extensions.Time.Testing;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Ads.Integration;

/// <summary>
/// The game as it ships: the ad network's stand-in (on a manual clock, its full-screen ads on a headless presenter
/// the test plays the viewer of), the house network pointed at a real <see cref="HouseServer"/> in this process, the
/// real house-ad screens from their templates, and a <see cref="PlayDriver"/> tapping through. Two fixtures on one
/// data folder are two runs of the game on one device.
/// </summary>
internal sealed class ShippedAds : IDisposable
{
    public ShippedAds(HouseServer server, string? dataDir = null, Action<AdmobConfig>? change = null)
    {
        Server = server;
        Game = new GameTestHost(dataDir, beforeStart: res =>
        {
            res.RegisterAsset(AdmobConfig.AssetNameIOS, () =>
            {
                var config = AdsFixture.Base();
                config.enableLog = true;
                change?.Invoke(config);
                return config;
            });
            res.RegisterAsset(QuorAdsConfig.AssetName, () => new QuorAdsConfig
            {
                URL_Dev = server.Handle.ApiBase,
                URL_Main = server.Handle.ApiBase,
                ipLookupUrl = server.Handle.BaseAddress + "/json/",
                apiKey = HouseAdServer.Protocol.AccessToken.DevelopmentKey,
                timeoutSeconds = 5,
            });
        });
        AdsAdmob.NetworkFactory = settings => new AdNetwork(settings, SdkClock) { Presenter = Presenter };
        AppLauncher.Current = Launcher;
        Play = new PlayDriver(Game.Host);
    }

    public HouseServer Server { get; }
    public GameTestHost Game { get; }
    public PlayDriver Play { get; }
    public FakeTimeProvider SdkClock { get; } = new();
    public HeadlessTestAdPresenter Presenter { get; } = new();
    public RecordingLauncher Launcher { get; } = new();
    public string DataDir => Game.Runtime.App.DataPath;

    public AdsManager Ads => AdsManager.Instance;
    public QuorAdsManager House => Ads.QuorAdsControl;
    public AdNetwork Network => Ads.AdmobControl.Network ?? throw new InvalidOperationException("the network is off");

    /// <summary>The real house screens, once the house manager has made them.</summary>
    public InterstitialsAdsFormat? Inter => House.InterAds as InterstitialsAdsFormat;
    public VideoRewardAdsFormat? Reward => House.VideoRewardAds as VideoRewardAdsFormat;

    public IEnumerable<string> Messages => Game.Lines.Lines.Select(l => l.Message);

    /// <summary>Errors other than the network's own "no fill" answers, which a test that turns the fill off expects.</summary>
    public IEnumerable<string> Errors => Game.Errors.Where(e => !e.Contains("OnAdFailedToLoad") && !e.Contains("FailedToLoad: "));

    public static int Pref(string key) => PlayerPrefs.GetInt(key, 0);

    public (int Shown, int House, int Clicks) Counters =>
        (Pref(ConstValue.ShowAdCountKey), Pref(ConstValue.ShowQuorAdCountKey), Pref(ConstValue.ClickQuorAdCountKey));

    /// <summary>Start-up to the first collection, then frames until every server ad is downloaded.</summary>
    public void ToCollectionWithHouseAds()
    {
        Play.ToFirstCollection();
        RunUntil(() => House.HasAdsFromServer && House.ListAdAssets.All(a => a is { Able: true }));
    }

    public void RunUntil(Func<bool> condition)
    {
        try { Game.RunUntil(condition); }
        catch (TimeoutException e) { throw new TimeoutException(e.Message + "\n" + string.Join("\n", Messages.TakeLast(40)), e); }
    }

    /// <summary>Steps the game and the network's clock together, so delayed network events come due with game frames.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Game.Host.FrameStep);
        for (int i = 0; i < frames; i++)
        {
            SdkClock.Advance(TimeSpan.FromSeconds(Game.Host.FrameStep));
            Game.Host.Step();
        }
    }

    /// <summary>Taps a house screen's part where the child would: through the hit test of the screen on top.</summary>
    public void Tap(Component part) => Game.Host.Tap(part.SceneObject);

    /// <summary>Answers the open parental gate rightly and waits out its judging.</summary>
    public void PassGate()
    {
        var gate = IAPPolicyDialog.Instance;
        Assert.True(gate.IsOpen);
        Game.Host.StepSeconds(0.3);
        Texture.WaitForDeferred();
        Game.Host.Tap(gate._options!.GetChild(gate.CurrentCorrectAnswer).SceneObject);
        Game.Host.StepSeconds(IAPPolicyDialog.JudgeDelay + 0.1);
    }

    public void Dispose()
    {
        Ads.AdmobControl.Network?.Dispose();
        Game.Dispose();
    }
}

/// <summary>A data folder that outlives the runs of the game on it, deleted at the end of the test.</summary>
internal sealed class DeviceFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("device-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
