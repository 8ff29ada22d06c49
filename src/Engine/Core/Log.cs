namespace Engine;

public enum LogLevel { Info, Error }

/// <summary>Receives every log line the application writes.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The platform log: two levels, any number of sinks (console, file, a test's capture).</summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] copy;
        lock (gate) copy = sinks.ToArray();
        foreach (var sink in copy) sink.Write(level, message);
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

/// <summary>Writes lines to standard output, and optionally appends them to a file.</summary>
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
        if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
        lock (this) file?.WriteLine(line);
    }
}
