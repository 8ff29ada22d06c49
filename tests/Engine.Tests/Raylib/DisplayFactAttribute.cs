namespace Engine.Tests.Raylib;

/// <summary>
/// A test that opens a window. Skipped (with the reason) when there is no display and no Xvfb to make one,
/// except on CI (CI=true), where it must run and fails instead.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || XvfbDisplay.HasDisplay || XvfbDisplay.FindXvfb() != null) return;
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        Skip = "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb xauth libgl1 libgl1-mesa-dri).";
    }
}
