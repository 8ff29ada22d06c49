using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the engine without a window: a manual clock with a fixed step, frame stepping, injected
/// pointers that go through the real input and hit-testing path, and the recorded draw list.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly PointerEventQueue pointers = new();
    private readonly HashSet<Key> keys = new();
    private readonly string? ownedDataDir;

    /// <param name="throwOnHookError">Rethrow exceptions from game code after logging them (the default for tests);
    /// false runs the game as the window does, logging and going on.</param>
    /// <param name="log">Hears this runtime's log lines, from its creation on.</param>
    public HeadlessHost(string? dataDirectory = null, int width = 1920, int height = 1080, string? contentRoot = null,
        bool throwOnHookError = true, ILogSink? log = null, PlatformKind platform = PlatformKind.Desktop)
    {
        if (dataDirectory == null)
        {
            ownedDataDir = Path.Combine(Path.GetTempPath(), "cb-headless-" + Guid.NewGuid().ToString("N"));
            dataDirectory = ownedDataDir;
        }
        Renderer = new HeadlessRenderer();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            ContentRoot = contentRoot ?? AppContext.BaseDirectory,
            ScreenWidth = width,
            ScreenHeight = height,
            Renderer = Renderer,
            ThrowOnHookError = throwOnHookError,
            LogSink = log,
            Platform = platform,
        });
    }

    public Runtime Runtime { get; }
    public HeadlessRenderer Renderer { get; }

    /// <summary>Seconds one frame advances the clock (1/60 by default).</summary>
    public double FrameStep { get; set; } = 1.0 / 60.0;

    public Clock Clock => Runtime.Clock;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameStep"/> seconds each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) OneFrame();
    }

    /// <summary>Runs as many frames as it takes for real time to move on by <paramref name="seconds"/>.</summary>
    public void StepSeconds(double seconds)
    {
        var until = Clock.RealTime + seconds - 1e-9;
        while (Clock.RealTime < until) OneFrame();
    }

    /// <summary>
    /// The longest real time <see cref="RunUntil"/> waits before a frame for background work on its way (a download, a
    /// decode): beyond it the frame runs anyway, as it would for an answer that is late.
    /// </summary>
    public TimeSpan BackgroundWait { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/> frames. Before each frame
    /// it waits until the background work under way has handed its results to the runtime's queue, so an answer comes
    /// in at the same frame however busy the machine is, and the manual clock never runs ahead of it.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Runtime.Queue.WaitUntilSettled(BackgroundWait);
            OneFrame();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    /// <summary>
    /// Pointer input goes through the same ordered queue as the window's: presses and releases made between two
    /// frames reach the engine one per pointer per frame, in the order they were made.
    /// </summary>
    public void PointerDown(Vector2 screen, int id = 0) => pointers.Press(id, screen);

    public void PointerMove(Vector2 screen, int id = 0) => pointers.Move(id, screen);

    public void PointerUp(int id = 0) => pointers.Release(id);

    /// <summary>Pointer events made that no frame has taken yet (a release after a quick tap's press).</summary>
    public bool HasPendingInput => pointers.HasPending;

    /// <summary>Presses at a screen point for one frame and releases it in the next.</summary>
    public void Tap(Vector2 screen, int id = 0)
    {
        PointerDown(screen, id);
        Step();
        PointerUp(id);
        Step();
    }

    /// <summary>
    /// A tap shorter than a frame: pressed and released before one frame, as a quick finger between two frames of
    /// the window. The press reaches the frame that runs next and the release the one after it; both run here.
    /// </summary>
    public void QuickTap(Vector2 screen, int id = 0)
    {
        PointerDown(screen, id);
        PointerUp(id);
        Step(2);
    }

    /// <summary>A quick tap (<see cref="QuickTap(Vector2, int)"/>) at the centre of a UI object, through the real hit testing.</summary>
    public void QuickTap(SceneObject o) => QuickTap(ScreenPositionOf(o));

    /// <summary>The screen point at the centre of a UI object's rectangle.</summary>
    public Vector2 ScreenPositionOf(SceneObject o)
    {
        var rt = o.RectTransform ?? throw new ArgumentException($"'{o.Name}' has no rectangle.", nameof(o));
        var corners = rt.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2;
        return UI.Canvas.WorldToScreen(o, new Vector2(centre.X, centre.Y));
    }

    /// <summary>Taps the centre of a UI object through the real hit testing.</summary>
    public void Tap(SceneObject o) => Tap(ScreenPositionOf(o));

    /// <summary>The screen as an image: draws a frame, waits for art still being made, then draws once more.</summary>
    public Texture Screenshot()
    {
        Step();
        Texture.WaitForDeferred();
        Step();
        return DrawListRasterizer.Render(Renderer.LastFrame, Runtime.Screen.Width, Runtime.Screen.Height, Renderer.ClearColor);
    }

    public void KeyDown(Key key) => keys.Add(key);
    public void KeyUp(Key key) => keys.Remove(key);

    public void Pause(bool pause) => Runtime.Pause(pause);
    public void Quit() => Runtime.Quit();

    private readonly InputFrame inputFrame = new();

    private void OneFrame()
    {
        Runtime.MakeCurrent();
        // One input frame is refilled each time: the engine copies what it needs from it.
        var frame = inputFrame;
        frame.Pointers.Clear();
        frame.KeysHeld.Clear();
        frame.HoverPosition = null;
        pointers.Fill(frame);
        foreach (var k in keys) frame.KeysHeld.Add(k);
        Runtime.Frame(FrameStep, frame);
    }

    /// <summary>Ends the runtime (its objects count as missing from now on) and removes a data folder it made.</summary>
    public void Dispose()
    {
        Runtime.End();
        if (ownedDataDir != null && Directory.Exists(ownedDataDir))
        {
            try { Directory.Delete(ownedDataDir, true); } catch (IOException) { }
        }
    }
}
