/*
 * Drives fingers through HeadlessHost to check that Input.touches holds one touch while
 * multiTouchEnabled is false and two once it is true.
 */
using System.Numerics;

namespace Engine.Tests.Input;

public class SingleTouchTests
{
    [Fact]
    public void With_multi_touch_off_two_fingers_landing_together_report_one_and_the_other_waits_for_its_lift()
    {
        using var host = new HeadlessHost();
        Engine.Input.multiTouchEnabled = false;
        host.PointerDown(new Vector2(10, 10), 3);
        host.PointerDown(new Vector2(20, 20), 4);
        host.Step();
        var only = Assert.Single(Engine.Input.touches);
        Assert.Equal((3, TouchPhase.Began), (only.FingerId, only.Phase));
        host.PointerUp(3);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(Engine.Input.touches).Phase);
        host.Step();
        // Finger 4 is still down, but it does not take over when finger 3 lifts.
        Assert.Equal(0, Engine.Input.touchCount);

        Engine.Input.multiTouchEnabled = true;
        // Lifts the waiting finger first, so that the count of 2 below comes from fingers 5 and 6
        // alone.
        host.PointerUp(4);
        host.Step();
        host.PointerDown(new Vector2(5, 5), 5);
        host.PointerDown(new Vector2(6, 6), 6);
        host.Step();
        Assert.Equal(2, Engine.Input.touchCount);
    }
}
