using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ColoringBook.Authoring;
using Engine;
using Engine.UI;

namespace ColoringBook.Benchmarks;

/// <summary>
/// One headless frame (input, hooks, routines, tweens and the UI walk that issues draw commands) once the
/// scene has settled: an empty scene, a canvas of about 300 images and texts, and the game's home screen.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int Cards = 100;
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(20);

    private HeadlessHost host = null!;
    private MemoryLogSink log = null!;

    [Params("Empty", "Ui300", "Home")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        log = new MemoryLogSink();
        Log.AddSink(log);
        switch (Scene)
        {
            case "Empty":
                host = new HeadlessHost();
                break;
            case "Ui300":
                host = new HeadlessHost();
                BuildCards();
                break;
            case "Home":
                host = new HeadlessHost(contentRoot: RepositoryPaths.GameSource);
                GameSetup.Install(host.Runtime);
                ColoringBook.Authoring.AdsConfig.SwitchOff(host.Runtime.Resources);
                host.Runtime.Scenes.LoadSceneImmediately(Authoring.Scenes.Home);
                break;
            default:
                throw new ArgumentException($"Unknown scene '{Scene}'.");
        }
        Settle();
        if (Scene != "Empty" && host.Renderer.LastFrame.Count == 0)
            throw new InvalidOperationException($"Scene '{Scene}' drew nothing.");
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        if (errors.Count > 0) throw new InvalidOperationException($"Scene '{Scene}' logged errors: {string.Join("; ", errors)}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.RemoveSink(log);
        host.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        host.Step();
        return host.Renderer.LastFrame.Count;
    }

    /// <summary>A grid of cards, each a panel, an icon and a label: 300 objects under one canvas.</summary>
    private static void BuildCards()
    {
        var canvas = Ui.Canvas("Canvas");
        var icon = new Sprite(new Texture(64, 64, Checker(64)), "icon");
        for (int i = 0; i < Cards; i++)
        {
            var position = new Vector2(-850 + i % 10 * 190, 430 - i / 10 * 95);
            var card = Ui.Node($"Card {i}", canvas.Transform, new Vector2(0.5f, 0.5f), position, new Vector2(180, 85));
            Ui.Image(card, null, Ui.Cream);
            var glyph = Ui.Node("Icon", card.Transform, new Vector2(0f, 0.5f), new Vector2(45, 0), new Vector2(64, 64));
            Ui.Image(glyph, icon, raycast: false);
            var label = Ui.Node("Label", card.Transform, new Vector2(1f, 0.5f), new Vector2(-50, 0), new Vector2(96, 60));
            Ui.Text(label, $"No. {i}", 28);
        }
    }

    private static byte[] Checker(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int i = 0; i < size * size; i++)
        {
            byte v = ((i % size / 8) + (i / size / 8)) % 2 == 0 ? (byte)255 : (byte)90;
            pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = v;
            pixels[i * 4 + 3] = 255;
        }
        return pixels;
    }

    /// <summary>
    /// Runs frames until every image's pixels exist (art is made on workers) and texts have been drawn
    /// once, so the measured frames are the steady ones.
    /// </summary>
    private void Settle()
    {
        var clock = Stopwatch.StartNew();
        host.Step(3);
        while (!AllTexturesReady())
        {
            if (clock.Elapsed > SettleLimit) throw new TimeoutException($"Scene '{Scene}' did not finish making its art.");
            Thread.Sleep(5);
            host.Step();
        }
        host.Step(10);
    }

    private bool AllTexturesReady()
    {
        var scenes = host.Runtime.Scenes;
        return scenes.ActiveScene.Roots.Concat(scenes.PersistentScene.Roots)
            .SelectMany(r => r.GetComponentsInChildren<Image>())
            .All(i => i.sprite == null || i.sprite.Texture.IsReady);
    }
}
