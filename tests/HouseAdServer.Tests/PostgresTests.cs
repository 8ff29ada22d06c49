/*
 * Runs servers against one throwaway PostgreSQL cluster to show that they share state through the
 * database and recover from losing it. The single test goes through three stages in order: writes
 * split over two servers, an outage during which a third server starts, and a resumed cluster. All
 * servers log to the same collector, so log counts add up across them.
 */
namespace HouseAdServer.Tests;

/// <summary>Servers sharing one PostgreSQL database, and what they do while it is away.</summary>
public class PostgresTests
{
    [PostgresFact]
    public async Task Two_servers_on_one_database_serve_the_same_devices_and_events_and_ride_out_its_absence()
    {
        await using var cluster = await PostgresCluster.Start();
        var log = new LogLines();
        HouseAdServerOptions OnCluster(HouseAdServerOptions o) => o with { Database = cluster.ConnectionString, KeepFileCopies = false, Log = log };
        // Started together, so both apply the schema at once and the lock between them is what keeps it whole.
        var started = await Task.WhenAll(TestServer.Start(OnCluster), TestServer.Start(OnCluster));
        await using var a = started[0];
        // Disposed in the finally block, after late and before a and the cluster, so the database
        // goes last.
        var b = started[1];
        try
        {
            for (var i = 0; i < 20; i++)
            {
                // Even numbers go to a and odd ones to b, so device-0 is first stored through a
                // and then changed through b.
                using var response = await (i % 2 == 0 ? a : b).Post(Routes.Token, TestServer.Record($"device-{i}", $"push-{i}"));
                Assert.Equal(200, (int)response.StatusCode);
            }
            await b.Post(Routes.Token, TestServer.Record("device-0", "push-moved"));
            await a.Post(Routes.AdClick, TestServer.Record("device-1"));
            await b.Post(Routes.AdClick, TestServer.Record("device-2"));
            foreach (var server in new[] { a, b })
            {
                for (var i = 1; i < 20; i++) Assert.Equal($"push-{i}", (string)(await server.Device($"device-{i}"))!["record"]!["fb_token"]!);
                Assert.Equal("push-moved", (string)(await server.Device("device-0"))!["record"]!["fb_token"]!);
                // One click went through each server, so a count of 2 requires each to see the
                // other's event.
                Assert.Equal(2, await server.EventCount(Routes.AdClick));
            }

            await cluster.Stop();
            using (var refused = await a.Post(Routes.Token)) Assert.Equal(503, (int)refused.StatusCode);
            using (var refused = await b.Post(Routes.AdClick)) Assert.Equal(503, (int)refused.StatusCode);
            // Starting must succeed even with the database down.
            await using var late = await TestServer.Start(OnCluster);
            using (var refused = await late.Post(Routes.Token)) Assert.Equal(503, (int)refused.StatusCode);
            // One line for each of the three refused requests above.
            Assert.Equal(3, log.Lines.Count(l => l.Contains("answered 503")));

            await cluster.Resume();
            foreach (var server in new[] { a, b, late })
            {
                using var taken = await server.Post(Routes.Token, TestServer.Record("after"));
                Assert.Equal(200, (int)taken.StatusCode);
                // The 20 earlier devices must have survived the immediate stop, and late must find
                // them too.
                Assert.Equal(20, (await Task.WhenAll(Enumerable.Range(0, 20).Select(i => server.Device($"device-{i}")))).Count(d => d is not null));
            }
        }
        finally
        {
            await b.DisposeAsync();
        }
    }
}
