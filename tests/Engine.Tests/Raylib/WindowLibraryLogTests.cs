/*
 * Checks which log lines StartFailure takes to mean that no window was made. Its result is the
 * reason to report: the text after "Description: " where there is one, otherwise the whole line,
 * and null for lines that must not end the start.
 */
using Engine.RaylibHost;

namespace Engine.Tests.Raylib;

public class WindowLibraryLogTests
{
    [Theory]
    // Lines the library writes when opening the window fails (seen with a display that went away, one without GLX).
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :95", "X11: Failed to open display :95")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to create window", "X11: Failed to create window")]
    [InlineData("GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize GLFW")]
    [InlineData("GLFW: Failed to initialize Window", "GLFW: Failed to initialize Window")]
    [InlineData("PLATFORM: Failed to initialize graphics device", "PLATFORM: Failed to initialize graphics device")]
    [InlineData("GLFW: Error: 65545", "GLFW: Error: 65545")]
    // Errors that leave the window usable, and ordinary warnings.
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", null)]
    [InlineData("GLFW: Error: 65540 Description: Invalid window size 0x0", null)]
    [InlineData("GLFW: Error: 65547 Description: X11: Standard cursor shape unavailable", null)]
    [InlineData("AUDIO: Failed to initialize playback device", null)]
    [InlineData("DISPLAY: Trying to enable MSAA x4", null)]
    public void Only_lines_that_say_the_window_was_not_made_end_the_start(string line, string? reason)
    {
        // Neither the wording nor the presence of an error number decides alone: "Failed to
        // initialize" counts after GLFW and PLATFORM but not after AUDIO, and error 65544 gives a
        // reason where 65540 and 65547 give null.
        Assert.Equal(reason, WindowLibraryLog.StartFailure(line));
    }
}
