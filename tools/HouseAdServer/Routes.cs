namespace HouseAdServer;

/// <summary>Names of the routes that switches, hit counts and records refer to.</summary>
public static class Routes
{
    public const string Token = "token";
    public const string AdGet = "ad-get";
    public const string AdCount = "ad-count";
    public const string AdImpression = "ad-impression";
    public const string AdClick = "ad-click";
    public const string Geo = "geo";
    public const string Config = "config";
    public const string Icon = "icon";
    public const string Banner = "banner";
    public const string Video = "video";

    /// <summary>The switch key that applies to every route without a switch of its own.</summary>
    public const string All = "*";

    /// <summary>The five house-ad commands, posted under "/api/v1/{command}/".</summary>
    public static readonly IReadOnlyList<string> Commands = [Token, AdGet, AdCount, AdImpression, AdClick];

    /// <summary>The commands that only record an event.</summary>
    public static readonly IReadOnlyList<string> Tracking = [AdCount, AdImpression, AdClick];

    public static readonly IReadOnlyList<string> Every = [.. Commands, Geo, Config, Icon, Banner, Video];

    /// <summary>Routes whose answer is a JSON object with a "code" member.</summary>
    public static bool AnswersWithCode(string route) => Commands.Contains(route);

    /// <summary>Routes whose answer is JSON text of any kind.</summary>
    public static bool AnswersWithJson(string route) => AnswersWithCode(route) || route is Geo or Config;
}
