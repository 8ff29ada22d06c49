namespace Engine;

public enum LogLevel { Info, Error }

/// <summary>Receives every log line the application writes.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The platform log: two levels. A line goes to the process's sinks (the console and log file a host opens) and to
/// the sinks of the runtime that is current where it is written (<see cref="Runtime.AddLogSink"/>, a test's capture).
/// </summary>
public static class Log
{
    private static ILogSink[] sinks = Array.Empty<ILogSink>();
    private static readonly object gate = new();

    /// <summary>Adds a sink for the whole process (hosts); tests capture through their runtime instead.</summary>
    public static void AddSink(ILogSink sink) { lock (gate) sinks = [.. sinks, sink]; }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks = sinks.Where(s => s != sink).ToArray(); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// An error that the same bad input would repeat every time it is met (a missing picture, a bad index): written
    /// the first time in this runtime, then no more.
    /// </summary>
    public static void ErrorOnce(string message)
    {
        if (Runtime.CurrentOrNull is { } runtime && !runtime.FirstTimeLogged(message)) return;
        Error(message);
    }

    /// <summary>A notice worth saying once in a run (a missing optional tool), however often the code meets it.</summary>
    public static void InfoOnce(string message)
    {
        if (Runtime.CurrentOrNull is { } runtime && !runtime.FirstTimeLogged(message)) return;
        Info(message);
    }

    public static void Write(LogLevel level, string message)
    {
        foreach (var sink in Volatile.Read(ref sinks)) sink.Write(level, message);
        if (Runtime.CurrentOrNull is { } runtime)
            foreach (var sink in runtime.LogSinks) sink.Write(level, message);
    }
}

/// <summary>Keeps log lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (lines) return lines.ToArray(); } }

    public void Write(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }

    public bool Contains(string message) => Lines.Any(l => l.Message == message);
    public int Count(string message) => Lines.Count(l => l.Message == message);
}

/// <summary>
/// Writes lines to standard output, and optionally appends them to a file. A line that cannot be written (the
/// terminal was closed, the disk is full) is dropped from that destination only: logging never stops the game,
/// least of all while it saves on its way out.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly StreamWriter? file;

    public ConsoleLogSink(string? filePath = null)
    {
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            file = new StreamWriter(filePath, append: true) { AutoFlush = true };
        }
        catch (IOException) { file = null; }
        catch (UnauthorizedAccessException) { file = null; }
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {message}";
        try
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
        }
        catch (IOException) { }
        lock (this)
        {
            try { file?.WriteLine(line); }
            catch (IOException) { }
        }
    }
}
