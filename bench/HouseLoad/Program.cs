// Registers N devices with house-ad servers from C clients, each on its own connection, and prints how fast the
// registrations went and how long they took per fifth of the run. With --verify it then reads every device back from
// every server through the operator route.
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

var urls = new List<string>();
int count = 20_000, clients = 8;
string key = "local-house-ads-dev", prefix = "load";
var verify = false;
// Each option that takes a value reads it with ++i, so the loop resumes after that value. Repeated
// --url options add to the list instead of replacing it.
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--url": urls.AddRange(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)); break;
        case "-n": count = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "-c": clients = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--key-file": key = File.ReadAllText(args[++i]).Trim(); break;
        case "--prefix": prefix = args[++i]; break;
        case "--verify": verify = true; break;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}");
            Console.Error.WriteLine("usage: HouseLoad --url URL[,URL...] [-n N] [-c C] [--key-file F] [--prefix P] [--verify]");
            return 2;
    }
}
// Five is the least count the report can split: with 4, a fifth would be 0 devices and Percentile
// would index an empty array at -1.
if (urls.Count == 0 || count < 5 || clients < 1)
{
    Console.Error.WriteLine("need --url, N >= 5 and C >= 1");
    return 2;
}

// Client c posts to server c mod (number of servers), so every server takes a share of the load.
var http = Enumerable.Range(0, clients).Select(c => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 })
{
    BaseAddress = new Uri(urls[c % urls.Count]),
}).ToArray();
var latencies = new double[count];
var finishedAt = new double[count];
var failures = 0;
// Both counters start at -1 because Interlocked.Increment returns the raised value, so the first
// caller gets index 0.
var next = -1;
var done = -1;
var clock = Stopwatch.StartNew();

await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
{
    int i;
    // The shared counter gives each device number to exactly one client, so a faster client simply
    // registers more. A client stops on its first number at or past count.
    while ((i = Interlocked.Increment(ref next)) < count)
    {
        var body = Record($"{prefix}-{i}", $"push-{i}");
        var start = clock.Elapsed.TotalMilliseconds;
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await http[c].PostAsync($"/api/v1/token/?access_token={key}", content);
        var end = clock.Elapsed.TotalMilliseconds;
        // A refused registration is only counted; its time still enters the latencies and the
        // rate. An exception from the request is not caught here and ends the run through WhenAll.
        if (!response.IsSuccessStatusCode) Interlocked.Increment(ref failures);
        // Latencies are kept in the order the registrations finished, which is the number of devices known so far.
        var slot = Interlocked.Increment(ref done);
        latencies[slot] = end - start;
        finishedAt[slot] = end;
    }
})));
var seconds = clock.Elapsed.TotalSeconds;

Console.WriteLine($"{count:N0} registrations from {clients} clients to {urls.Count} server(s): "
    + $"{seconds:F1} s, {count / seconds:F0} a second, {failures} failed");
Console.WriteLine($"{"registrations so far",-24}{"rate/s",10}{"median ms",12}{"p99 ms",10}");
var fifth = count / 5;
for (var f = 0; f < 5; f++)
{
    var from = f * fifth;
    // The last part also takes the remainder: 23 devices give four parts of 4 and a final one of
    // 7.
    var to = f == 4 ? count : from + fifth;
    var part = latencies[from..to];
    // The range made a copy, so sorting leaves latencies in finishing order for the later parts.
    Array.Sort(part);
    var began = from == 0 ? 0 : finishedAt[from - 1];
    // Times are in milliseconds, hence the 1000: 4,000 devices finishing between 2,000 and 4,500
    // ms make 1,600 a second.
    var rate = (to - from) / ((finishedAt[to - 1] - began) / 1000);
    Console.WriteLine($"{$"{from:N0}-{to:N0}",-24}{rate,10:F0}{Percentile(part, 0.5),12:F2}{Percentile(part, 0.99),10:F2}");
}

if (verify)
{
    var missing = 0;
    foreach (var url in urls)
    {
        using var reader = new HttpClient { BaseAddress = new Uri(url) };
        // Starts again for each server, so missing counts device and server pairs: one device
        // absent from two servers adds 2.
        var index = -1;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref index)) < count)
            {
                using var response = await reader.GetAsync($"/_control/devices/{prefix}-{i}?access_token={key}");
                if (!response.IsSuccessStatusCode) Interlocked.Increment(ref missing);
            }
        })));
    }
    Console.WriteLine($"read back: every device from each of {urls.Count} server(s), {missing} missing");
    if (missing > 0) return 1;
}
return failures > 0 ? 1 : 0;

// Nearest rank on an ascending, non-empty array: for 10 values, 0.5 picks index 4 and 0.99 picks
// index 9.
static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

// Just the id and token differ between devices; --verify looks the same id up again.
static string Record(string id, string token) => new JsonObject
{
    ["device_id"] = id, ["email"] = "player@example.com", ["country_code"] = "CA", ["region_code"] = "BC", ["year_of_birth"] = "2020",
    ["gender"] = "m", ["device_type"] = "Desktop", ["brand"] = "Unknow", ["manufacturer"] = "Unknow", ["os_system"] = "Linux 6.1",
    ["os_version"] = "Unknow", ["screen_resolution"] = "1280x720", ["game_store_id"] = "7", ["fb_token"] = token, ["fb_topic"] = "Game",
}.ToJsonString();
