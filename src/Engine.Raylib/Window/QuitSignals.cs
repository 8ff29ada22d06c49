using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Catches SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal was closed) while the window host runs: the default
/// termination is cancelled and a flag is raised, so the main loop can quit the application on its own thread,
/// which saves the child's work, and close the window cleanly.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile string? requestedBy;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool Requested => requestedBy != null;

    /// <summary>Called from the signal's thread after a quit was asked for, so a waiting window wakes at once.</summary>
    public Action? Wake { get; set; }

    /// <summary>The first signal that asked to quit (SIGTERM, SIGINT or SIGHUP), or null.</summary>
    public string? RequestedBy => requestedBy;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        requestedBy ??= context.Signal.ToString();
        Wake?.Invoke();
    }
}
