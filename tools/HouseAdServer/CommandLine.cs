/*
 * Turns the argument list into server options, or into one message for the user. Arguments are
 * read as pairs of name and value, and each pair replaces one property of an immutable options
 * record, so a repeated option takes its last value. Reading stops at the first error.
 */
using System.Globalization;
using HouseAdServer.Inventory;
using HouseAdServer.Protocol;
using HouseAdServer.Switches;

namespace HouseAdServer;

/// <summary>Reads the server's options from its command line.</summary>
public static class CommandLine
{
    /// <summary>
    /// Parse sets no defaults itself; those named here come from HouseAdServerOptions and must be
    /// kept in step with it.
    /// </summary>
    public const string Usage = """
        usage: HouseAdServer --data DIR [--port N] [--key KEY] [--ad-count N] [--ads N] [--switches JSON]
          --data DIR        keep device records and events in DIR (created when missing)
          --port N          port on 127.0.0.1; 0 (the default) picks a free one
          --key KEY         the access token to accept (default: local-house-ads-dev)
          --ad-count N      the inventory's "ad_count" (default 10)
          --ads N           offer only the first N house ads (default 4)
          --switches JSON   switches in force from the start, e.g. '{"ad-get":{"fault":"status","status":503}}'
        """;

    /// <summary>Exit code of arguments that cannot be used; the message says which and why.</summary>
    public const int ExitBadArguments = 2;

    /// <summary>Exit code of a server that could not start: the port is taken, or the data folder cannot be made.</summary>
    public const int ExitCannotStart = 3;

    /// <summary>
    /// Parse doesn't know these flags and would report them as errors, so this has to be asked
    /// first.
    /// </summary>
    public static bool AsksForHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h");

    /// <summary>The options, or a message saying what is wrong with the arguments.</summary>
    public static (HouseAdServerOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        string? data = null;
        // The empty folder only fills the property until the end, where a missing --data is
        // refused.
        var options = new HouseAdServerOptions { DataDir = "" };
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Runs before the name is checked, so an unknown option in last place is also told
            // that it needs a value.
            if (i + 1 >= args.Count) return (null, $"{name} needs a value");
            // Takes the next argument whatever it looks like: "--data --port" names a folder
            // called "--port".
            var value = args[++i];
            try
            {
                switch (name)
                {
                    case "--data": data = value; break;
                    case "--port": options = options with { Port = Number(value, 0, 65535) }; break;
                    case "--key":
                        if (!AccessToken.IsWellFormed(value)) return (null, "--key must be 1 to 200 of A-Z a-z 0-9 . _ ~ -");
                        options = options with { AccessToken = value };
                        break;
                    case "--ad-count": options = options with { AdCount = Number(value, 0, int.MaxValue) }; break;
                    case "--ads": options = options with { InventorySize = Number(value, 0, HouseAdCatalog.All.Count) }; break;
                    case "--switches": options = options with { Switches = SwitchSet.Parse(value) }; break;
                    default: return (null, $"unknown option {name}");
                }
            }
            catch (FormatException e)
            {
                // Number and SwitchSet.Parse don't know which option they serve, so its name is
                // added here.
                return (null, $"{name}: {e.Message}");
            }
        }
        return data is null ? (null, "--data DIR is required") : (options with { DataDir = data }, null);
    }

    /// <summary>
    /// Accepts digits only: "-1", "+5" and " 80" fail, and a number too large for an int gets the
    /// same range message.
    /// </summary>
    private static int Number(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new FormatException($"expected a whole number from {min} to {max}, got '{text}'");
}
