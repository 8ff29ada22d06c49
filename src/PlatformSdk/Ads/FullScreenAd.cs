namespace PlatformSdk.Ads;

/// <summary>
/// What the three full-screen formats share: an ad loaded once, shown once through the network's presenter, its
/// events raised through the network's event dispatcher (opened, then paid for the impression, then closed; or failed to
/// show). Nothing is raised after <see cref="Destroy"/>.
/// </summary>
public abstract class FullScreenAd : ITestAdScreenOwner
{
    private readonly object gate = new();
    private readonly AdNetwork network;
    private readonly ResponseInfo response;
    private State state = State.Ready;
    private Action<Reward>? onReward;

    private enum State
    {
        Ready,
        Showing,
        Done,
        Destroyed,
    }

    private protected FullScreenAd(AdNetwork network, AdFormat format, string unitId, ResponseInfo response)
    {
        this.network = network;
        this.response = response;
        Format = format;
        UnitId = unitId;
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    /// <summary>The screen is up.</summary>
    public event Action? Opened;

    /// <summary>The viewer closed the screen.</summary>
    public event Action? Closed;

    /// <summary>The ad did not show: shown already, another ad is up, no presenter, or the screen failed.</summary>
    public event Action<AdError>? FailedToShow;

    /// <summary>The impression earned this value; raised once, right after <see cref="Opened"/>.</summary>
    public event Action<AdValue>? Paid;

    /// <summary>Whether <see cref="ShowCore"/> would put the ad on screen: loaded, not shown yet, not destroyed.</summary>
    public bool CanShowAd()
    {
        lock (gate) return state == State.Ready;
    }

    public ResponseInfo GetResponseInfo() => response;

    /// <summary>The ad's format, unit and response, e.g. "Rewarded ad unit-1 (local-3, PlatformSdk.Ads.LocalTestAdapter)".</summary>
    public override string ToString() => $"{Format} ad {UnitId} ({response.ResponseId}, {response.MediationAdapterClassName})";

    /// <summary>Forgets the ad: it cannot be shown and raises nothing more.</summary>
    public void Destroy()
    {
        lock (gate) state = State.Destroyed;
        network.ReleaseFullScreen(this);
    }

    private protected abstract Reward? RewardItem { get; }

    /// <summary>
    /// Shows the ad; <paramref name="rewardEarned"/> runs through the event dispatcher when a rewarded video was watched
    /// to its end.
    /// </summary>
    private protected void ShowCore(Action<Reward>? rewardEarned)
    {
        var settings = network.Settings.For(Format);
        var presenter = network.Presenter;
        AdError? refusal = null;
        TestAdScreen? screen = null;
        lock (gate)
        {
            if (state == State.Destroyed)
            {
                network.Report($"{Format} '{UnitId}': Show after Destroy is ignored.");
                return;
            }
            if (state != State.Ready) refusal = new AdError(AdErrorCode.AlreadyShown, "The ad has already been shown; load a new one.");
            else if (settings.FailToShow)
            {
                state = State.Done;
                refusal = new AdError(AdErrorCode.ShowFailed, "The ad failed to show (switched on in the network settings).");
            }
            else if (presenter is null) refusal = new AdError(AdErrorCode.NoPresenter, "No presenter is set to show test ads.");
            else if (!network.TryTakeFullScreen(this))
                refusal = new AdError(AdErrorCode.AnotherAdShowing, "Another full-screen ad is on screen.");
            else
            {
                state = State.Showing;
                onReward = rewardEarned;
                screen = new TestAdScreen(this, Format, UnitId, RewardItem, settings.CloseButtonAfter,
                    RewardItem is null ? TimeSpan.Zero : settings.VideoLength, network.PausesAppWhileFullScreen);
            }
        }
        if (refusal is not null)
        {
            Raise(() => FailedToShow?.Invoke(refusal));
            return;
        }
        try
        {
            presenter!.Present(screen!);
        }
        catch (Exception e)
        {
            screen!.ReportFailed($"The presenter could not show the ad: {e.Message}");
        }
    }

    void ITestAdScreenOwner.OnShown()
    {
        var settings = network.Settings.For(Format);
        var value = new AdValue(Math.Max(0, settings.PaidValueMicros), settings.CurrencyCode, settings.Precision);
        Raise(() => Opened?.Invoke());
        Raise(() => Paid?.Invoke(value));
    }

    void ITestAdScreenOwner.OnRewardEarned(Reward reward)
    {
        var callback = onReward;
        RaiseEnd(() => callback?.Invoke(reward));
    }

    void ITestAdScreenOwner.OnClosed()
    {
        End();
        RaiseEnd(() => Closed?.Invoke());
    }

    void ITestAdScreenOwner.OnFailedToShow(string message)
    {
        End();
        Raise(() => FailedToShow?.Invoke(new AdError(AdErrorCode.ShowFailed, message)));
    }

    private void End()
    {
        lock (gate)
        {
            if (state == State.Showing) state = State.Done;
        }
        network.ReleaseFullScreen(this);
    }

    /// <summary>
    /// Raises an end event (reward, closed) through the event dispatcher after the format's delay, unless the ad has been
    /// destroyed by then; a network set to raise them twice raises it again regardless.
    /// </summary>
    private void RaiseEnd(Action raise)
    {
        var settings = network.Settings.For(Format);
        network.After(settings.EndEventsDelay, () =>
        {
            lock (gate)
            {
                if (state == State.Destroyed) return;
            }
            raise();
        });
        if (settings.RaiseEndEventsTwice) network.After(settings.EndEventsDelay, raise);
    }

    /// <summary>Raises through the event dispatcher, unless the ad has been destroyed by then.</summary>
    private void Raise(Action raise) => network.Post(() =>
    {
        lock (gate)
        {
            if (state == State.Destroyed) return;
        }
        raise();
    });
}
