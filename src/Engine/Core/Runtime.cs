namespace Engine;

/// <summary>
/// One running engine: clock, scenes, resources, input, routines, tweens, services and backends.
/// Hosts create it and call <see cref="Frame"/>; game code reaches it through <see cref="Current"/>.
/// </summary>
public sealed class Runtime
{
    // Flows with the code that runs a runtime (its thread, its tasks), so each test's runtime is its own.
    private static readonly AsyncLocal<Runtime?> current = new();
    private readonly List<Component> components = new();
    private readonly List<ILogSink> logSinks = new();
    private readonly object localsGate = new();
    private object?[] locals = Array.Empty<object?>();
    private readonly List<Component> pendingWake = new();
    private int awakeSuspend;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        current.Value = this;
        if (options.LogSink != null) logSinks.Add(options.LogSink);
        Clock = new Clock();
        Scenes = new SceneManager();
        Resources = new ResourceStore(options.ContentRoot);
        Routines = new RoutineScheduler(Clock);
        Tweens = new Tweening.TweenRunner(Clock);
        Input = new InputState();
        App = new ApplicationServices(options.DataDirectory, options.Platform);
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        Renderer = options.Renderer ?? new HeadlessRenderer();
        Audio = new AudioSystem(options.AudioOutput);
        Ui = new UI.UiSystem(this);
        Events = new UI.EventSystem(this);
        Queue = new MainThreadQueue(options.QueueCapacity);
    }

    /// <summary>
    /// The engine that runs the calling code: the one most recently created or stepped on this flow of
    /// execution (a thread and the tasks it starts). Tests make a fresh one per test.
    /// </summary>
    public static Runtime Current => current.Value ?? throw new InvalidOperationException("No engine runtime has been created.");
    public static bool HasCurrent => current.Value != null;

    /// <summary>The current runtime, or nothing when none runs here.</summary>
    public static Runtime? CurrentOrNull => current.Value;

    /// <summary>False once the host has ended this runtime; its objects then count as missing.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Makes this runtime the one the calling code sees as <see cref="Current"/>.</summary>
    public void MakeCurrent() => current.Value = this;

    /// <summary>Ends this runtime: its scene objects, components and assets count as missing from now on.</summary>
    public void End() => IsRunning = false;

    /// <summary>The first live camera, remembered for this runtime.</summary>
    internal Camera? MainCamera { get; set; }

    /// <summary>Adds a sink that hears the log lines written while this runtime is current (a test's capture).</summary>
    public void AddLogSink(ILogSink sink) { lock (logSinks) logSinks.Add(sink); }

    public void RemoveLogSink(ILogSink sink) { lock (logSinks) logSinks.Remove(sink); }

    private readonly HashSet<string> loggedOnce = new(StringComparer.Ordinal);

    /// <summary>True the first time this runtime is asked about <paramref name="message"/>.</summary>
    internal bool FirstTimeLogged(string message) { lock (loggedOnce) return loggedOnce.Add(message); }

    internal ILogSink[] LogSinks { get { lock (logSinks) return logSinks.Count == 0 ? Array.Empty<ILogSink>() : logSinks.ToArray(); } }

    internal T GetLocal<T>(int slot, Func<T>? initial)
    {
        var slots = Volatile.Read(ref locals);
        if (slot < slots.Length && slots[slot] is Box<T> box) return box.Value;
        lock (localsGate)
        {
            Grow(slot);
            if (locals[slot] is Box<T> made) return made.Value;
            var fresh = new Box<T>(initial != null ? initial() : default!);
            locals[slot] = fresh;
            return fresh.Value;
        }
    }

    internal void SetLocal<T>(int slot, T value)
    {
        var slots = Volatile.Read(ref locals);
        if (slot < slots.Length && slots[slot] is Box<T> box) { box.Value = value; return; }
        lock (localsGate)
        {
            Grow(slot);
            if (locals[slot] is Box<T> made) made.Value = value;
            else locals[slot] = new Box<T>(value);
        }
    }

    private void Grow(int slot)
    {
        if (slot < locals.Length) return;
        var bigger = new object?[Math.Max(slot + 1, locals.Length * 2)];
        Array.Copy(locals, bigger, locals.Length);
        Volatile.Write(ref locals, bigger);
    }

    private sealed class Box<T>(T value) { public T Value = value; }

    public RuntimeOptions Options { get; }
    public Clock Clock { get; }
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    public RoutineScheduler Routines { get; }
    public Tweening.TweenRunner Tweens { get; }
    public InputState Input { get; }
    public ApplicationServices App { get; }
    public ScreenState Screen { get; }
    public IRenderer Renderer { get; }
    public AudioSystem Audio { get; }
    public UI.UiSystem Ui { get; }
    public UI.EventSystem Events { get; }

    /// <summary>The one way for other threads to hand work to the main thread; drained at the start of each frame.</summary>
    public MainThreadQueue Queue { get; }

    /// <summary>Extra pointer handling after the UI event system has had the frame's touches.</summary>
    public Action? DispatchPointerEvents { get; set; }

    /// <summary>Called in the draw step before the canvases, for world drawing.</summary>
    public Action<IRenderer>? Draw { get; set; }

    internal bool AwakeSuspended => awakeSuspend > 0;

    /// <summary>
    /// While the returned scope is open, new components do not wake; when the outermost scope closes,
    /// every waiting component whose object is active wakes, in creation order.
    /// </summary>
    public IDisposable SuspendAwake()
    {
        awakeSuspend++;
        return new Scope(this);
    }

    internal void Register(Component c)
    {
        components.Add(c);
        if (awakeSuspend > 0) pendingWake.Add(c);
        else c.WakeIfReady();
    }

    private void ResumeAwake()
    {
        if (--awakeSuspend > 0) return;
        while (pendingWake.Count > 0)
        {
            var batch = pendingWake.ToArray();
            pendingWake.Clear();
            foreach (var c in batch) c.WakeIfReady();
        }
    }

    /// <summary>
    /// One frame, in this order: work queued by other threads (<see cref="Queue"/>), input sampled, pointer events
    /// dispatched, pending scene switch, first-frame hooks, every-frame hooks, routines, tweens, draw, end-of-frame
    /// routines, sound.
    /// </summary>
    private Component[] frameSnapshot = Array.Empty<Component>();
    private Action? processEvents;

    public void Frame(double realDelta, InputFrame input)
    {
        current.Value = this;
        Clock.Advance(realDelta);
        // Other threads' results land first, so this frame's input, hooks and routines see them.
        Queue.Drain(this);
        Input.BeginFrame(input);
        Guard(Events, "Touch handling", processEvents ??= Events.Process);
        if (DispatchPointerEvents is { } dispatch) Guard(this, "Pointer handling", dispatch);
        Scenes.ProcessPendingSwitch();
        components.RemoveAll(c => !c.IsAlive);
        // One reused snapshot: components made during the hooks wait for the next frame, and a frame costs no garbage.
        int count = components.Count;
        if (frameSnapshot.Length < count) frameSnapshot = new Component[Math.Max(count, frameSnapshot.Length * 2)];
        components.CopyTo(frameSnapshot);
        for (int i = 0; i < count; i++)
        {
            var c = frameSnapshot[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, Hook.Start);
        }
        for (int i = 0; i < count; i++)
        {
            var c = frameSnapshot[i];
            if (c.HasUpdate && c.Started && c.IsActiveAndEnabled) Guard(c, Hook.Update);
        }
        Array.Clear(frameSnapshot, 0, count);
        Routines.Step();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Renderer.ClearColor = Camera.Main?.backgroundColor ?? Color.black;
        Renderer.BeginFrame(Screen.Width, Screen.Height);
        SpriteRenderer.DrawAll(this, Renderer);
        Draw?.Invoke(Renderer);
        Ui.Draw(Renderer);
        Renderer.EndFrame();
        Routines.StepEndOfFrame();
        Audio.Update(Clock.UnscaledDeltaTime);
    }

    /// <summary>Application sent to the background (true) or brought back (false).</summary>
    public void Pause(bool pause)
    {
        if (App.IsPaused == pause) return;
        App.IsPaused = pause;
        foreach (var c in components.ToArray())
            if (c.IsAlive && c.Awoken) Guard(c, "Pause", () => c.CallPause(pause));
    }

    /// <summary>The application quits: every live component hears it once.</summary>
    public void Quit()
    {
        if (App.HasQuit) return;
        App.HasQuit = true;
        foreach (var c in components.ToArray())
            if (c.IsAlive && c.Awoken) Guard(c, Hook.Quit);
    }

    /// <summary>All live components of a type, in creation order.</summary>
    /// <summary>Every registered component, live or not yet removed, in creation order.</summary>
    internal IReadOnlyList<Component> AllComponents => components;

    public IEnumerable<T> FindAll<T>() where T : class => components.Where(c => c.IsAlive).OfType<T>();

    private enum Hook { Start, Update, Quit }

    private const string ReportedKey = "Engine.Reported";

    /// <summary>Runs a component hook; a failure is logged (and rethrown when the host asks for it, as tests do).</summary>
    private void Guard(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Start: c.CallStart(); break;
                case Hook.Update: c.CallUpdate(); break;
                default: c.CallQuit(); break;
            }
        }
        catch (Exception e) { Report(c, hook.ToString(), e); }
    }

    /// <summary>
    /// Runs game code that the engine calls (a listener, a pointer handler, a pause hook): an exception is logged in
    /// one line naming <paramref name="what"/> and <paramref name="source"/> and ends only that call, so the frame and
    /// the other listeners go on. When the host asks for it (tests), the exception is rethrown after logging.
    /// </summary>
    public void Guard(object? source, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Report(source, what, e); }
    }

    /// <summary>Runs a listener under the current runtime's guard (or plainly when no runtime runs here).</summary>
    public static void GuardCall(object? source, string what, Action call)
    {
        if (current.Value is { } runtime) runtime.Guard(source, what, call);
        else call();
    }

    /// <summary>Reports an exception caught around a call into game code, as <see cref="GuardCall"/> would.</summary>
    public static void ReportCallError(object? source, string what, Exception e)
    {
        if (current.Value is { } runtime) runtime.Report(source, what, e);
        else System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }

    private void Report(object? source, string what, Exception e)
    {
        // When rethrown for a test, outer guards see the same exception again: it is logged once, where it happened.
        if (e.Data.Contains(ReportedKey)) { if (Options.ThrowOnHookError) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw(); return; }
        e.Data[ReportedKey] = true;
        var where = source switch
        {
            Component c => $"{c.GetType().Name} on '{c.SceneObject.Name}'",
            null => "game code",
            _ => source.GetType().Name,
        };
        Log.Error($"{what} of {where} failed: {e}");
        if (Options.ThrowOnHookError) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }

    private sealed class Scope : IDisposable
    {
        private Runtime? owner;
        public Scope(Runtime owner) { this.owner = owner; }
        public void Dispose()
        {
            owner?.ResumeAwake();
            owner = null;
        }
    }
}

/// <summary>How a host sets up the engine.</summary>
public sealed class RuntimeOptions
{
    public string DataDirectory { get; set; } = ApplicationServices.DefaultDataDirectory();
    public string ContentRoot { get; set; } = AppContext.BaseDirectory;
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;
    public IRenderer? Renderer { get; set; }
    /// <summary>Where sound is heard; none keeps time silently.</summary>
    public IAudioOutput? AudioOutput { get; set; }
    /// <summary>Rethrow exceptions from component hooks instead of only logging them (tests).</summary>
    public bool ThrowOnHookError { get; set; }
    /// <summary>A sink of this runtime from its first line on (a test's capture, which also hears the set-up).</summary>
    public ILogSink? LogSink { get; set; }
    /// <summary>How many items other threads may queue for the main thread at once.</summary>
    public int QueueCapacity { get; set; } = MainThreadQueue.DefaultCapacity;
}
