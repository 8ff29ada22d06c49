using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Brix.Common;
using Brix.FirebaseLib.FCM;
using Brix.Remote;
using Engine;

namespace Brix.Ads;

/// <summary>
/// Client of the house-ad server. Every command posts the same device record, built once per run after an IP
/// lookup gave the device's country and region. The server answers a JSON object whose "code" is 200 on success.
/// The access key and the push token never reach a log line.
/// </summary>
public static class QuorAdsNetworking
{
    private sealed class State
    {
        public Component? mono;
        public bool enableLog;
        public DataPost? dataPost;
        public bool isDataPostable;
        public Routine? waitPostDataCorou;
        /// <summary>Posts made while the record is still being built, sent in order once it exists.</summary>
        public readonly List<Action> waiting = new();
        public int ipLookups;
    }

    private static readonly RuntimeLocal<State> state = new(() => new State());
    private static State S => state.Value;

    /// <summary>False only inside the authoring tool's play mode, unless the configuration asks to send from there too.</summary>
    public static bool IsSendTracking => !Application.isEditor || (QuorAdsManager.Config?.SendTrackingWhileEditor ?? false);

    /// <summary>The device record of this run; none until the IP lookup has answered.</summary>
    public static DataPost? Record => S.dataPost;

    /// <summary>IP lookups started in this run (one in a normal run).</summary>
    internal static int IpLookups => S.ipLookups;

    public static void Init(Component mono, bool enableLog, Action<bool, string>? onComplete)
    {
        S.mono = mono;
        S.enableLog = enableLog;
        PostData(ConstValue.Token, onComplete);
    }

    /// <summary>
    /// Posts the device record under <paramref name="cmd"/>; <paramref name="onComplete"/> hears whether the server
    /// answered code 200, and the answer (or the error). Posts made while the record is being built wait for it and
    /// then go out in the order they were made.
    /// </summary>
    public static void PostData(string cmd, Action<bool, string>? onComplete = null)
    {
        // With the house network off (or not configured, or no server named) nothing is sent, tracking included.
        if (QuorAdsManager.Config is not { IsBlockAds: false, HasServer: true })
        {
            onComplete?.Invoke(false, "House network off");
            return;
        }
        if (cmd != ConstValue.AdGet && !IsSendTracking)
        {
            onComplete?.Invoke(true, "No send tracking");
            return;
        }
        var s = S;
        void Send()
        {
            var config = QuorAdsManager.Config;
            var host = RequestHost();
            if (host == null)
            {
                onComplete?.Invoke(false, "no component to run the request on");
                return;
            }
            host.StartRoutine(RequestServer(cmd, RequestMethob.POST, s.dataPost!.ToJson(), config?.ApiKey ?? "", onComplete));
        }
        if (s.isDataPostable)
        {
            Send();
            return;
        }
        s.waiting.Add(Send);
        if (s.waitPostDataCorou is { IsRunning: true }) return;
        var manager = ManagerHost();
        if (manager == null)
        {
            s.waiting.Clear();
            onComplete?.Invoke(false, "no component to run the request on");
            return;
        }
        s.waitPostDataCorou = manager.StartRoutine(WaitPostData(() =>
        {
            var ready = s.waiting.ToArray();
            s.waiting.Clear();
            foreach (var post in ready) post();
        }));
    }

    /// <summary>The component requests run on: the one given to <see cref="Init"/>, else the house-ad manager.</summary>
    private static Component? RequestHost() => S.mono is { IsAlive: true } mono ? mono : ManagerHost();

    private static Component? ManagerHost()
    {
        var manager = AdsManager.Instance.QuorAdsControl;
        return manager is { IsAlive: true } ? manager : null;
    }

    private static IEnumerator WaitPostData(Action onComplete)
    {
        var s = S;
        if (s.isDataPostable)
        {
            onComplete();
            yield break;
        }
        var config = QuorAdsManager.Config;
        var host = ManagerHost()!;
        s.ipLookups++;
        FileLib.DownloadText(host, config?.IpLookupUrl ?? "", (ok, text) =>
        {
            Log(ConstValue.QuorAds, "Get ip: " + (ok ? "Success" : "Fail"));
            string country = "Unknow", region = "Unknow";
            if (ok)
            {
                if (IpUser.Parse(text, out var error) is { } ip)
                {
                    country = ip.countryCode;
                    region = ip.region;
                }
                else Engine.Log.Error($"The IP lookup answer is not usable ({error}); the device record says Unknow");
            }
            s.dataPost = new DataPost(country, region);
            s.isDataPostable = true;
        }, null, config?.TextLimits);
        while (!s.isDataPostable) yield return null;
        onComplete();
    }

    private static IEnumerator RequestServer(string cmd, RequestMethob requestMethob, string data, string header, Action<bool, string>? onComplete)
    {
        var config = QuorAdsManager.Config;
        Log("Request-" + cmd, WithoutMember(data, "fb_token"));
        var url = (config?.URL ?? "") + "/" + cmd + "/?access_token=" + header;
        Log("URL", WithoutQuery(url, "access_token"));
        var request = WebLib.Send(new HttpMethod(requestMethob.ToString()), url, Encoding.UTF8.GetBytes(data), "application/json",
            config?.TextLimits ?? TextDownloadLimits.Default);
        yield return request;
        // Whatever came back, the caller hears exactly once; log lines show the answer only in its safe form.
        bool ok;
        string answerText;
        switch (request.Outcome)
        {
            case WebOutcome.ConnectionError:
                AdsManager.LogError(ConstValue.QuorAds, ForLog(request.Error));
                onComplete?.Invoke(false, request.Error);
                yield break;
            case WebOutcome.ProtocolError:
                answerText = request.Text;
                AdsManager.LogError(ConstValue.QuorAds, ForLog(answerText));
                onComplete?.Invoke(false, answerText);
                yield break;
        }
        answerText = request.Text;
        AdsManager.Log(ConstValue.QuorAds, ForLog(answerText), S.enableLog);
        var answer = JsonRead.Object(answerText, out var unreadable);
        if (answer == null)
        {
            AdsManager.LogError(ConstValue.QuorAds, $"The answer to {cmd} is not usable: {unreadable}");
            ok = false;
        }
        else if (!JsonRead.TryInt(answer["code"], out var code))
        {
            AdsManager.LogError(ConstValue.QuorAds, $"The answer to {cmd} has no numeric code");
            ok = false;
        }
        else ok = code == 200;
        onComplete?.Invoke(ok, answerText);
    }

    /// <summary>A server's text as a log line: cut short, escaped, with the access key and the push token masked.</summary>
    internal static string ForLog(string? text) =>
        AnswerText.ForLog(text, QuorAdsManager.Config?.ApiKey, FirebaseMessageManager.Instance.UserToken);

    private static void Log(string title, string msg) => AdsManager.Log(title, msg, QuorAdsManager.Config?.EnableLog ?? false);

    /// <summary>The JSON text with the value of member <paramref name="name"/> left out.</summary>
    internal static string WithoutMember(string json, string name) =>
        Regex.Replace(json, "(\"" + Regex.Escape(name) + "\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", "$1\"\"");

    /// <summary>The address with the value of query member <paramref name="name"/> left out.</summary>
    internal static string WithoutQuery(string url, string name) =>
        Regex.Replace(url, "([?&]" + Regex.Escape(name) + "=)[^&#]*", "$1");
}
