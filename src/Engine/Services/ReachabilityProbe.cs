using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// Keeps <see cref="ApplicationServices.InternetReachability"/> true to the machine: every few seconds, on a worker, it
/// asks the system whether a network interface other than loopback is up with an address, and hands a change to the
/// main thread through the runtime's queue. The check reads the interface table only (no packet is sent), so it is
/// cheap, and the game reads the last answer without waiting.
/// </summary>
public sealed class ReachabilityProbe : IDisposable
{
    /// <summary>How often the interfaces are looked at.</summary>
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(5);

    private readonly Runtime runtime;
    private readonly Func<bool> reachable;
    private readonly ITimer timer;
    private int last = -1;

    /// <param name="reachable">The check, run on a worker; the machine's interfaces when none is given.</param>
    public ReachabilityProbe(Runtime runtime, TimeSpan? interval = null, Func<bool>? reachable = null, TimeProvider? clock = null)
    {
        this.runtime = runtime;
        this.reachable = reachable ?? AnyInterfaceUp;
        var every = interval ?? DefaultInterval;
        timer = (clock ?? TimeProvider.System).CreateTimer(_ => Check(), null, TimeSpan.Zero, every);
    }

    private void Check()
    {
        bool now;
        try { now = reachable(); }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
        {
            // A system that cannot tell is taken as reachable: the requests themselves will say otherwise.
            now = true;
        }
        if (Interlocked.Exchange(ref last, now ? 1 : 0) == (now ? 1 : 0)) return;
        var state = now ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        runtime.Queue.Post(() =>
        {
            if (runtime.App.InternetReachability == state) return;
            runtime.App.InternetReachability = state;
            Log.Info(now ? "The network is back." : "No network: waiting for one before asking for ads.");
        }, "the reachability check");
    }

    /// <summary>Whether an interface that is not loopback or a tunnel is up and has an address other than a link-local one.</summary>
    public static bool AnyInterfaceUp()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            foreach (var address in nic.GetIPProperties().UnicastAddresses)
            {
                var ip = address.Address;
                if (!System.Net.IPAddress.IsLoopback(ip) && !ip.IsIPv6LinkLocal) return true;
            }
        }
        return false;
    }

    public void Dispose() => timer.Dispose();
}
