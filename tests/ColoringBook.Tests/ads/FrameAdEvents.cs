using Engine;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Ads;

/// <summary>
/// Hands the ad network's events to the game's main loop instead of the network's own thread: each runs at the start
/// of the next frame the test steps, on the test's thread, in the order raised. What the game then does with it is
/// the same as with the real thread, since its handlers only queue work for the main thread; only the race is gone.
/// </summary>
internal sealed class FrameAdEvents(Runtime runtime) : IAdEventDispatcher
{
    private volatile bool disposed;

    public void Post(Action action)
    {
        if (!disposed) runtime.Queue.Post(action, "ad network event");
    }

    public void Dispose() => disposed = true;
}
