using System.Text.Json.Nodes;

namespace HouseAdServer.Switches;

/// <summary>
/// The switches in force while the server runs, and how many requests each route has received, in this process only:
/// servers sharing a database each have their own switches and counts. Thread-safe: tests
/// replace the switches between requests while the server answers on its own threads.
/// </summary>
public sealed class SwitchBoard
{
    private readonly object gate = new();
    private readonly Dictionary<string, RouteSwitch> switches = new();
    private readonly Dictionary<string, int> hits = new();

    public SwitchBoard(SwitchSet initial) => Replace(initial);

    /// <summary>Puts <paramref name="set"/> in force in place of every earlier switch.</summary>
    public void Replace(SwitchSet set)
    {
        lock (gate)
        {
            switches.Clear();
            foreach (var (route, s) in set.Routes) switches[route] = s;
        }
    }

    /// <summary>Counts a request on <paramref name="route"/> that no switch acts on.</summary>
    public void Count(string route)
    {
        lock (gate) hits[route] = hits.GetValueOrDefault(route) + 1;
    }

    /// <summary>
    /// Counts a request on <paramref name="route"/> and returns the switch it gets: the route's own, else the one of
    /// "*", else none. A switch with a count is used up by this request.
    /// </summary>
    public RouteSwitch? Take(string route)
    {
        lock (gate)
        {
            hits[route] = hits.GetValueOrDefault(route) + 1;
            var key = switches.ContainsKey(route) ? route : switches.ContainsKey(Routes.All) ? Routes.All : null;
            if (key is null) return null;
            var s = switches[key];
            if (s.Times is { } times)
            {
                if (times <= 1) switches.Remove(key);
                else switches[key] = s with { Times = times - 1 };
            }
            return s;
        }
    }

    public int Hits(string route)
    {
        lock (gate) return hits.GetValueOrDefault(route);
    }

    public SwitchSet Current
    {
        get
        {
            lock (gate) return new SwitchSet(new Dictionary<string, RouteSwitch>(switches));
        }
    }

    /// <summary>The switches in force and the hit counts, as the control endpoint shows them.</summary>
    public JsonObject ToJson()
    {
        lock (gate)
        {
            var counts = new JsonObject();
            foreach (var route in Routes.Every) counts[route] = hits.GetValueOrDefault(route);
            return new JsonObject { ["switches"] = Current.ToJson(), ["hits"] = counts };
        }
    }
}
