/*
 * Checks two refusals made ahead of opening a window: ProblemWith returns a message when there is
 * no X display, and Run throws for unusable options.
 */
using Engine.RaylibHost;

namespace Engine.Tests.Raylib;

[Collection(WindowCollection.Name)]
public class DisplayCheckTests
{
    /// <summary>
    /// A Wayland display alone does not lift the refusal, and an X display passes with or without
    /// one.
    /// </summary>
    [Theory]
    [InlineData(":0", null, false)]
    [InlineData("localhost:10.0", "wayland-0", false)]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_needs_an_x_display(string? display, string? wayland, bool refused)
    {
        var problem = DisplayCheck.ProblemWith(display, wayland);
        Assert.Equal(refused, problem != null);
        if (refused) Assert.Contains("xvfb-run -a", problem);
    }

    [Fact]
    public void Nonsense_options_are_refused_before_a_window_is_opened()
    {
        foreach (var bad in new Action<WindowHostOptions>[]
                 {
                     o => o.Width = 0,
                     o => o.Height = -5,
                     o => o.ScreenshotAfterSeconds = double.NaN,
                     o => o.QuitAfterSeconds = -1,
                     o => o.ScreenshotPath = "",
                 })
        {
            // Fresh options for each case, so the exception can come from the one value just
            // spoiled.
            var options = new WindowHostOptions();
            bad(options);
            Assert.Throws<ArgumentException>(() => new WindowHost(options).Run());
        }
    }
}
