using System.Text;
using System.Text.Json.Nodes;
using HouseAdServer.Switches;

namespace HouseAdServer.Answers;

/// <summary>The answers of the faults that change or replace what a route says.</summary>
public static class FaultyAnswers
{
    private const string HtmlPage = "<!DOCTYPE html><html><head><title>502 Bad Gateway</title></head>"
        + "<body><h1>Bad Gateway</h1><p>The upstream server is not reachable.</p></body></html>\n";

    /// <summary>The answer sent instead of handling the request, or none when the fault needs the real answer.</summary>
    public static Answer? Replacement(RouteSwitch s) => s.Fault switch
    {
        Fault.Status => Answer.Error(s.Status, "switched to fail"),
        Fault.NonJson => Answer.FromBytes(Encoding.UTF8.GetBytes(HtmlPage), "text/html; charset=utf-8"),
        _ => null,
    };

    /// <summary>The real answer as the fault changes it. Failed answers stay as they are: only success is spoiled.</summary>
    public static Answer Spoil(Answer answer, RouteSwitch s)
    {
        if (!answer.IsSuccess) return answer;
        return s.Fault switch
        {
            Fault.NoCode => WithJson(answer, json => json.Remove("code")),
            Fault.Code => WithJson(answer, json => json["code"] = s.Code.DeepClone()),
            Fault.DataNotArray => WithJson(answer, json => json["data"] = new JsonObject { ["id"] = 1 }),
            Fault.BadUrls => WithJson(answer, BreakAddresses),
            Fault.BadPng or Fault.BadVideo => Answer.FromBytes(Corrupt(answer.Body()), answer.ContentType),
            _ => answer,
        };
    }

    private static Answer WithJson(Answer answer, Action<JsonObject> change)
    {
        var json = (JsonObject)answer.Json!.DeepClone();
        change(json);
        return Answer.FromJson(json, answer.Status);
    }

    /// <summary>Gives every address of every ad a scheme a client must not follow.</summary>
    private static void BreakAddresses(JsonObject json)
    {
        if (json["data"] is not JsonArray ads) return;
        foreach (var ad in ads.OfType<JsonObject>())
        {
            ad["icon"] = "file:///etc/passwd";
            ad["banner"] = "ftp://127.0.0.1/banner.png";
            ad["video_url"] = "data:video/mp4;base64,AAAAIGZ0eXBpc29t";
            ad["install_url"] = "javascript:alert(1)";
        }
    }

    /// <summary>Keeps the file's first bytes, so it still looks like its kind, and garbles the rest.</summary>
    private static byte[] Corrupt(byte[] body)
    {
        const int keep = 40;
        var bytes = new byte[Math.Max(body.Length / 4, keep + 1024)];
        body.AsSpan(0, Math.Min(keep, body.Length)).CopyTo(bytes);
        for (var i = keep; i < bytes.Length; i++) bytes[i] = (byte)(i * 131 + 7);
        return bytes;
    }
}
