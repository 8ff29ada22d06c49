namespace PlatformSdk.Ads;

/// <summary>
/// Where the network's callbacks and events run. The network hands each one over in the order it raises them and
/// never runs one inside the app's call that caused it. The default is a thread of the network's own
/// (<see cref="EventThread"/>), as an outside SDK has; tests step a <see cref="ManualEventDispatcher"/> instead, or
/// hand the events to their own main loop.
/// </summary>
public interface IAdEventDispatcher : IDisposable
{
    /// <summary>
    /// Runs <paramref name="action"/> later, after everything posted before it; after <see cref="IDisposable.Dispose"/>
    /// it is dropped.
    /// </summary>
    void Post(Action action);
}
