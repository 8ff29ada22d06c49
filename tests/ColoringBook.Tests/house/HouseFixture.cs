using System.Text.Json.Nodes;
using Brix.Ads;
using Brix.FirebaseLib.FCM;
using Engine;
using HouseAdServer;
using HouseAdServer.Switches;

namespace ColoringBook.Tests.House;

/// <summary>The local house-ad server, started in this process on a free loopback port with its own data folder.</summary>
internal sealed class HouseServer : IDisposable
{
    public const string Key = HouseAdServer.Protocol.AccessToken.DevelopmentKey;

    private readonly string dataDir = Directory.CreateTempSubdirectory("house-server-").FullName;

    public HouseServer(int ads = 4, string? switches = null, int adCount = 10) =>
        Handle = HouseAdServerApp.StartAsync(new HouseAdServerOptions
        {
            DataDir = dataDir,
            InventorySize = ads,
            AdCount = adCount,
            Switches = switches == null ? SwitchSet.Empty : SwitchSet.Parse(switches),
        }).GetAwaiter().GetResult();

    public HouseAdServerHandle Handle { get; }

    public int Hits(string route) => Handle.Switches.Hits(route);

    /// <summary>Puts switches in force, e.g. <c>{"icon":{"fault":"status","times":2}}</c>; <c>{}</c> clears them.</summary>
    public void Switch(string switches) => Handle.Switches.Replace(SwitchSet.Parse(switches));

    /// <summary>The latest "token" record of every device the server knows.</summary>
    public JsonObject Devices()
    {
        var path = Path.Combine(dataDir, "devices.json");
        return File.Exists(path) ? (JsonObject)JsonNode.Parse(File.ReadAllText(path))! : new JsonObject();
    }

    public int Events(string command)
    {
        var path = Path.Combine(dataDir, command + ".jsonl");
        return File.Exists(path) ? File.ReadAllLines(path).Count(l => l.Length > 0) : 0;
    }

    public void Dispose()
    {
        Handle.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }
}

/// <summary>A stand-in for the house interstitial screen: records what it was asked to show and closes when told.</summary>
internal sealed class FakeInterScreen : Component, IInterstitialAdScreen
{
    public readonly List<(string Pos, AdAsset Ad)> shown = [];
    public Action? close;

    public void Show(string showPos, AdAsset asset, Action onComplete)
    {
        shown.Add((showPos, asset));
        close = onComplete;
    }
}

/// <summary>A stand-in for the house rewarded-video screen; the test decides whether the reward was earned.</summary>
internal sealed class FakeRewardScreen : Component, IVideoRewardAdScreen
{
    public readonly List<(string Pos, AdAsset Ad)> shown = [];
    public Action<bool>? close;

    public void Show(string showPos, AdAsset asset, Action<bool> onComplete)
    {
        shown.Add((showPos, asset));
        close = onComplete;
    }
}

/// <summary>
/// The game on a headless engine with the house network pointed at <see cref="Server"/>, the ad network off and
/// stand-in ad screens. Two fixtures on one data folder are two runs of the game on one device.
/// </summary>
internal sealed class HouseFixture : IDisposable
{
    public HouseFixture(HouseServer server, string? dataDir = null, Action<QuorAdsConfig>? change = null, bool tokenNeverArrives = false,
        bool missingConfig = false, PlatformKind platform = PlatformKind.Desktop, Action? beforeAds = null)
        : this(server.Handle.ApiBase, server.Handle.BaseAddress + "/json/", dataDir, change, tokenNeverArrives, missingConfig, platform,
            beforeAds)
    {
    }

    /// <summary>
    /// The game pointed at any server: <paramref name="apiBase"/> for the commands and assets, <paramref name="ipLookupUrl"/>
    /// for the lookup. <paramref name="beforeAds"/> runs before the ads start (the grown-ups' settings of an earlier run).
    /// </summary>
    public HouseFixture(string apiBase, string ipLookupUrl, string? dataDir = null, Action<QuorAdsConfig>? change = null,
        bool tokenNeverArrives = false, bool missingConfig = false, PlatformKind platform = PlatformKind.Desktop, Action? beforeAds = null)
    {
        Game = new GameTestHost(dataDir, platform: platform, beforeStart: res =>
        {
            if (missingConfig) res.RegisterAsset<QuorAdsConfig>(QuorAdsConfig.AssetName, () => null!);
            else res.RegisterAsset(QuorAdsConfig.AssetName, () =>
            {
                var config = new QuorAdsConfig
                {
                    URL_Dev = apiBase,
                    URL_Main = apiBase,
                    ipLookupUrl = ipLookupUrl,
                    apiKey = HouseServer.Key,
                    timeoutSeconds = 5,
                };
                change?.Invoke(config);
                return config;
            });
            res.RegisterAsset(PlatformSdkSettings.AssetName, () => new PlatformSdkSettings
            {
                dependencyCheckDelayMs = 0, tokenDelayMs = 0, failTokenRequests = tokenNeverArrives,
            });
            foreach (var name in new[] { QuorAdsManager.InterPortraitTemplate, QuorAdsManager.InterLandscapeTemplate })
                res.RegisterTemplate(name, () => new SceneObject(name).AddComponent<FakeInterScreen>().SceneObject);
            foreach (var name in new[] { QuorAdsManager.RewardPortraitTemplate, QuorAdsManager.RewardLandscapeTemplate })
                res.RegisterTemplate(name, () => new SceneObject(name).AddComponent<FakeRewardScreen>().SceneObject);
        });
        beforeAds?.Invoke();
        // The facade, and with it the house-ad manager, is made at start as the game does.
        _ = House;
    }

    public GameTestHost Game { get; }
    public string DataDir => Game.Runtime.App.DataPath;

    /// <summary>The house-ad manager, set up by the facade on first use.</summary>
    public QuorAdsManager House => AdsManager.Instance.QuorAdsControl;

    public FakeInterScreen Inter => (FakeInterScreen)House.InterAds!;
    public FakeRewardScreen Reward => (FakeRewardScreen)House.VideoRewardAds!;

    public IEnumerable<string> Messages => Game.Lines.Lines.Select(l => l.Message);
    public IEnumerable<string> HouseErrors => Game.Errors.Where(e => e.Contains("[" + ConstValue.QuorAds + "]"));

    public static string Line(string msg) => "<color=green>Ads log [" + ConstValue.QuorAds + "]:</color> " + msg;
    public static string ErrorLine(string msg) => "<color=red>Ads log [" + ConstValue.QuorAds + "]:</color> " + msg;

    public int Count(string line) => Messages.Count(m => m == line);

    public string PushToken => FirebaseMessageManager.Instance.UserToken;

    public void RunUntil(Func<bool> condition)
    {
        try { Game.RunUntil(condition); }
        catch (TimeoutException e) { throw new TimeoutException(e.Message + "\n" + string.Join("\n", Messages.TakeLast(40)), e); }
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of game and real time on the manual clock.</summary>
    public void StepSeconds(double seconds) => Game.Host.StepSeconds(seconds);

    public string File(string shortPath) => Path.Combine(DataDir, shortPath);

    public void Dispose() => Game.Dispose();
}
