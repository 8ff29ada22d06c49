using Brix.Ads;
using Brix.Ads.Format;
using Brix.IAP;
using ColoringBook.Authoring;
using Engine;

namespace ColoringBook.Tests.Ads.Format;

/// <summary>Whether the system's ffmpeg and ffprobe are on the search path.</summary>
internal static class Ffmpeg
{
    public static readonly bool Present = VideoInput.FindTools("") != null;

    /// <summary>The house-ad server's sample video (640 x 360, 24 frames a second, 4 seconds, with sound).</summary>
    public static string SampleVideo => SampleHouseAd.FindVideo(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("The sample video is missing from tools/HouseAdServer/media.");

    /// <summary>The sample video, or where it would be: for tests that never get as far as reading it.</summary>
    public static string SampleVideoOrAny => SampleHouseAd.FindVideo(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, SampleHouseAd.VideoFile);
}

/// <summary>A test that needs ffmpeg; skipped where it is not installed.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!Ffmpeg.Present) Skip = "ffmpeg is not installed";
    }
}

/// <summary>Records the pages the game would open instead of opening them.</summary>
internal sealed class RecordingLauncher : IAppLauncher
{
    public List<string> Opened { get; } = new();
    public bool TryOpenInstalledApp(string packageName) => false;
    public void OpenUrl(string url) => Opened.Add(url);
}

/// <summary>
/// The game's engine with a house-ad screen made from its template, a made-up ad, the server posts and the analytics
/// events written to the log in the order they happen, and a launcher that records what it would open.
/// </summary>
internal sealed class HouseAdHost : IDisposable
{
    public const string Store = "https://store.example/apps/test-game";

    public HouseAdHost(string? videoPath = null)
    {
        Host.Step();
        AdsFormatBase.PostCommand = command =>
        {
            Posts.Add(command);
            Log.Info("post " + command);
        };
        AppLauncher.Current = Launcher;
        var banner = new Sprite(new Texture(800, 400), "banner");
        Asset = new AdAsset(new Sprite(new Texture(8, 8), "icon"), banner, videoPath ?? Path.Combine(Path.GetTempPath(), "no-such-video.mp4"), "Test Game", Store);
    }

    public GameTestHost Game { get; } = new();
    public HeadlessHost Host => Game.Host;
    public AdAsset Asset { get; }
    public List<string> Posts { get; } = new();
    public RecordingLauncher Launcher { get; } = new();

    /// <summary>The log from the engine's start: analytics lines and posts in order.</summary>
    public IEnumerable<string> Lines => Game.Lines.Lines.Select(l => l.Message);

    public int Clicks => PlayerPrefs.GetInt(ConstValue.ClickQuorAdCountKey, 0);

    public T Screen<T>(string template) where T : AdsFormatBase
    {
        var screen = HouseAdScreensFactory.Create<T>(template);
        Texture.WaitForDeferred();
        return screen;
    }

    public void Tap(Component c) => Host.Tap(c.SceneObject);

    /// <summary>Answers the parental gate rightly and waits out its judging.</summary>
    public void PassGate()
    {
        var gate = IAPPolicyDialog.Instance;
        Assert.True(gate.IsOpen);
        Host.StepSeconds(0.3);
        Texture.WaitForDeferred();
        Host.Tap(gate._options!.GetChild(gate.CurrentCorrectAnswer).SceneObject);
        Host.StepSeconds(IAPPolicyDialog.JudgeDelay + 0.1);
    }

    public void Dispose() => Game.Dispose();
}
