using ColoringBook.Authoring;
using Engine;

namespace ColoringBook.Tests;

/// <summary>A fresh headless engine with the whole game installed (the built game's Resources folder) and a log capture.</summary>
internal sealed class GameTestHost : IDisposable
{
    /// <param name="throwOnHookError">False runs the game as the window does: an exception in game code is logged and the game goes on.</param>
    /// <param name="platform">The platform the game believes it runs on.</param>
    public GameTestHost(string? dataDir = null, Action<ResourceStore>? beforeStart = null, bool throwOnHookError = true,
        PlatformKind platform = PlatformKind.Desktop)
    {
        Host = new HeadlessHost(dataDir, contentRoot: AppContext.BaseDirectory, throwOnHookError: throwOnHookError, log: Lines, platform: platform);
        GameSetup.Install(Host.Runtime);
        // The platform stand-ins answer at once so that frame stepping, not waiting, drives the tests.
        Host.Runtime.Resources.RegisterAsset(PlatformSdkSettings.AssetName, () => new PlatformSdkSettings { dependencyCheckDelayMs = 0, tokenDelayMs = 0 });
        // The ad network is switched off unless a test turns it on: game flows are tested without ads in the way.
        AdsConfig.SwitchOff(Host.Runtime.Resources);
        beforeStart?.Invoke(Host.Runtime.Resources);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public MemoryLogSink Lines { get; } = new();
    public IEnumerable<string> Errors => Lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// Steps until the condition holds. Before each frame it waits for the background work under way (web answers,
    /// decodes) to hand in its results, as the headless host's own RunUntil does, so the manual clock never runs ahead
    /// of an answer on a busy machine. Answers that come from elsewhere (the ad network's thread) may still come late,
    /// so past <paramref name="maxFrames"/> frames the wait goes on, yielding between frames, for up to 30 s of real time.
    /// With <paramref name="settle"/> false frames run while work is under way, for a test about what happens meanwhile.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 20000, bool settle = true)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; !condition(); i++)
        {
            if (i >= maxFrames)
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"Condition not met within {i} frames and {watch.Elapsed.TotalSeconds:0} s.");
                Thread.Yield();
            }
            if (settle) Runtime.Queue.WaitUntilSettled(Host.BackgroundWait);
            Host.Step();
        }
    }

    public void Start(string scene = GameSetup.FirstScene) => Runtime.Scenes.LoadSceneImmediately(scene);

    public SceneObject Find(string name) =>
        Runtime.Scenes.ActiveScene.Roots.Concat(Runtime.Scenes.PersistentScene.Roots)
            .Select(r => r.Name == name ? r : r.Transform.Find(name)?.SceneObject)
            .FirstOrDefault(o => o != null) ?? throw new InvalidOperationException($"No object named '{name}'.");

    public void Dispose()
    {
        Host.Dispose();
    }
}
