using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ColoringBook.Authoring;
using ColoringBook.Tour;
using ColoringMode;
using Engine;

namespace ColoringBook.Benchmarks;

/// <summary>
/// The coloring screen as a child uses it: a whole frame while a finger rubs a region (input, the surface's
/// stroke and upload, tweens, the UI walk), opening a picture from the tap on its thumbnail to a page ready to
/// rub, and opening the collection browser again once it has been made.
/// </summary>
[MemoryDiagnoser]
public class ColoringPassBenchmarks
{
    private HeadlessHost host = null!;
    private PlayDriver play = null!;
    private Vector2 centre;
    private float phase;

    private void Enter()
    {
        host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "cb-bench-" + Guid.NewGuid().ToString("N")), contentRoot: RepositoryPaths.GameSource);
        GameSetup.Install(host.Runtime);
        ColoringBook.Authoring.AdsConfig.SwitchOff(host.Runtime.Resources);
        host.Runtime.Resources.RegisterAsset(PlatformSdkSettings.AssetName, () => new PlatformSdkSettings { dependencyCheckDelayMs = 0, tokenDelayMs = 0 });
        play = new PlayDriver(host);
        play.ToFirstCollection();
    }

    [GlobalSetup(Target = nameof(RubbingFrame))]
    public void SetupRubbing()
    {
        Enter();
        play.OpenPicture("Car 1");
        int order = play.StartNextRegion();
        centre = host.ScreenPositionOf(play.Scratch(order).target!.SceneObject);
        host.PointerDown(centre);
        host.Step();
        // Warm up: the region's surface, its upload path and the pencil loop are ready after the first strokes.
        for (int i = 0; i < 120; i++) RubbingFrame();
    }

    /// <summary>One frame with the finger moving in a small circle over the region being rubbed.</summary>
    [Benchmark]
    public void RubbingFrame()
    {
        phase += 0.35f;
        host.PointerMove(centre + new Vector2(MathF.Cos(phase), MathF.Sin(phase)) * 60f);
        host.Step();
    }

    [GlobalSetup(Target = nameof(OpenPicture))]
    public void SetupOpen() => Enter();

    [IterationSetup(Target = nameof(OpenPicture))]
    public void ToCollection()
    {
        if (play.TryFind(Dialog.CollectionDialogName) == null)
        {
            Dialog.Instance.OpenCollectionDialog(true);
            play.WaitSeconds(0.5);
        }
    }

    /// <summary>From the tap on a thumbnail to the page built, its art ready and the coloring button taking presses.</summary>
    [Benchmark]
    public double OpenPicture()
    {
        var longest = 0.0;
        var watch = Stopwatch.StartNew();
        host.Tap(play.Find("Car 3"));
        while (!(GameplayUI.Instance is { IsLockInput: false } && BookControl.Instance?.ColoringObject is { } page
                 && page.ListElementImages.All(i => i.sprite!.Texture.IsReady)))
        {
            var frame = Stopwatch.StartNew();
            host.Step();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
        }
        return longest;
    }

    [GlobalSetup(Target = nameof(OpenCollection))]
    public void SetupCollection()
    {
        Enter();
        Dialog.Instance.CloseAllCurrentDialogs();
        host.Step();
    }

    /// <summary>Opening the made collection browser and drawing its first frame.</summary>
    [Benchmark]
    public void OpenCollection()
    {
        Dialog.Instance.OpenCollectionDialog(true);
        host.Step();
        Dialog.Instance.CloseAllCurrentDialogs();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
