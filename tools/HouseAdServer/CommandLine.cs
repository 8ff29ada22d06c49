/*
 * Turns the argument list and two environment variables into one HouseAdServerOptions, or into a
 * message that says what is wrong. Parse walks the arguments once, putting simple values straight
 * into an options record and holding back the data folder, keys and switches until the whole list
 * is read. The helpers for numbers, host names and key files report bad input by throwing
 * FormatException, which Parse turns into a message led by the option's name. Rules that involve
 * more than one option, and the fall back to the environment, come after the loop, so the order of
 * options does not matter to them.
 */
using System.Globalization;
using HouseAdServer.Inventory;
using HouseAdServer.Protocol;
using HouseAdServer.Records;
using HouseAdServer.Switches;

namespace HouseAdServer;

/// <summary>Reads the server's options from its command line and environment.</summary>
public static class CommandLine
{
    /// <summary>Environment variables of the two keys, so neither needs to be on the command line, where every user sees it.</summary>
    public const string KeyVariable = "HOUSE_AD_KEY";

    public const string ControlKeyVariable = "HOUSE_AD_CONTROL_KEY";

    /// <summary>
    /// Three dollar signs make only triple braces an insertion, so the single and double braces of
    /// the JSON example below are printed as they stand.
    /// </summary>
    public const string Usage = $$$"""
        usage: HouseAdServer --data DIR [--database CONNECTION] [--port N] [--key-file FILE] [options]
          --data DIR              the settings texts and, without --database, the SQLite file {{{SqliteDatabase.FileName}}}
                                  (created when missing; readable by this user only)
          --database CONNECTION   keep the records in PostgreSQL, e.g. "Host=127.0.0.1;Database=house_ads;Username=ads"
                                  (give the password through PGPASSWORD or ~/.pgpass, not here)
          --port N                port on 127.0.0.1; 0 (the default) picks a free one
          --key-file FILE         read the access token from FILE; or set {{{KeyVariable}}}
                                  (default: local-house-ads-dev, for local tests only)
          --key KEY               the access token itself (visible in the process list)
          --control-key-file FILE the key of the /_control routes; or set {{{ControlKeyVariable}}} (default: the access token)
          --host-names LIST       comma-separated host names to answer to (default: 127.0.0.1,localhost,::1)
          --events-per-minute N   tracking posts one device may make per minute, more get 429 (default 120; 0: no limit)
          --keep-events-days N    delete tracking posts older than N days (default 0: keep them all)
          --ad-count N            the inventory's "ad_count" (default 10)
          --ads N                 offer only the first N house ads (default 4)
          --test-switches         turn on the fault switches and their /_control endpoint (for tests only)
          --switches JSON         switches in force from the start, e.g. '{"ad-get":{"fault":"status","status":503}}'
        """;

    /// <summary>Tracking posts a device may make in a minute, unless --events-per-minute says otherwise; a game shows a few ads a minute at most.</summary>
    public const int DefaultEventsPerMinute = 120;

    /// <summary>Exit code of arguments that cannot be used; the message says which and why.</summary>
    public const int ExitBadArguments = 2;

    /// <summary>Exit code of a server that could not start: the port is taken, or the data folder cannot be made.</summary>
    public const int ExitCannotStart = 3;

    /// <summary>
    /// Must be asked before Parse, which knows neither flag: a lone "--help" there gives "--help
    /// needs a value".
    /// </summary>
    public static bool AsksForHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h");

