/*
 * Checks that analytics events and user properties are written to a file as one JSON line each,
 * and that a file that cannot be written costs lines but throws nothing. Each test works on its
 * own temporary folder, which Dispose removes.
 */
using PlatformSdk.Analytics;

namespace PlatformSdk.Tests.Analytics;

public sealed class AnalyticsPlatformTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the random name keeps tests and parallel runs
    /// apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cb-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void Events_are_appended_as_json_lines()
    {
        var platform = new AnalyticsPlatform(folder);
        platform.SetAnalyticsCollectionEnabled(true);
        platform.LogEvent("inter_show_admob_start", new Parameter("value", 3));
        platform.SetUserProperty("level", "2");
        var lines = File.ReadAllLines(platform.EventsFile);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"name\":\"inter_show_admob_start\"", lines[0]);
        Assert.Contains("\"value\":3", lines[0]);
        Assert.Equal(0, platform.DroppedLines);
    }

    /// <summary>A folder where the file should be stands for a disk that refuses the write (full, read-only).</summary>
    [Fact]
    public void Lines_that_cannot_be_written_are_dropped_and_the_first_failure_is_told_once()
    {
        var platform = new AnalyticsPlatform(folder);
        platform.SetAnalyticsCollectionEnabled(true);
        Directory.CreateDirectory(platform.EventsFile);
        var told = new List<string>();
        platform.WriteFailed += told.Add;
        for (int i = 0; i < 5; i++) platform.LogEvent("event_" + i);
        platform.SetUserProperty("level", "2");
        // Five events and one user property make six dropped lines, yet the handler is called only
        // for the first.
        Assert.Equal(6, platform.DroppedLines);
        var line = Assert.Single(told);
        Assert.Contains(platform.EventsFile, line);
        // What stands in the way must be left alone, not deleted to make room.
        Assert.True(Directory.Exists(platform.EventsFile));
    }
}
