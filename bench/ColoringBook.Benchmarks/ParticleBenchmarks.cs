using System.Numerics;
using BenchmarkDotNet.Attributes;
using ColoringBook.Authoring;
using Engine;

namespace ColoringBook.Benchmarks;

/// <summary>
/// Frames of a blank scene with the touch bursts installed: idle (no touch, nothing alive), and with a burst
/// started every frame at a new spot, so that about 40 bursts (some 700 particles) are alive at once.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private HeadlessHost host = null!;
    private int frame;

    [Params(false, true)]
    public bool Touching { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(contentRoot: RepositoryPaths.GameSource);
        GameSetup.Install(host.Runtime);
        AdsConfig.SwitchOff(host.Runtime.Resources);
        host.Runtime.Scenes.Register("Blank", _ =>
        {
            new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            Ui.Canvas("Canvas");
        });
        host.Runtime.Scenes.LoadSceneImmediately("Blank");
        host.Step();
        Resources.Load<TouchScreenEffect>(TouchScreenEffect.AssetName)!.SetupTouchScreen();
        // Warm-up: the pool makes every copy it will need, so the measured frames make none.
        for (int i = 0; i < 200; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        if (Touching)
        {
            // A finger lands every other frame, alternating two fingers, so each frame has one new touch.
            int finger = frame % 2;
            host.PointerUp(1 - finger);
            host.PointerDown(new Vector2(200 + frame * 37 % 1500, 150 + frame * 53 % 800), finger);
        }
        frame++;
        host.Step();
        return host.Renderer.LastFrame.Count;
    }
}
