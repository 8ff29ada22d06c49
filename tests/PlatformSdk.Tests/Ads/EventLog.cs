using System.Threading.Channels;

namespace PlatformSdk.Tests.Ads;

/// <summary>What the network's callbacks and events reported, in order, with the thread each ran on.</summary>
public sealed class EventLog
{
    private readonly Channel<Entry> entries = Channel.CreateUnbounded<Entry>();

    public sealed record Entry(string Name, int ThreadId, object? Data);

    /// <summary>A handler that writes <paramref name="name"/> with its argument.</summary>
    public void Add(string name, object? data = null) =>
        entries.Writer.TryWrite(new Entry(name, Environment.CurrentManagedThreadId, data));

    /// <summary>The next entry; fails when none comes within ten seconds (the network answers in milliseconds).</summary>
    public async Task<Entry> Next()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            return await entries.Reader.ReadAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            throw new Xunit.Sdk.XunitException("no event came");
        }
    }

    public async Task<string[]> Names(int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = (await Next()).Name;
        return names;
    }

    /// <summary>True when nothing has been written that was not read yet.</summary>
    public bool IsEmpty => !entries.Reader.TryPeek(out _);
}
