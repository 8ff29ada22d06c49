/*
 * Checks that FittedSize keeps a size that fits and otherwise scales both sides by one factor: a
 * 1280x800 monitor allows 1152x720, so 1600x900 shrinks by 0.72 to 1152x648.
 */
using Engine.RaylibHost;

namespace Engine.Tests.Raylib;

public class WindowFitTests
{
    [Theory]
    [InlineData(1600, 900, 1280, 800, 1152, 648)]
    [InlineData(1600, 900, 1920, 1080, 1600, 900)]
    [InlineData(1600, 900, 3840, 2160, 1600, 900)]
    [InlineData(1600, 900, 1024, 768, 921, 518)]
    [InlineData(1600, 900, 800, 1280, 720, 405)]
    public void The_window_keeps_its_shape_within_ninety_percent_of_the_monitor(int w, int h, int mw, int mh, int fw, int fh)
    {
        Assert.Equal((fw, fh), WindowHost.FittedSize(w, h, mw, mh));
    }
}
