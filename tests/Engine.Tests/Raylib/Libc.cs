/*
 * P/Invoke bindings to the C library with the signal numbers that Kill takes; each call returns 0
 * on success and -1 on failure, so callers must look at the result.
 */
using System.Runtime.InteropServices;

namespace Engine.Tests.Raylib;

/// <summary>The few C library calls the window tests need.</summary>
internal static class Libc
{
    public const int SIGHUP = 1;
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    [DllImport("libc", EntryPoint = "setenv")]
    public static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    public static extern int UnsetEnv(string name);

    [DllImport("libc", EntryPoint = "kill")]
    public static extern int Kill(int pid, int signal);
}
