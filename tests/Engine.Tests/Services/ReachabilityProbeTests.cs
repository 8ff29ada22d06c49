/*
 * Drives a reachability probe with a hand-moved clock and a counted check, and reads each answer
 * from the runtime only after a stepped frame.
 */
using Microsoft.Extensions.Time.Testing;

namespace Engine.Tests.Services;

public class ReachabilityProbeTests
{
    [Fact]
    public void The_answer_of_a_check_reaches_the_game_through_the_queue_and_only_a_change_is_reported()
    {
        using var host = new HeadlessHost();
        var clock = new FakeTimeProvider();
        bool up = false;
        int checks = 0;
        using var probe = new ReachabilityProbe(host.Runtime, TimeSpan.FromSeconds(5), () => { checks++; return up; }, clock);
        Assert.Equal(1, checks);
        host.Step();
        Assert.Equal(NetworkReachability.NotReachable, host.Runtime.App.InternetReachability);

        up = true;
        // Four of the five seconds are not enough for a new check; the fifth one brings it.
        clock.Advance(TimeSpan.FromSeconds(4));
        host.Step();
        Assert.Equal(NetworkReachability.NotReachable, host.Runtime.App.InternetReachability);
        clock.Advance(TimeSpan.FromSeconds(1));
        host.Step();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, host.Runtime.App.InternetReachability);

        // The third check answers true again, so checks rises to 3 while nothing is queued.
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(0, host.Runtime.Queue.Pending);
        Assert.Equal(3, checks);
    }
}
