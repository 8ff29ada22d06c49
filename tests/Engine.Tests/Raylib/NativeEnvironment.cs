namespace Engine.Tests.Raylib;

/// <summary>
/// Sets environment variables for both .NET and native code: the windowing library reads the C environment,
/// which <see cref="Environment.SetEnvironmentVariable(string, string)"/> does not change on Linux.
/// </summary>
internal static class NativeEnvironment
{
    public static void Set(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value == null) Libc.UnsetEnv(name);
        else Libc.SetEnv(name, value, 1);
    }
}
