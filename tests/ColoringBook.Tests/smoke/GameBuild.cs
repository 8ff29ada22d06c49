namespace ColoringBook.Tests.Smoke;

/// <summary>
/// Which game a process test starts: the build beside the tests (run by dotnet), or the shipped, ahead-of-time
/// compiled binary named by <c>COLORINGBOOK_BINARY</c> (an installed <c>/usr/bin/coloringbook</c> or an unpacked
/// build). The shipped one is tested when the variable is set, and always under CI (CI=true), where it must be.
/// </summary>
internal sealed record GameBuild(string Program, IReadOnlyList<string> Prefix)
{
    public const string BinaryVariable = "COLORINGBOOK_BINARY";
    public const string Built = "built";
    public const string Shipped = "shipped";

    private static string? ShippedPath => Environment.GetEnvironmentVariable(BinaryVariable) is { Length: > 0 } p ? p : null;

    /// <summary>The builds a process test runs against, by name.</summary>
    public static string[] All => ShippedPath != null || GameWindow.UnderCi ? [Built, Shipped] : [Built];

    /// <inheritdoc cref="All"/>
    public static TheoryData<string> Names() => new(All);

    public static GameBuild Named(string name) => name switch
    {
        Built => new("dotnet", [GameProcess.Dll]),
        Shipped => new(ShippedPath ?? throw new InvalidOperationException(
            $"{BinaryVariable} names no shipped game: .ci/run sets it to the installed coloringbook."), []),
        _ => throw new ArgumentException($"No build named '{name}'."),
    };
}
