using System.Runtime.InteropServices;
using System.Text;

namespace ColoringBook.Tests.Smoke;

/// <summary>
/// A terminal for a program under test: <see cref="SlavePath"/> is the terminal's device, what the program writes
/// there is collected, and <see cref="Close"/> hangs the terminal up as closing a terminal window does (the
/// program whose controlling terminal it is receives SIGHUP, and its later writes to it fail).
/// </summary>
internal sealed class PseudoTerminal : IDisposable
{
    private const int O_RDWR = 2, O_NOCTTY = 0x100, O_CLOEXEC = 0x80000;
    private const short POLLIN = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd { public int Fd; public short Events; public short Revents; }

    [DllImport("libc", SetLastError = true)] private static extern int posix_openpt(int flags);
    [DllImport("libc", SetLastError = true)] private static extern int grantpt(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int unlockpt(int fd);
    [DllImport("libc", SetLastError = true)] private static extern IntPtr ptsname(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int poll([In, Out] PollFd[] fds, nuint count, int timeoutMs);
    [DllImport("libc", SetLastError = true)] private static extern nint read(int fd, byte[] buffer, nint count);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);

    private readonly int master;
    private readonly Thread reader;
    private readonly StringBuilder output = new();
    private volatile bool stopping;
    private bool closed;

    public PseudoTerminal()
    {
        // Close-on-exec: a program started by the test must not hold the terminal open itself, or closing it would
        // not hang it up.
        master = posix_openpt(O_RDWR | O_NOCTTY | O_CLOEXEC);
        if (master < 0) throw new InvalidOperationException($"posix_openpt failed: errno {Marshal.GetLastPInvokeError()}");
        if (grantpt(master) != 0 || unlockpt(master) != 0)
        {
            close(master);
            throw new InvalidOperationException($"the terminal could not be unlocked: errno {Marshal.GetLastPInvokeError()}");
        }
        SlavePath = Marshal.PtrToStringAnsi(ptsname(master))!;
        reader = new Thread(Read) { IsBackground = true, Name = "terminal output" };
        reader.Start();
    }

    public string SlavePath { get; }

    /// <summary>Everything written to the terminal so far.</summary>
    public string Output { get { lock (output) return output.ToString(); } }

    // Polls with a short timeout so that Close can stop the reader before the device is closed: a read still
    // blocked in the kernel would keep the terminal open and hold the hang-up back.
    private void Read()
    {
        var buffer = new byte[4096];
        var fds = new[] { new PollFd { Fd = master, Events = POLLIN } };
        while (!stopping)
        {
            fds[0].Revents = 0;
            if (poll(fds, 1, 50) <= 0 || (fds[0].Revents & POLLIN) == 0)
            {
                // A terminal nobody has opened yet, or one whose programs all closed it, reports a hang-up: wait on.
                if (fds[0].Revents != 0) Thread.Sleep(20);
                continue;
            }
            var n = read(master, buffer, buffer.Length);
            if (n <= 0) { Thread.Sleep(20); continue; }
            lock (output) output.Append(Encoding.UTF8.GetString(buffer, 0, (int)n));
        }
    }

    /// <summary>Hangs the terminal up.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        stopping = true;
        reader.Join();
        close(master);
    }

    public void Dispose() => Close();
}
