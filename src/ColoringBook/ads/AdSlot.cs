using System.Globalization;
using Brix.Common;

namespace Brix.Ads;

/// <summary>
/// One ad format of the adapter: whether a request is under way, the retry index that sets the next request's
/// delay, the ad kept for the next show, the ad on screen with the caller's callbacks of that showing, and the one
/// request procedure the four formats share (refuse, wait the retry delay, wait for the internet, load).
/// <para>
/// Main thread only: the network's events reach it through the main-thread queue. Each showing is answered once:
/// a repeated or stray end event finds no showing of its ad and is only logged, and a reward the network reports
/// late, after the close, is still granted once.
/// </para>
/// </summary>
internal sealed class AdSlot<TAd> where TAd : class
{
    private readonly AdsAdmob owner;
    private readonly string requestLine;
    private readonly Func<bool> inUse;
    private readonly Action load;
    private readonly Action<TAd> destroy;
    private readonly Func<TAd, bool> canShow;
    private Showing? showing;
    private Showing? ended;
    private bool loading;

    /// <param name="requestLine">The request's log line: {0} the delay in whole seconds, {1} the retry index.</param>
    /// <param name="inUse">Whether the format may be requested now (network on, format switched on).</param>
    /// <param name="load">Creates the format's SDK object and starts its load.</param>
    /// <param name="canShow">Whether a kept ad can go on screen; any kept ad when none is given.</param>
    public AdSlot(AdsAdmob owner, string title, string requestLine, Func<bool> inUse, Action load, Action<TAd> destroy,
        Func<TAd, bool>? canShow = null)
    {
        this.owner = owner;
        Title = title;
        this.requestLine = requestLine;
        this.inUse = inUse;
        this.load = load;
        this.destroy = destroy;
        this.canShow = canShow ?? (_ => true);
    }

    /// <summary>The format's log title.</summary>
    public string Title { get; }

    /// <summary>A request is scheduled or under way; a second one is refused meanwhile.</summary>
    public bool IsRequesting { get; private set; }

    /// <summary>Loads failed in a row: the index into <see cref="AdsAdmob.retryTimes"/> of the next request's delay.</summary>
    public int Retry { get; private set; }

    /// <summary>The ad kept for the next show; for the banner, the current banner object, loaded or not.</summary>
    public TAd? Ad { get; private set; }

    /// <summary>The ad of the showing under way, if any.</summary>
    public TAd? OnScreen => showing?.Ad;

    /// <summary>A kept ad that can go on screen.</summary>
    public bool IsReady => Ad is { } ad && canShow(ad);

    /// <summary>True when an ad is ready; otherwise asks for one (refused while a request is under way) and answers false.</summary>
    public bool ReadyOrRequest()
    {
        if (IsReady) return true;
        Request();
        return false;
    }

    /// <summary>Schedules a load after the delay of the current retry index, which stays at the last delay from there on.</summary>
    public void Request()
    {
        if (!inUse() || IsRequesting) return;
        var times = AdsAdmob.retryTimes;
        if (Retry >= times.Length) Retry = times.Length - 1;
        int delay = times[Retry];
        IsRequesting = true;
        AdsManager.Log(Title, string.Format(CultureInfo.InvariantCulture, requestLine, delay, Retry), owner.EnableLog);
        owner.DelayCallback(delay, Start);
    }

    private void Start()
    {
        if (!owner.IsAlive) return;
        if (InternetManager.IsInternetAvailable)
        {
            Load();
            return;
        }
        AdsManager.LogError(Title, "Request: Waiting for internet...");
        InternetManager.WaitInternet(owner, Load);
    }

    private void Load()
    {
        AdsManager.Log(Title, "Request starting...", owner.EnableLog);
        loading = true;
        load();
    }

    /// <summary>Keeps <paramref name="ad"/> in place of the ad kept before, which is destroyed; none forgets it.</summary>
    public void Replace(TAd? ad)
    {
        if (Ad != null && Ad != ad) destroy(Ad);
        Ad = ad;
    }

    /// <summary>The load brought <paramref name="ad"/>: it is kept, and the next request starts without delay.</summary>
    public void LoadSucceeded(TAd ad)
    {
        Replace(ad);
        Retry = 0;
        IsRequesting = loading = false;
    }

    /// <summary>The load brought no ad: with <paramref name="retry"/> the format is asked for again, one delay further on.</summary>
    public void LoadFailed(bool retry)
    {
        IsRequesting = loading = false;
        if (!retry) return;
        Retry++;
        Request();
    }

    /// <summary>
    /// The kept ad's object was destroyed by the game: a load under way on it will not answer any more, so the format
    /// is free to be requested again.
    /// </summary>
    public void Forget()
    {
        Replace(null);
        if (loading) IsRequesting = loading = false;
    }

    /// <summary>Takes the kept ad on screen with the caller's callbacks of this showing, and returns it.</summary>
    public TAd Show(Action? onReward, Action? onClosed, Action? onFailedToShow)
    {
        var ad = Ad ?? throw new InvalidOperationException($"{Title}: no ad is kept to show.");
        Ad = null;
        showing = new Showing(ad, onReward, onClosed, onFailedToShow);
        return ad;
    }

    /// <summary>
    /// The showing of <paramref name="ad"/> ended (closed, or it failed to show): true with the caller's callback for
    /// that end, once; false, with one log line, for a repeated or stray end event.
    /// </summary>
    public bool End(TAd ad, bool closed, string eventName, out Action? callback)
    {
        callback = null;
        if (showing is not { } s || s.Ad != ad)
        {
            Ignored(eventName);
            return false;
        }
        callback = closed ? s.OnClosed : s.OnFailedToShow;
        showing = null;
        ended = s;
        return true;
    }

    /// <summary>
    /// The viewer earned the reward of a showing of <paramref name="ad"/>: true with the caller's callback, once per
    /// showing, also when the network reports it after the close; false, with one log line, otherwise.
    /// </summary>
    public bool Reward(TAd ad, string eventName, out Action? callback)
    {
        callback = null;
        var s = showing?.Ad == ad ? showing : ended?.Ad == ad ? ended : null;
        if (s == null || s.Rewarded)
        {
            Ignored(eventName);
            return false;
        }
        s.Rewarded = true;
        callback = s.OnReward;
        return true;
    }

    /// <summary>An event about an object the slot no longer holds (a destroyed banner, an ad answered already).</summary>
    public void Ignored(string eventName) =>
        AdsManager.Log(Title, eventName + " repeated or late: ignored.", owner.EnableLog);

    private sealed class Showing(TAd ad, Action? onReward, Action? onClosed, Action? onFailedToShow)
    {
        public TAd Ad { get; } = ad;
        public Action? OnReward { get; } = onReward;
        public Action? OnClosed { get; } = onClosed;
        public Action? OnFailedToShow { get; } = onFailedToShow;
        public bool Rewarded { get; set; }
    }
}
