using Engine;

namespace ColoringBook.Promo;

/// <summary>
/// Opens other applications and web pages for the game. Game input never starts an outside program directly:
/// it goes through <see cref="AppLauncher.Current"/>, whose desktop form only logs what would be opened.
/// </summary>
public interface IAppLauncher
{
    /// <summary>
    /// Opens the installed application with this package identifier; false when no such application is installed.
    /// May throw when the lookup itself fails.
    /// </summary>
    bool TryOpenInstalledApp(string packageName);

    /// <summary>Opens a web address in the device's browser or store application.</summary>
    void OpenUrl(string url);
}

/// <summary>The launcher the game uses (one per runtime); tests and other platforms put their own in.</summary>
public static class AppLauncher
{
    private static readonly RuntimeLocal<IAppLauncher> currentSlot = new(() => new LoggingAppLauncher());

    public static IAppLauncher Current
    {
        get => currentSlot.Value;
        set => currentSlot.Value = value ?? new LoggingAppLauncher();
    }
}

/// <summary>
/// The desktop launcher: a desktop has no installed-app lookup by package identifier, so every app counts as
/// not installed, and a web address is logged instead of handed to the system, so that no tap of a child's
/// starts a program outside the game.
/// </summary>
public sealed class LoggingAppLauncher : IAppLauncher
{
    public bool TryOpenInstalledApp(string packageName) => false;

    public void OpenUrl(string url) => Log.Info($"Would open {url} (opening pages outside the game is off in the desktop build).");
}
