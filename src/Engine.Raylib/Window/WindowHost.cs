using System.Diagnostics;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Runs the engine in a desktop window: each frame takes the input that arrived, runs <see cref="Runtime.Frame"/> with
/// the real time since the last frame, and presents. While the screen is still the host waits for the window's events
/// (or for work posted to <see cref="Runtime.Queue"/>) instead of running frames, until a routine's timed wait is due
/// and at most <see cref="IdleStep"/>. Closing the window, SIGTERM, SIGHUP, Ctrl+C or the timed quit end the
/// loop with <see cref="Runtime.Quit"/> called once on this thread. Focus loss or minimising pauses the application.
/// The windowing library allows one window per process, so one host runs at a time.
/// </summary>
public sealed class WindowHost
{
    /// <summary>The longest step one frame may advance the clock, so a stall does not make the game jump.</summary>
    public const double MaxFrameDelta = 0.1;

    /// <summary>The exit code of a process whose window could not be opened part-way through (see <see cref="Run"/>).</summary>
    public const int WindowFailedExitCode = 1;

    private const int DefaultFrameRate = 60;
    private static int running;

    private RaylibRenderer? renderer;
    private Task<byte[]?>? pendingIcon;
    private int appliedFrameRate;
    private bool active = true;

    public WindowHost(WindowHostOptions? options = null)
    {
        Options = options ?? new WindowHostOptions();
    }

    public WindowHostOptions Options { get; }

    /// <summary>The engine, once <see cref="Run"/> has created it.</summary>
    public Runtime? Runtime { get; private set; }

    /// <summary>The window's renderer while running.</summary>
    public RaylibRenderer? Renderer => renderer;

    /// <summary>The engine's sound while running.</summary>
    public AudioSystem? Audio => Runtime?.Audio;

    /// <summary>Raised after each frame has been drawn and before it is shown; <see cref="CaptureScreen"/> sees that frame.</summary>
    public event Action<WindowHost>? FrameDrawn;

