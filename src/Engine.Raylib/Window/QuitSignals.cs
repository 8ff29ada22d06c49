using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Catches SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal was closed) while the window runs: the default
/// termination is cancelled and a flag is raised, so the main loop can quit the application on its own thread,
/// which saves the child's work, and close the window cleanly.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool Requested => requested;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        requested = true;
    }
}
