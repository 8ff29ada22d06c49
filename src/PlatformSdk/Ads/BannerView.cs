namespace PlatformSdk.Ads;

/// <summary>
/// A banner of one size at the top or bottom edge. It stays hidden until <see cref="Show"/>; once it is loaded and
/// shown, the presenter draws it and its impression is paid, once per loaded ad. Events run through the network's event
/// dispatcher; nothing is raised after <see cref="Destroy"/>.
/// </summary>
public sealed class BannerView
{
    /// <summary>The screen assumed when no presenter says otherwise.</summary>
    public static readonly (int Width, int Height) DefaultScreenPixels = (1280, 720);

    private readonly object gate = new();
    private readonly AdNetwork network;
    private readonly TestBanner handle;
    private ResponseInfo? response;
    private bool loaded;
    private bool visible;
    private bool impressionPaid;
    private bool destroyed;

    public BannerView(AdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        this.network = network ?? throw new ArgumentNullException(nameof(network));
        UnitId = unitId ?? "";
        Size = size ?? throw new ArgumentNullException(nameof(size));
        Position = position;
        handle = new TestBanner(this);
    }

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public event Action? Loaded;

    public event Action<LoadError>? LoadFailed;

    /// <summary>The viewer tapped the banner and its page covers the app.</summary>
    public event Action? Opened;

    /// <summary>The viewer came back from the banner's page.</summary>
    public event Action? Closed;

    /// <summary>The impression earned this value.</summary>
    public event Action<AdValue>? Paid;

    public bool IsLoaded
    {
        get
        {
            lock (gate) return loaded && !destroyed;
        }
    }

    public bool IsVisible
    {
        get
        {
            lock (gate) return visible && loaded && !destroyed;
        }
    }

    public ResponseInfo? GetResponseInfo()
    {
        lock (gate) return response;
    }

    /// <summary>
    /// Loads an ad into the banner. A failed load keeps the ad loaded before, if any; a new ad replaces the old one
    /// and, when the banner is shown, appears at once.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        lock (gate)
        {
            if (destroyed)
            {
                network.Report($"Banner '{UnitId}': LoadAd after Destroy is ignored.");
                return;
            }
        }
        network.Load(AdFormat.Banner, UnitId, request, (answer, error) =>
        {
            bool appear;
            lock (gate)
            {
                if (destroyed) return;
                appear = error is null && visible;
                if (error is null)
                {
                    loaded = true;
                    response = answer;
                    impressionPaid = false;
                }
            }
            if (error is null) Loaded?.Invoke();
            else LoadFailed?.Invoke(error);
            if (appear) Appear();
        });
    }

    /// <summary>Shows the banner now if it is loaded, else as soon as an ad has loaded.</summary>
    public void Show()
    {
        bool appear;
        lock (gate)
        {
            if (destroyed) return;
            visible = true;
            appear = loaded;
        }
        if (appear) Appear();
    }

    public void Hide()
    {
        lock (gate)
        {
            if (destroyed || !visible) return;
            visible = false;
        }
        network.Presenter?.HideBanner(handle);
    }

    /// <summary>Takes the banner away for good; it raises nothing more.</summary>
    public void Destroy()
    {
        lock (gate)
        {
            if (destroyed) return;
            destroyed = true;
        }
        network.Presenter?.RemoveBanner(handle);
    }

    public int GetWidthInPixels() => ToPixels(SizeOnScreen().Width);

    public int GetHeightInPixels() => ToPixels(SizeOnScreen().Height);

    private (int Width, int Height) SizeOnScreen()
    {
        var (width, height) = network.Presenter?.ScreenPixels ?? DefaultScreenPixels;
        var perDp = PixelsPerDp;
        return Size.On((int)(width / perDp), (int)(height / perDp));
    }

    private int ToPixels(int dp) => (int)Math.Round(dp * PixelsPerDp);

    private double PixelsPerDp => network.Settings.PixelsPerDp is var p && p > 0 && double.IsFinite(p) ? p : 1;

    private void Appear()
    {
        var presenter = network.Presenter;
        if (presenter is null) return;
        presenter.ShowBanner(handle);
        AdValue? value = null;
        lock (gate)
        {
            if (!impressionPaid && !destroyed)
            {
                impressionPaid = true;
                var settings = network.Settings.Banner;
                value = new AdValue(Math.Max(0, settings.PaidValueMicros), settings.CurrencyCode, settings.Precision);
            }
        }
        if (value is not null) Raise(() => Paid?.Invoke(value));
    }

    internal void OnOpened()
    {
        if (IsVisible) Raise(() => Opened?.Invoke());
    }

    internal void OnClosed()
    {
        if (IsLoaded) Raise(() => Closed?.Invoke());
    }

    private void Raise(Action raise) => network.Post(() =>
    {
        lock (gate)
        {
            if (destroyed) return;
        }
        raise();
    });
}