    /// <summary>The options, or a message saying what is wrong with the arguments.</summary>
    public static (HouseAdServerOptions? Options, string? Error) Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        // Null means "not given" for all of these, which is what the checks and fallbacks after
        // the loop test for. keyFrom remembers which option supplied the access token, for use in
        // messages.
        string? data = null, key = null, keyFrom = null, controlKey = null;
        SwitchSet? switches = null;
        var options = new HouseAdServerOptions { DataDir = "", KeepFileCopies = false, EventsPerDevicePerMinute = DefaultEventsPerMinute };
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // The one option without a value; it has to be handled before the next argument is
            // consumed, or it would swallow the option that follows.
            if (name == "--test-switches")
            {
                options = options with { TestSwitches = true };
                continue;
            }
            // Whatever follows an option is its value, even if it starts with dashes: "--port
            // --ads" fails because "--ads" is not a number.
            if (i + 1 >= args.Count) return (null, $"{name} needs a value");
            var value = args[++i];
            try
            {
                switch (name)
                {
                    case "--data": data = value; break;
                    case "--database":
                        if (PostgresDatabase.Problem(value) is { } problem) return (null, $"--database: {problem}");
                        options = options with { Database = value };
                        break;
                    case "--port": options = options with { Port = Number(value, 0, 65535) }; break;
                    case "--key" or "--key-file":
                        // A second access token is refused, whichever of the two options brings
                        // it, whereas repeating another option such as --port lets the last one
                        // win.
                        if (keyFrom is not null) return (null, $"{name}: the access token is already given by {keyFrom}");
                        (key, keyFrom) = (name == "--key" ? value : ReadKey(value), name);
                        break;
                    case "--control-key-file": controlKey = ReadKey(value); break;
                    case "--host-names": options = options with { HostNames = HostNames(value) }; break;
                    case "--events-per-minute": options = options with { EventsPerDevicePerMinute = Number(value, 0, 1_000_000) }; break;
                    case "--keep-events-days": options = options with { KeepEventsDays = Number(value, 0, 100_000) }; break;
                    case "--ad-count": options = options with { AdCount = Number(value, 0, int.MaxValue) }; break;
                    // The upper bound is the catalog's size, so asking for more ads than exist is
                    // an error rather than silently cut down.
                    case "--ads": options = options with { InventorySize = Number(value, 0, HouseAdCatalog.All.Count) }; break;
                    case "--switches": switches = SwitchSet.Parse(value); break;
                    default: return (null, $"unknown option {name}");
                }
            }
            catch (FormatException e)
            {
                // For example, "--port 70000" becomes "--port: expected a whole number from 0 to
                // 65535, got '70000'".
                return (null, $"{name}: {e.Message}");
            }
        }
        if (data is null) return (null, "--data DIR is required");
        // Tested after the loop so that --test-switches may stand before or after --switches.
        if (switches is not null && !options.TestSwitches) return (null, "--switches needs --test-switches");
        // The environment is consulted only for a key the command line did not give, so an option
        // overrides its variable.
        key ??= environment(KeyVariable);
        controlKey ??= environment(ControlKeyVariable);
        // With no keyFrom the key came from the environment, so the variable is named instead. The
        // message leaves out the key itself.
        if (key is not null && !AccessToken.IsWellFormed(key)) return (null, $"{keyFrom ?? KeyVariable} {KeyRule}");
        if (controlKey is not null && !AccessToken.IsWellFormed(controlKey)) return (null, $"the control key {KeyRule}");
        // ControlKey may stay null here; the server then uses the access token for the control
        // routes too.
        return (options with
        {
            DataDir = data,
            AccessToken = key ?? AccessToken.DevelopmentKey,
            ControlKey = controlKey,
            Switches = switches ?? SwitchSet.Empty,
        }, null);
    }

    private const string KeyRule = "must be 1 to 200 of A-Z a-z 0-9 . _ ~ -";

    /// <summary>The key in a file: its text without the line end an editor adds.</summary>
    private static string ReadKey(string path)
    {
        try
        {
            // Only line ends are trimmed; a trailing space stays part of the key.
            return File.ReadAllText(path).TrimEnd('\r', '\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Rethrown as FormatException because that is the only kind Parse catches.
            throw new FormatException($"cannot read the key file: {e.Message}");
        }
    }

    private static IReadOnlyList<string> HostNames(string list)
    {
        var names = list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Brackets are ignored for the check, so "[::1]" passes as an IPv6 address. A list of
        // nothing but commas leaves no names and is refused.
        if (names.Length == 0 || names.Any(n => Uri.CheckHostName(n.Trim('[', ']')) == UriHostNameType.Unknown))
            throw new FormatException($"expected comma-separated host names, got '{list}'");
        return names.Select(n => n.Trim('[', ']').ToLowerInvariant()).ToArray();
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so "-1", "+5" and " 5" fail. A number too big for an
    /// int fails to parse and gets the same message as one out of range.
    /// </summary>
    private static int Number(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new FormatException($"expected a whole number from {min} to {max}, got '{text}'");
}
