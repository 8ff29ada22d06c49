namespace Brix.Ads.House;

/// <summary>
/// Lets a few downloads run at once and queues the rest in the order they asked, so a large inventory neither opens a
/// connection per file at once nor holds every file in memory at the same moment. Main thread only.
/// </summary>
public sealed class DownloadTurns
{
    /// <summary>Downloads of the house network that run side by side.</summary>
    public const int DefaultAtOnce = 3;

    private readonly Queue<Action> waiting = new();

    public DownloadTurns(int atOnce = DefaultAtOnce) { AtOnce = Math.Max(1, atOnce); }

    public int AtOnce { get; }

    /// <summary>Downloads under way now.</summary>
    public int Running { get; private set; }

    public int Waiting => waiting.Count;

    /// <summary>Starts <paramref name="start"/> now when a turn is free, else when one is; it must call <see cref="Done"/> once.</summary>
    public void Take(Action start)
    {
        if (Running < AtOnce)
        {
            Running++;
            start();
        }
        else waiting.Enqueue(start);
    }

    /// <summary>Gives a turn back; the longest waiting download starts in it.</summary>
    public void Done()
    {
        if (waiting.Count > 0)
        {
            waiting.Dequeue()();
            return;
        }
        Running = Math.Max(0, Running - 1);
    }
}
