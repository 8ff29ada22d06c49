using Engine.RaylibHost;

namespace Engine.Tests.Raylib;

/// <summary>Sends real signals to the test process, so it runs apart from the window tests' own signal handling.</summary>
[Collection(WindowCollection.Name)]
public class QuitSignalsTests
{
    [Theory]
    [InlineData(Libc.SIGTERM, "SIGTERM")]
    [InlineData(Libc.SIGINT, "SIGINT")]
    [InlineData(Libc.SIGHUP, "SIGHUP")]
    public void A_quit_signal_is_caught_and_reported_instead_of_ending_the_process(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A process started ignoring the signal (SIGHUP under nohup) keeps ignoring it, as it should: nothing to see.
        if (StartedIgnoring(signal)) return;
        using var signals = new QuitSignals();
        Assert.False(signals.Requested);
        Assert.Equal(0, Libc.Kill(Environment.ProcessId, signal));
        // The handler runs on the runtime's signal thread; give it a generous moment.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!signals.Requested && DateTime.UtcNow < until) Thread.Yield();
        Assert.True(signals.Requested, $"{name} was not caught");
        Assert.Equal(name, signals.RequestedBy);
    }

    private static bool StartedIgnoring(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }
}
