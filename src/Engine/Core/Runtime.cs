namespace Engine;

/// <summary>
/// One running engine: clock, scenes, resources, input, routines, tweens, services and backends.
/// Hosts create it and call <see cref="Frame"/>; game code reaches it through <see cref="Current"/>.
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;
    private readonly List<Component> components = new();
    private readonly List<Component> pendingWake = new();
    private int awakeSuspend;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        current = this;
        Clock = new Clock();
        Scenes = new SceneManager();
        Resources = new ResourceStore(options.ContentRoot);
        Routines = new RoutineScheduler(Clock);
        Tweens = new Tweening.TweenRunner(Clock);
        Input = new InputState();
        App = new ApplicationServices(options.DataDirectory, options.Platform);
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        Renderer = options.Renderer ?? new HeadlessRenderer();
        Audio = options.Audio ?? new SilentAudioDevice();
        Ui = new UI.UiSystem(this);
        Events = new UI.EventSystem(this);
    }

    /// <summary>The engine that is running now. Hosts set it; tests make a fresh one per test.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime has been created.");
    public static bool HasCurrent => current != null;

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
    public IAudioDevice Audio { get; }
    public UI.UiSystem Ui { get; }
    public UI.EventSystem Events { get; }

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
    /// One frame, in this order: input sampled, pointer events dispatched, pending scene switch,
    /// first-frame hooks, every-frame hooks, routines, tweens, draw, end-of-frame routines.
    /// </summary>
    public void Frame(double realDelta, InputFrame input)
    {
        current = this;
        Clock.Advance(realDelta);
        Input.BeginFrame(input);
        Events.Process();
        DispatchPointerEvents?.Invoke();
        Scenes.ProcessPendingSwitch();
        components.RemoveAll(c => !c.IsAlive);
        var snapshot = components.ToArray();
        foreach (var c in snapshot)
        {
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, c.CallStart);
        }
        foreach (var c in snapshot)
            if (c.Started && c.IsActiveAndEnabled) Guard(c, c.CallUpdate);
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
            if (c.IsAlive && c.Awoken) Guard(c, () => c.CallPause(pause));
    }

    /// <summary>The application quits: every live component hears it once.</summary>
    public void Quit()
    {
        if (App.HasQuit) return;
        App.HasQuit = true;
        foreach (var c in components.ToArray())
            if (c.IsAlive && c.Awoken) Guard(c, c.CallQuit);
    }

    /// <summary>All live components of a type, in creation order.</summary>
    public IEnumerable<T> FindAll<T>() where T : class => components.Where(c => c.IsAlive).OfType<T>();

    /// <summary>Runs a hook; a failure is logged (and rethrown when the host asks for it, as tests do).</summary>
    private void Guard(Component c, Action hook)
    {
        try { hook(); }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed: {e}");
            if (Options.ThrowOnHookError) throw;
        }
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
    public IAudioDevice? Audio { get; set; }
    /// <summary>Rethrow exceptions from component hooks instead of only logging them (tests).</summary>
    public bool ThrowOnHookError { get; set; }
}
