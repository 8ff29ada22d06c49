namespace ColoringBook.Tests.Smoke;

/// <summary>
/// A test that needs a display: it runs when there is one or when xvfb-run can make one, is skipped with the
/// reason otherwise, and never skipped under CI (CI=true), where a missing display is a failure.
/// </summary>
public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        if (GameWindow.CanRun || GameWindow.UnderCi) return;
        Skip = "No display and no xvfb-run: the window smoke test cannot run here (install xvfb to run it).";
    }
}

internal static class GameWindow
{
    public static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    public static string? XvfbRun => new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
    public static bool CanRun => HasDisplay || XvfbRun != null;
}

/// <inheritdoc cref="GameWindowFactAttribute"/>
public sealed class GameWindowTheoryAttribute : TheoryAttribute
{
    public GameWindowTheoryAttribute()
    {
        if (GameWindow.CanRun || GameWindow.UnderCi) return;
        Skip = "No display and no xvfb-run: the window smoke test cannot run here (install xvfb to run it).";
    }
}
