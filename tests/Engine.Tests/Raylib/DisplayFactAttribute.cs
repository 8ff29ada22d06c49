namespace Engine.Tests.Raylib;

/// <summary>
/// A test that opens a window. Skipped (with the reason) when there is no display and no Xvfb to make one (or no
/// fake input, for a test that needs it), except on CI (CI=true), where it must run and fails instead.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || XvfbDisplay.HasDisplay || XvfbDisplay.FindXvfb() != null) return;
        if (OnCi) return;
        Skip = "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb xauth libgl1 libgl1-mesa-dri).";
    }

    /// <summary>The test drives the X server as a user would (<see cref="FakeX11Input"/>): skipped without XTEST too.</summary>
    public bool NeedsFakeInput
    {
        get => needsFakeInput;
        init
        {
            needsFakeInput = value;
            if (value && Skip == null && !OnCi && !FakeX11Input.IsAvailable()) Skip = $"No fake input: {FakeX11Input.NotInstalled}.";
        }
    }

    private readonly bool needsFakeInput;

    private static bool OnCi => Environment.GetEnvironmentVariable("CI") == "true";
}
