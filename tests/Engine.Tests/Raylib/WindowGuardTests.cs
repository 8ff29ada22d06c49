/*
 * Compiles a C driver against libwindowguard.so and runs it as a child process, since most of the
 * cases end the process they run in. The theory hands the driver one word that chooses where the
 * fault happens, then compares the exit code and the error output. Run starts each tool and waits
 * for it, and HasCompiler uses it to look for cc first.
 */
using System.Diagnostics;

namespace Engine.Tests.Raylib;

/// <summary>
/// The native window guard, driven by a small C program: a fault on the guarded thread ends the process with the
/// guard's line and exit code; a fault on another thread, or after the guard is off, is an ordinary crash.
/// </summary>
public class WindowGuardTests
{
    /// <summary>
    /// Exit code 2 marks a guard that did not start, which keeps it apart from the expected 0, 7
    /// and 139. The join holds main inside the guarded stretch until the other thread has faulted.
    /// A word that matches no comparison, such as "none", just turns the guard on and off.
    /// </summary>
    private const string Driver = """
        #include <pthread.h>
        #include <stdlib.h>
        #include <string.h>
        int window_guard_begin(int exit_code);
        void window_guard_end(void);
        void window_guard_fault_for_test(void);
        static void *other(void *unused) { (void)unused; window_guard_fault_for_test(); return 0; }
        int main(int argc, char **argv)
        {
            if (window_guard_begin(7) != 0) return 2;
            if (strcmp(argv[1], "guarded") == 0) window_guard_fault_for_test();
            if (strcmp(argv[1], "other-thread") == 0) { pthread_t t; pthread_create(&t, 0, other, 0); pthread_join(t, 0); }
            window_guard_end();
            if (strcmp(argv[1], "after") == 0) window_guard_fault_for_test();
            return 0;
        }
        """;

    /// <summary>
    /// 139 is 128 + 11, the shell's status for a death by SIGSEGV; 7 is the code the driver gives
    /// to window_guard_begin.
    /// </summary>
    [Theory]
    [InlineData("guarded", 7, true)]
    [InlineData("other-thread", 139, false)]
    [InlineData("after", 139, false)]
    [InlineData("none", 0, false)]
    public void A_fault_while_the_window_opens_ends_with_one_line_and_the_exit_code(string how, int exit, bool line)
    {
        var library = Path.Combine(AppContext.BaseDirectory, "libwindowguard.so");
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(File.Exists(library) && HasCompiler(), "The window guard is built on Linux with a C compiler; .ci/run installs one.");
        var dir = Directory.CreateTempSubdirectory("window-guard-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "driver.c"), Driver);
            var exe = Path.Combine(dir, "driver");
            // The rpath lets the driver find the library in the test output folder when it runs,
            // without LD_LIBRARY_PATH.
            Run("cc", $"-o {exe} {Path.Combine(dir, "driver.c")} {library} -lpthread -Wl,-rpath,{AppContext.BaseDirectory}", dir, out _);
            // The shell reports a death by signal as 128 + the signal's number.
            int code = Run("/bin/sh", $"-c \"{exe} {how}; exit $?\"", dir, out var stderr);
            Assert.Equal(exit, code);
            Assert.Equal(line, stderr.Contains("The window could not be opened"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static bool HasCompiler()
    {
        // Process.Start throws Win32Exception when /bin/sh itself cannot be started, which counts
        // as having no compiler.
        try { return Run("/bin/sh", "-c \"command -v cc\"", ".", out _) == 0; }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static int Run(string file, string args, string dir, out string stderr)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { WorkingDirectory = dir, RedirectStandardError = true, RedirectStandardOutput = true })!;
        stderr = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}