    /// <summary>
    /// Opens the window, creates the engine, hands it to <paramref name="onStarted"/> and runs until the application ends.
    /// Returns 0 after a normal end (a quit asked for before the game started included) and 1 when the game failed
    /// (the failure is logged). Throws <see cref="InvalidOperationException"/> when no window can be opened (no display).
    /// When the windowing library fails part-way through opening the window, it cannot be returned from (it would
    /// crash), so the process ends there with <see cref="WindowFailedExitCode"/> after the reason is logged; the
    /// game has not started then.
    /// </summary>
    public int Run(Action<Runtime>? onStarted = null)
    {
        Options.Validate();
        DisplayCheck.EnsureDisplay();
        // Drawing the icon takes longer than opening the window; it is made meanwhile and set when ready.
        pendingIcon = Options.IconMaker is { } make ? Task.Run(make) : null;
        if (Interlocked.Exchange(ref running, 1) == 1)
            throw new InvalidOperationException("A window host is already running in this process.");
        try
        {
            // Signals are caught before the window is opened: one that arrives while it opens is a quit like any other.
            using var signals = new QuitSignals();
            OpenWindow();
            ShowFirstColor();
            try { return RunOpen(onStarted, signals); }
            finally { CloseWindow(); }
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }

    /// <summary>What has been drawn into the window so far this frame (all of it from <see cref="FrameDrawn"/>), as a texture.</summary>
    public Texture CaptureScreen()
    {
        if (renderer == null) throw new InvalidOperationException("The window is not open.");
        return ScreenCapture.Capture();
    }

    private void OpenWindow()
    {
        // No multisampling: every picture is already smoothed when it is rasterised.
        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        WindowEnvironment.Prepare();
        NativeHeap.Configure();
        // The system's OpenGL library can crash if the display goes while it sets the window up: the guard turns that
        // into one line and an exit code.
        WindowGuard.Run(() => WindowLibraryLog.Opening(() =>
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Options.Width, Options.Height, Options.Title ?? "");
        }), WindowFailedExitCode);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be created (no usable OpenGL display); try running under xvfb-run -a.");
        // Escape belongs to the game (it is the back button), not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (Options.FitToScreen) FitToMonitor();
        WindowIcon.Apply(Options.IconPng);
        renderer = new RaylibRenderer();
    }

    /// <summary>Keeps the window's shape, at most 90 % of the monitor each way, centered on it.</summary>
    private void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var (w, h) = FittedSize(Options.Width, Options.Height, mw, mh);
        if (w != Options.Width || h != Options.Height) Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    /// <summary>The largest size of the wanted shape that is no larger than wanted and at most 90 % of the monitor.</summary>
    public static (int Width, int Height) FittedSize(int width, int height, int monitorWidth, int monitorHeight)
    {
        double scale = Math.Min(1.0, Math.Min(0.9 * monitorWidth / width, 0.9 * monitorHeight / height));
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    private void CloseWindow()
    {
        Runtime?.Audio.Dispose();
        renderer?.Dispose();
        renderer = null;
        Raylib.CloseWindow();
    }

    private int RunOpen(Action<Runtime>? onStarted, QuitSignals signals)
    {
        if (signals.Requested)
        {
            Log.Info($"Quit ({signals.RequestedBy}) before the game started.");
            return 0;
        }
        Runtime? runtime = null;
        try
        {
            runtime = new Runtime(new RuntimeOptions
            {
                DataDirectory = Options.DataDirectory ?? ApplicationServices.DefaultDataDirectory(),
                ContentRoot = Options.ContentRoot ?? AppContext.BaseDirectory,
                ScreenWidth = Math.Max(1, Raylib.GetRenderWidth()),
                ScreenHeight = Math.Max(1, Raylib.GetRenderHeight()),
                Platform = PlatformKind.Desktop,
                Renderer = renderer,
                AudioOutput = Options.Audio ? new RaylibAudioOutput() : null,
            });
            Runtime = runtime;
            onStarted?.Invoke(runtime);
            Loop(runtime, signals);
            return 0;
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped because of an error: {e}");
            runtime?.Quit();
            return 1;
        }
    }

    private void Loop(Runtime runtime, QuitSignals signals)
    {
        var functions = WindowLibraryFunctions.TryFind(out var notFound);
        if (functions == null)
            Log.Info($"Input is looked at once a frame and the idle window sleeps ({notFound}): a tap shorter than that may be missed.");
        using var input = new RaylibInputSource(functions);
        using var wait = new EventWait(functions);
        runtime.Queue.Wake = wait.Wake;
        signals.Wake = wait.Wake;
        try { RunFrames(runtime, signals, input, wait); }
        finally
        {
            runtime.Queue.Wake = null;
            signals.Wake = null;
        }
    }

    private void RunFrames(Runtime runtime, QuitSignals signals, RaylibInputSource input, EventWait wait)
    {
        var clock = Stopwatch.StartNew();
        double last = 0, lastWhole = double.NegativeInfinity, nextFrame = 0;
        bool screenshotTaken = Options.ScreenshotPath == null;
        while (true)
        {
            input.Poll();
            double now = clock.Elapsed.TotalSeconds;
            if (ShouldEnd(runtime, signals, now))
            {
                if (signals.RequestedBy is { } signal) Log.Info($"Quit: {signal}.");
                runtime.Quit();
                return;
            }
            ApplyFrameRate(runtime);
            if (pendingIcon is { IsCompleted: true } icon)
            {
                pendingIcon = null;
                if (icon.IsCompletedSuccessfully) WindowIcon.Apply(icon.Result);
                else Log.Error($"The window icon could not be made: {icon.Exception?.GetBaseException().Message}");
            }
            TrackSize(runtime);
            TrackFocus(runtime);
            var frame = input.Sample();
            double delta = Math.Min(now - last, MaxFrameDelta);
            last = now;

            runtime.Frame(delta, frame);
            // The picture is shown only when it changed (or when something watches every frame, a screenshot is due,
            // or two seconds have passed, which also repaints a window that was uncovered).
            bool screenshotDue = !screenshotTaken && now >= Options.ScreenshotAfterSeconds;
            // Every two seconds the whole picture is shown again, also when only parts were shown meanwhile.
            bool whole = now - lastWhole >= RefreshInterval || FrameDrawn != null || screenshotDue;
            if (renderer!.FrameChanged || whole)
            {
                if (whole) lastWhole = now;
                Raylib.BeginDrawing();
                renderer.Present(whole);
                FrameDrawn?.Invoke(this);
                if (screenshotDue)
                {
                    screenshotTaken = true;
                    SaveScreenshot(Options.ScreenshotPath!);
                }
                Raylib.EndDrawing();
                Presents++;
            }
            // A pointer down, or a release still on its way (a quick tap), keeps the frames coming.
            stillFrames = renderer.FrameChanged || frame.Pointers.Count > 0 || input.HasPending ? 0 : stillFrames + 1;
            if (stillFrames == IdleAfterFrames) Settle();
            // Two frames later the GPU textures of textures that settling collected have been freed too.
            if (stillFrames == IdleAfterFrames + 2) NativeHeap.Trim();
            IsIdle = stillFrames >= IdleAfterFrames;
            double interval = stillFrames == 0 && frame.Pointers.Count == 0 && !input.HasPending
                ? FramePacing.NextInterval(renderer.LastMove, renderer.LastTintChange, delta, FrameInterval)
                : FrameInterval;
            if (IsIdle)
            {
                WaitIdle(runtime, signals, input, wait, clock, IdleWaitSeconds(runtime));
                nextFrame = clock.Elapsed.TotalSeconds;
            }
            else if (interval > FrameInterval)
            {
                // A slow change is shown less often; a touch, a key or a due timer still brings the next frame at once.
                WaitIdle(runtime, signals, input, wait, clock, Math.Min(now + interval - clock.Elapsed.TotalSeconds, IdleWaitSeconds(runtime)));
                nextFrame = clock.Elapsed.TotalSeconds;
            }
            else Pace(clock, ref nextFrame);
            frames++;
            if (Presents == 1 && !firstShownLogged) LogFirstFrame();
            if (Options.FrameStatsPath != null && now - lastStats >= 1)
            {
                lastStats = now;
                WriteStats(now);
            }
        }
    }

    /// <summary>
    /// True while the screen is still and the host waits between frames for input, posted work or the next due
    /// timer (read from any thread; tests wait for it before they tap).
    /// </summary>
    public bool IsIdle
    {
        get => Volatile.Read(ref idle);
        private set => Volatile.Write(ref idle, value);
    }

    private bool idle;

    /// <summary>
    /// How long an idle host may wait before the next frame: until the earliest timed wait of a routine is due,
    /// and at most <see cref="IdleStep"/>, for waits on frames and conditions and for every-frame hooks.
    /// </summary>
    private static double IdleWaitSeconds(Runtime runtime) =>
        Math.Min(IdleStep, (runtime.Routines.SecondsUntilNextTimedWait() ?? IdleStep) + DueSlack);

    /// <summary>Added to a timer's due time so that the frame after the wait finds it over, not a hair early.</summary>
    private const double DueSlack = 0.001;

    /// <summary>
    /// Waits up to <paramref name="seconds"/> for something the next frame must see: a press, a release or a held
    /// pointer's move, a key, work posted from another thread, a quit, a resize or a change of focus. Other events
    /// (the cursor passing over a still screen) are handled and the wait goes on.
    /// </summary>
    private void WaitIdle(Runtime runtime, QuitSignals signals, RaylibInputSource input, EventWait wait, Stopwatch clock, double seconds)
    {
        double until = clock.Elapsed.TotalSeconds + seconds;
        while (!HasWork(runtime, signals, input))
        {
            double left = until - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            wait.For(left);
        }
    }

    private bool HasWork(Runtime runtime, QuitSignals signals, RaylibInputSource input) =>
        input.HasPending || input.TakeKeysPressed() || runtime.Queue.Pending > 0 || signals.Requested || runtime.App.HasQuit
        || Raylib.WindowShouldClose() || SizeChanged(runtime) || FocusChanged();

    private static bool SizeChanged(Runtime runtime)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        return w > 0 && h > 0 && (w != runtime.Screen.Width || h != runtime.Screen.Height);
    }

    private bool FocusChanged() => (Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized()) != active;

    /// <summary>Seconds between repaints of an unchanged picture.</summary>
    public const double RefreshInterval = 2.0;
    /// <summary>After this many unchanged frames without a finger down, the host waits for events between frames.</summary>
    public const int IdleAfterFrames = 30;
    /// <summary>The longest an idle host waits between frames, for the hooks and routines that look every frame.</summary>
    public const double IdleStep = 0.1;

    private int stillFrames;
    private long allocatedAtSettle;

    /// <summary>Managed bytes allocated since the last settling that make the next still moment collect.</summary>
    public const long SettleAllocationBytes = 8L << 20;

    /// <summary>
    /// Once the picture has gone still after a burst of work (a scene, a page being made), collects what that work
    /// left, large buffers included: the collector would otherwise keep the freed pixel buffers until the heap
    /// grows much further, and GPU textures are freed only once their textures are collected. Nothing moves on
    /// screen then, so the pause is not seen; a screen that stays still does not collect again.
    /// </summary>
    private void Settle()
    {
        if (GC.GetTotalAllocatedBytes() - allocatedAtSettle < SettleAllocationBytes) return;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        allocatedAtSettle = GC.GetTotalAllocatedBytes();
    }
    private long frames;
    private double lastStats;
    private bool firstShownLogged;

    private void LogFirstFrame()
    {
        firstShownLogged = true;
        Log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the start.");
    }

    /// <summary>
    /// Fills the new window with the game's first colour at once, so the player sees the loading screen's colour
    /// while the game sets itself up instead of an empty window.
    /// </summary>
    private void ShowFirstColor()
    {
        if (Options.FirstColor is not { } color) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ColorBytes.ToRaylib(color));
        Raylib.EndDrawing();
        LogFirstFrame();
    }

    private void WriteStats(double now)
    {
        try
        {
            File.AppendAllText(Options.FrameStatsPath!, FormattableString.Invariant(
                $"{now:0.000} {frames} {Presents} {renderer!.FullRedraws} {renderer.PartialRedraws} {renderer.LastDamage?.Width ?? 0:0}x{renderer.LastDamage?.Height ?? 0:0} {GC.GetGCMemoryInfo().HeapSizeBytes >> 20} {renderer.GpuTextureBytes >> 20} {GC.GetGCMemoryInfo().TotalCommittedBytes >> 20}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorOnce($"Frame figures cannot be written to {Options.FrameStatsPath}: {e.Message}");
        }
    }

    /// <summary>Pictures shown in the window since it opened.</summary>
    public long Presents { get; private set; }



    private bool ShouldEnd(Runtime runtime, QuitSignals signals, double now) =>
        Raylib.WindowShouldClose()
        || signals.Requested
        || runtime.App.HasQuit
        || (Options.QuitAfterSeconds is { } q && now >= q);

    private void ApplyFrameRate(Runtime runtime)
    {
        int wanted = runtime.App.TargetFrameRate > 0 ? runtime.App.TargetFrameRate : DefaultFrameRate;
        if (wanted == appliedFrameRate) return;
        appliedFrameRate = wanted;
        // The host paces frames itself by sleeping: the windowing library's own limiter spins for part of each wait.
        Raylib.SetTargetFPS(0);
    }

    /// <summary>Seconds between frames at the application's frame rate.</summary>
    private double FrameInterval => 1.0 / Math.Max(1, appliedFrameRate);

    /// <summary>Sleeps until the next frame is due at the application's frame rate.</summary>
    private void Pace(Stopwatch clock, ref double nextFrame)
    {
        double step = FrameInterval;
        double now = clock.Elapsed.TotalSeconds;
        // A frame that ran late starts the next one at once instead of catching up with a burst.
        nextFrame = Math.Max(nextFrame + step, now);
        if (nextFrame - now > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(nextFrame - now));
    }

    private static void TrackSize(Runtime runtime)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // A minimised window reports no size; keep the last layout until it comes back.
        if (w <= 0 || h <= 0) return;
        if (w != runtime.Screen.Width || h != runtime.Screen.Height) runtime.Screen.Resize(w, h);
    }

    private void TrackFocus(Runtime runtime)
    {
        bool now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (now == active) return;
        active = now;
        runtime.Pause(!now);
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, CaptureScreen().EncodePng());
            Log.Info($"Screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
    }
}
