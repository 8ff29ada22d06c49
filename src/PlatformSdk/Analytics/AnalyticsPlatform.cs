using System.Text.Json;
using System.Text.Json.Nodes;

namespace PlatformSdk.Analytics;

/// <summary>One event parameter: a name with a 64-bit integer, a double or a string value.</summary>
public sealed class Parameter
{
    public Parameter(string name, long value) { Name = name; Value = value; }
    public Parameter(string name, double value) { Name = name; Value = value; }
    public Parameter(string name, string value) { Name = name; Value = value; }

    public string Name { get; }
    public object Value { get; }
}

/// <summary>
/// Local stand-in for an analytics platform: an asynchronous dependency check answered from a worker
/// thread, and events and user properties appended as JSON lines to a file in the data folder. A line that cannot
/// be written (a full disk, a folder that cannot be written) is dropped: analytics never stop the app, and the
/// first such failure is reported through <see cref="WriteFailed"/>.
/// </summary>
public sealed class AnalyticsPlatform
{
    private static readonly object fileGate = new();
    private readonly string eventsFile;
    private int dropped;

    /// <summary>Raised once, at the first line that could not be written, with what went wrong; later ones are only counted.</summary>
    public event Action<string>? WriteFailed;

    /// <summary>Lines dropped because they could not be written.</summary>
    public int DroppedLines => Volatile.Read(ref dropped);

    public AnalyticsPlatform(string dataFolder, DependencyStatus checkAnswer = DependencyStatus.Available, int checkDelayMs = 50)
    {
        eventsFile = Path.Combine(dataFolder, "analytics", "events.jsonl");
        CheckAnswer = checkAnswer;
        CheckDelayMs = checkDelayMs;
    }

    /// <summary>What the dependency check answers (a setting, so the failure path can be seen).</summary>
    public DependencyStatus CheckAnswer { get; set; }
    public int CheckDelayMs { get; set; }
    public bool CollectionEnabled { get; private set; }
    public bool AppCreated { get; private set; }
    public string EventsFile => eventsFile;

    /// <summary>Checks (and would fix) the platform's dependencies; completes on a worker thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var answer = CheckAnswer;
        int delay = CheckDelayMs;
        return Task.Run(async () =>
        {
            if (delay > 0) await Task.Delay(delay).ConfigureAwait(false);
            return answer;
        });
    }

    /// <summary>Creates the default application instance; the platform is ready afterwards.</summary>
    public void CreateDefaultApp() => AppCreated = true;

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, params Parameter[] parameters)
    {
        var line = new JsonObject
        {
            ["time"] = DateTimeOffset.UtcNow.ToString("O"),
            ["kind"] = "event",
            ["name"] = name,
        };
        var p = new JsonObject();
        foreach (var parameter in parameters)
        {
            p[parameter.Name] = parameter.Value switch
            {
                long l => JsonValue.Create(l),
                double d => JsonValue.Create(d),
                string s => JsonValue.Create(s),
                _ => null,
            };
        }
        line["parameters"] = p;
        Append(line);
    }

    public void SetUserProperty(string name, string value) => Append(new JsonObject
    {
        ["time"] = DateTimeOffset.UtcNow.ToString("O"),
        ["kind"] = "user_property",
        ["name"] = name,
        ["value"] = value,
    });

    private void Append(JsonObject line)
    {
        if (!CollectionEnabled) return;
        try
        {
            lock (fileGate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(eventsFile)!);
                File.AppendAllText(eventsFile, line.ToJsonString(new JsonSerializerOptions { WriteIndented = false }) + "\n");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Increment(ref dropped) == 1)
                WriteFailed?.Invoke($"Analytics events cannot be written to {eventsFile} ({e.Message}); they are dropped from now on.");
        }
    }
}
