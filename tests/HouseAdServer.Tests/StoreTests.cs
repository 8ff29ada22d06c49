/*
 * Runs an in-process server against a SQLite file, and once against a PostgreSQL address that
 * cannot be reached, and compares answers, log lines and stored counts. The tests start the server
 * through TestServer, post commands and then read back what was kept through the control routes.
 * Those that disturb SQLite do it from outside: Open connects to the same file in the server's
 * data folder while the server runs or between two runs. The limit and age tests put in a
 * ManualClock, so time moves only by Advance.
 */
using Microsoft.Data.Sqlite;
using HouseAdServer.Records;

namespace HouseAdServer.Tests;

/// <summary>The record store when its database fails, and the limits on tracking posts.</summary>
public class StoreTests
{
    private static string[] Unavailable(LogLines log) => log.Lines.Where(l => l.Contains("answered 503")).ToArray();

    [Fact]
    public async Task A_database_at_a_newer_schema_version_gets_503s_with_a_line_each_until_it_is_put_back()
    {
        // Made here and not by Start, because two servers use the folder in turn and a TestServer
        // deletes only a folder it made itself.
        var dir = TestServer.NewFolder();
        try
        {
            // Leaves a database with one device in it, and is disposed before the version is
            // changed so the second server finds the newer version at its start.
            await using (var first = await TestServer.Start(dataDir: dir))
                await first.Post(Routes.Token, TestServer.Record("kept"));
            SetSchemaVersion(dir, Migrations.Latest + 1);

            var log = new LogLines();
            await using var server = await TestServer.Start(o => o with { Log = log }, dataDir: dir);
            Assert.Contains(log.Lines, l => l.Contains($"schema version {Migrations.Latest + 1}, newer than this server's {Migrations.Latest}"));
            using (var refused = await server.Post(Routes.Token))
                Assert.Equal((503, 503), ((int)refused.StatusCode, (int)(await TestServer.Json(refused))["code"]!));
            // Inventory still answers 200 while the database is refused, so the one 503 line
            // expected below is the token post's.
            using (var inventory = await server.Post(Routes.AdGet))
                Assert.Equal(200, (int)inventory.StatusCode);
            Assert.Single(Unavailable(log));
            // Stack trace lines in .NET begin with "   at ", so this checks that the failure is
            // logged without a trace.
            Assert.DoesNotContain(log.Lines, l => l.Contains("   at "));

            // The same server keeps running: a later post must notice the restored version without
            // a restart, and the device stored earlier must still be there.
            SetSchemaVersion(dir, Migrations.Latest);
            using (var taken = await server.Post(Routes.Token))
                Assert.Equal(200, (int)taken.StatusCode);
            Assert.NotNull(await server.Device("kept"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_database_locked_by_another_process_gets_503_and_the_post_succeeds_once_it_is_free()
    {
        var log = new LogLines();
        // The short timeout makes the post give up on the lock soon, while the holder below still
        // has it.
        await using var server = await TestServer.Start(o => o with { Log = log, DatabaseTimeout = TimeSpan.FromMilliseconds(50) });
        await server.Post(Routes.Token, TestServer.Record("first"));
        // A transaction that is not deferred takes SQLite's write lock at once. A deferred one
        // would lock nothing until its first statement, and the click would go through.
        using (var holder = Open(server.DataDir))
        using (var transaction = holder.BeginTransaction(deferred: false))
        {
            using var refused = await server.Post(Routes.AdClick);
            Assert.Equal(503, (int)refused.StatusCode);
            Assert.Contains("database is locked", Assert.Single(Unavailable(log)));
        }
        using var taken = await server.Post(Routes.AdClick);
        Assert.Equal(200, (int)taken.StatusCode);
        // One and not two: the refused click was not kept for later.
        Assert.Equal(1, await server.EventCount(Routes.AdClick));
    }

    [Fact]
    public async Task An_unreachable_postgresql_does_not_stop_the_start_and_every_post_that_needs_it_gets_503()
    {
        var log = new LogLines();
        // Nothing is expected to listen on port 1 of the loopback address, and Timeout=5 caps a
        // connection attempt at five seconds.
        await using var server = await TestServer.Start(o => o with { Log = log, Database = "Host=127.0.0.1;Port=1;Timeout=5" });
        foreach (var command in new[] { Routes.Token, Routes.AdImpression })
        {
            using var response = await server.Post(command);
            Assert.Equal(503, (int)response.StatusCode);
        }
        using (var device = await server.Http.GetAsync($"/_control/devices/device-1?access_token={TestServer.Key}"))
            Assert.Equal(503, (int)device.StatusCode);
        // Two posts and one device lookup make three refusals, with one line each.
        Assert.Equal(3, Unavailable(log).Length);
        Assert.All(log.Lines, l => Assert.Contains("PostgreSQL database (default) on 127.0.0.1:1", l));
    }

    [Fact]
    public async Task Tracking_posts_past_the_per_device_limit_get_429_and_are_not_kept()
    {
        var clock = new ManualClock();
        await using var server = await TestServer.Start(o => o with { Clock = clock, EventsPerDevicePerMinute = 3 });
        var statuses = new List<int>();
        // The limit counts a device's tracking posts across commands: count, impression and the
        // first click use up the 3, and the second click gets 429.
        foreach (var command in new[] { Routes.AdCount, Routes.AdImpression, Routes.AdClick, Routes.AdClick })
        {
            using var response = await server.Post(command, TestServer.Record("busy"));
            statuses.Add((int)response.StatusCode);
        }
        // Another device has its own count, and the registration after it shows that token posts
        // are not held back by the limit.
        using (var other = await server.Post(Routes.AdClick, TestServer.Record("calm"))) statuses.Add((int)other.StatusCode);
        using (var registration = await server.Post(Routes.Token, TestServer.Record("busy"))) statuses.Add((int)registration.StatusCode);
        clock.Advance(TimeSpan.FromSeconds(61));
        using (var later = await server.Post(Routes.AdClick, TestServer.Record("busy"))) statuses.Add((int)later.StatusCode);

        Assert.Equal([200, 200, 200, 429, 200, 200, 200], statuses);
        // The kept clicks are busy's first, calm's and busy's after the clock moved; the one
        // answered 429 is missing.
        Assert.Equal(3, await server.EventCount(Routes.AdClick));
    }

    [Fact]
    public async Task Events_older_than_the_kept_days_are_deleted()
    {
        var clock = new ManualClock();
        await using var server = await TestServer.Start(o => o with { Clock = clock, KeepEventsDays = 2 });
        await server.Post(Routes.AdClick, TestServer.Record("old"));
        clock.Advance(TimeSpan.FromDays(1));
        await server.Post(Routes.AdClick, TestServer.Record("newer"));
        // The first click is now 2.5 days old and the second 1.5, on either side of the 2 days
        // kept.
        clock.Advance(TimeSpan.FromDays(1.5));
        await server.Server.Records.DeleteOldEvents();
        Assert.Equal(1, await server.EventCount(Routes.AdClick));
    }

    private static SqliteConnection Open(string dir)
    {
        // Without pooling, disposing the connection really closes the file, so no handle or lock
        // outlives the helper's caller.
        var connection = new SqliteConnection($"Data Source={Path.Combine(dir, SqliteDatabase.FileName)};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void SetSchemaVersion(string dir, int version)
    {
        using var connection = Open(dir);
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE schema_version SET version = $version";
        command.Parameters.AddWithValue("$version", version);
        // The update has no WHERE, so one changed row also shows that the table holds a single
        // version row.
        Assert.Equal(1, command.ExecuteNonQuery());
    }
}
