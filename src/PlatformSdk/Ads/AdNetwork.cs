namespace PlatformSdk.Ads;

/// <summary>
/// Local stand-in for an outside ad network's SDK. It initialises with an adapter status map, serves banner,
/// interstitial, rewarded and rewarded-interstitial test ads by the rules of its <see cref="Settings"/>, and raises
/// every callback and event through its <see cref="Events"/> dispatcher, never inside the caller's call: by default
/// on a thread of its own, as an outside SDK does. Full-screen ads and banners appear through the
/// <see cref="Presenter"/> the app sets.
/// Every request must be directed at children: an untagged request is refused with
/// <see cref="AdErrorCode.InvalidRequest"/>. Delays run on <see cref="Clock"/>.
/// </summary>
public sealed class AdNetwork : IDisposable
{
    public const string UntaggedRequestMessage =
        "The request is not tagged as directed at children; this app must tag every request (request configuration or request).";

    private readonly object gate = new();
    private readonly IAdEventDispatcher events;
    private readonly Random random;
    private readonly List<AdRequestRecord> requests = [];
    private readonly HashSet<ITimer> timers = [];
    private readonly Dictionary<AdFormat, int> loads = [];
    private readonly List<Action<InitializationStatus>> waitingForInitialization = [];
    private InitializationStatus? initialized;
    private bool initializing;
    private int nextResponse;
    private object? fullScreenOwner;
    private bool disposed;

    /// <param name="events">Where callbacks and events run; a new <see cref="EventThread"/> when none is given. The
    /// network disposes it with itself.</param>
    public AdNetwork(AdNetworkSettings? settings = null, TimeProvider? clock = null, IAdEventDispatcher? events = null)
    {
        Settings = settings ?? new AdNetworkSettings();
        Clock = clock ?? TimeProvider.System;
        random = Settings.RandomSeed is { } seed ? new Random(seed) : new Random();
        this.events = events ?? new EventThread();
    }

    public AdNetworkSettings Settings { get; }

    public TimeProvider Clock { get; }

    /// <summary>Where test ads appear; without one, full-screen ads fail to show and banners stay invisible.</summary>
    public ITestAdPresenter? Presenter { get; set; }

    /// <summary>Where every callback and event of this network runs.</summary>
    public IAdEventDispatcher Events => events;

    public RequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>Whether the app asked to be paused while a full-screen ad is up; each screen carries it to the presenter.</summary>
    public bool PausesAppWhileFullScreen { get; private set; }

    public bool IsInitialized
    {
        get
        {
            lock (gate) return initialized is not null;
        }
    }

    /// <summary>
    /// What the network has to say about how it is used (refused requests, unusable settings, throwing handlers),
    /// raised on any thread. Secrets never appear here; requests carry none.
    /// </summary>
    public event Action<string>? Diagnostic;

