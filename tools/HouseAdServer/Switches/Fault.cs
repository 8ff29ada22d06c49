namespace HouseAdServer.Switches;

/// <summary>A way for a route to misbehave.</summary>
public enum Fault
{
    None,
    /// <summary>Answer the switch's error status instead of handling the request.</summary>
    Status,
    /// <summary>Answer an HTML page with status 200 instead of handling the request.</summary>
    NonJson,
    /// <summary>Handle the request, then leave "code" out of the answer.</summary>
    NoCode,
    /// <summary>Handle the request, then answer the switch's "code" value.</summary>
    Code,
    /// <summary>Handle "ad-get", then answer an object as "data".</summary>
    DataNotArray,
    /// <summary>Handle "ad-get", then answer addresses whose schemes are not http or https.</summary>
    BadUrls,
    /// <summary>Answer PNG bytes that do not decode.</summary>
    BadPng,
    /// <summary>Answer MP4 bytes that do not decode.</summary>
    BadVideo,
    /// <summary>Stream the switch's number of bytes instead of handling the request.</summary>
    Huge,
    /// <summary>Handle the request, send half of the answer, then drop the connection.</summary>
    Drop,
    /// <summary>Never answer; the connection is dropped when the client gives up or the server stops.</summary>
    Hang,
}

/// <summary>Names of the faults in switch texts, and which routes each can apply to.</summary>
public static class FaultNames
{
    private static readonly Dictionary<string, Fault> ByName = new()
    {
        ["none"] = Fault.None, ["status"] = Fault.Status, ["non-json"] = Fault.NonJson, ["no-code"] = Fault.NoCode,
        ["code"] = Fault.Code, ["data-not-array"] = Fault.DataNotArray, ["bad-urls"] = Fault.BadUrls, ["bad-png"] = Fault.BadPng,
        ["bad-video"] = Fault.BadVideo, ["huge"] = Fault.Huge, ["drop"] = Fault.Drop, ["hang"] = Fault.Hang,
    };

    public static bool TryParse(string name, out Fault fault) => ByName.TryGetValue(name, out fault);

    public static string Name(Fault fault) => ByName.First(pair => pair.Value == fault).Key;

    public static IEnumerable<string> All => ByName.Keys;

    public static bool AppliesTo(Fault fault, string route) => fault switch
    {
        Fault.NoCode or Fault.Code => Routes.AnswersWithCode(route),
        Fault.DataNotArray or Fault.BadUrls => route == Routes.AdGet,
        Fault.BadPng => route is Routes.Icon or Routes.Banner,
        Fault.BadVideo => route == Routes.Video,
        _ => true,
    };
}
