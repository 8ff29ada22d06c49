using ColoringBook.App;

namespace ColoringBook.Tests.App;

/// <summary>A command runner that starts nothing: it knows the programs it is told of and answers each run as set.</summary>
internal sealed class FakeCommandRunner : ICommandRunner
{
    public HashSet<string> Installed { get; } = new(StringComparer.Ordinal) { PictureExport.Opener, PictureExport.Printer };

    public Func<Command, CommandResult> Answer { get; set; } = _ => new CommandResult(CommandOutcome.Done);

    private readonly List<Command> runs = new();

    public IReadOnlyList<Command> Runs { get { lock (runs) return runs.ToArray(); } }

    public bool Exists(string program) => Installed.Contains(program);

    public Task<CommandResult> Run(Command command, CancellationToken cancel = default)
    {
        lock (runs) runs.Add(command);
        return Task.FromResult(Installed.Contains(command.Program) ? Answer(command) : new CommandResult(CommandOutcome.Missing));
    }
}

/// <summary>A wall clock standing still, in UTC, so pictures kept in a test get known names.</summary>
internal sealed class StillClock(DateTimeOffset now) : TimeProvider
{
    public static readonly DateTimeOffset Noon = new(2027, 1, 3, 12, 30, 5, TimeSpan.Zero);

    public StillClock() : this(Noon) { }

    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