    /// <summary>Every request so far, in the order they were made.</summary>
    public IReadOnlyList<AdRequestRecord> Requests
    {
        get
        {
            lock (gate) return requests.ToArray();
        }
    }

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        lock (gate) RequestConfiguration = configuration;
    }

    public void SetPausesAppWhileFullScreen(bool pause)
    {
        lock (gate) PausesAppWhileFullScreen = pause;
    }

    /// <summary>
    /// Initialises the network; <paramref name="onComplete"/> runs through the event dispatcher after the settings' delay with
    /// the status of every adapter. Calls made while it is under way complete with the first; later calls complete at
    /// once with the same status.
    /// </summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        lock (gate)
        {
            if (initialized is { } done)
            {
                Post(() => onComplete?.Invoke(done));
                return;
            }
            if (onComplete is not null) waitingForInitialization.Add(onComplete);
            if (initializing) return;
            initializing = true;
        }
        foreach (var problem in Settings.Problems()) Report(problem);
        var status = BuildStatus();
        After(TimeSpan.FromMilliseconds(Math.Max(0, Settings.InitializeDelayMs)), () =>
        {
            Action<InitializationStatus>[] waiting;
            lock (gate)
            {
                initialized = status;
                waiting = [.. waitingForInitialization];
                waitingForInitialization.Clear();
            }
            // Each on its own turn, so one that throws does not keep the others waiting.
            foreach (var callback in waiting) Post(() => callback(status));
        });
    }

    private InitializationStatus BuildStatus() => new(Settings.Adapters
        .Where(a => !string.IsNullOrWhiteSpace(a.Name))
        .GroupBy(a => a.Name)
        .ToDictionary(g => g.Key, g => new AdapterStatus(
            g.First().Ready ? AdapterState.Ready : AdapterState.NotReady, g.First().Description, Math.Max(0, g.First().LatencyMillis))));

    /// <summary>
    /// Runs one load: the request is refused at once when the network is not initialised, the unit identifier is
    /// empty or the request is not child-directed; otherwise the outcome (failure, no fill or an ad) is decided now
    /// and reported after the format's delay. <paramref name="done"/> runs through the event dispatcher.
    /// </summary>
    internal void Load(AdFormat format, string unitId, AdRequest request, Action<ResponseInfo, LoadError?> done)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(done);
        var settings = Settings.For(format);
        ResponseInfo response;
        LoadError? error;
        bool refused;
        lock (gate)
        {
            var childDirected = request.TagForChildDirectedTreatment ?? RequestConfiguration.TagForChildDirectedTreatment;
            var adapter = ServingAdapter();
            response = new ResponseInfo($"local-{++nextResponse}", adapter ?? "");
            (error, refused) = Decide(format, settings, unitId, childDirected, adapter, response);
            requests.Add(new AdRequestRecord(format, unitId ?? "", childDirected, Clock.GetUtcNow(), refused ? error!.Code : null));
        }
        if (refused)
        {
            Report($"{format} request for '{unitId}' refused: {error!.Message}");
            Post(() => done(response, error));
        }
        else After(settings.LoadDelay, () => done(response, error));
    }

    private (LoadError? Error, bool Refused) Decide(
        AdFormat format, AdFormatSettings settings, string? unitId, bool? childDirected, string? adapter, ResponseInfo response)
    {
        if (initialized is null)
            return (new LoadError(AdErrorCode.InternalError, "The ad network is not initialised; call Initialize first.", response), true);
        if (string.IsNullOrWhiteSpace(unitId))
            return (new LoadError(AdErrorCode.InvalidRequest, "The ad unit identifier is empty.", response), true);
        if (childDirected != true) return (new LoadError(AdErrorCode.InvalidRequest, UntaggedRequestMessage, response), true);

        var count = loads[format] = loads.GetValueOrDefault(format) + 1;
        if (count <= settings.FailFirstLoads)
            return (new LoadError(settings.Failure, AdError.DefaultMessage(settings.Failure), response), false);
        if (adapter is null || random.NextDouble() >= settings.Fill)
            return (new LoadError(AdErrorCode.NoFill, AdError.DefaultMessage(AdErrorCode.NoFill), response), false);
        return (null, false);
    }

    private string? ServingAdapter() =>
        initialized?.AdapterStatusMap.FirstOrDefault(a => a.Value.InitializationState == AdapterState.Ready).Key;

    /// <summary>Claims the screen for one full-screen ad; false while another holds it.</summary>
    internal bool TryTakeFullScreen(object owner)
    {
        lock (gate)
        {
            if (fullScreenOwner is not null) return false;
            fullScreenOwner = owner;
            return true;
        }
    }

    internal void ReleaseFullScreen(object owner)
    {
        lock (gate)
        {
            if (fullScreenOwner == owner) fullScreenOwner = null;
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> through the dispatcher. A handler of the app that throws is reported and costs
    /// only its own call, whichever dispatcher runs it.
    /// </summary>
    internal void Post(Action action) => events.Post(() =>
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report($"An ad event handler threw {e.GetType().Name}: {e.Message}");
        }
    });

    /// <summary>Runs <paramref name="action"/> through the dispatcher once <paramref name="delay"/> has passed on the clock.</summary>
    internal void After(TimeSpan delay, Action action)
    {
        if (delay <= TimeSpan.Zero)
        {
            Post(action);
            return;
        }
        lock (gate)
        {
            if (disposed) return;
            ITimer? timer = null;
            timer = Clock.CreateTimer(_ =>
            {
                lock (gate)
                {
                    if (timer is null || !timers.Remove(timer)) return;
                }
                timer.Dispose();
                Post(action);
            }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            timers.Add(timer);
            // Armed only once it is kept, so a clock that fires at once still finds it.
            timer.Change(delay, Timeout.InfiniteTimeSpan);
        }
    }

    internal void Report(string message) => Diagnostic?.Invoke(message);

    /// <summary>Stops every pending delay; events already queued still run, later ones are dropped.</summary>
    public void Dispose()
    {
        List<ITimer> pending;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            pending = [.. timers];
            timers.Clear();
        }
        foreach (var timer in pending) timer.Dispose();
        events.Dispose();
    }
}
