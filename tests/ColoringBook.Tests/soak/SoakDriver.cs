using System.Numerics;
using Brix.Ads;
using Brix.IAP;
using ColoringBook.Authoring;
using ColoringBook.Tour;
using ColoringMode;
using Engine;
using Engine.UI;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Soak;

/// <summary>Keeps the error lines and a short tail of the log, so a long run holds no growing log in memory.</summary>
internal sealed class SoakLog : ILogSink
{
    private readonly Queue<string> tail = new();
    private readonly List<string> errors = new();

    public int ErrorCount { get { lock (errors) return errors.Count; } }
    public IReadOnlyList<string> Errors { get { lock (errors) return errors.ToArray(); } }
    public IReadOnlyList<string> Tail { get { lock (tail) return tail.ToArray(); } }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) lock (errors) errors.Add(message);
        lock (tail)
        {
            tail.Enqueue($"{level}: {message}");
            while (tail.Count > 12) tail.Dequeue();
        }
    }
}

/// <summary>
/// Plays the whole game on the headless host with random touches from one seed: taps anywhere, taps on a live
/// button, drags, rubs, two- and three-finger presses, a finger held across a scene switch, the app sent to the
/// background and back, and long pauses. The ad network is on (its test ad screens show in the game's overlay)
/// and answers at once. After every step no error line may have been logged.
/// </summary>
internal sealed class SoakDriver : IDisposable
{
    private readonly Random rng;
    private readonly Queue<string> recent = new();
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "cb-soak-" + Guid.NewGuid().ToString("N"));
    private readonly ColoringBook.Tests.House.HouseServer houseServer = new();

    public SoakDriver(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
        Host = new HeadlessHost(dataDir, contentRoot: AppContext.BaseDirectory, throwOnHookError: false, log: Log);
        GameSetup.Install(Runtime);
        Runtime.Resources.RegisterAsset(PlatformSdkSettings.AssetName, () => new PlatformSdkSettings { dependencyCheckDelayMs = 0, tokenDelayMs = 0 });
        Runtime.Resources.RegisterAsset(AdmobConfig.AssetNameIOS, AdConfig);
        Runtime.Resources.RegisterAsset(AdmobConfig.AssetNameAndroid, AdConfig);
        // The house network talks to a real house-ad server of the run's own, so its screens are in the soak too.
        // Its answers arrive over a socket, so a replay can differ from the first run in when house ads are ready.
        Runtime.Resources.RegisterAsset(QuorAdsConfig.AssetName, () => new QuorAdsConfig
        {
            URL_Dev = houseServer.Handle.ApiBase,
            URL_Main = houseServer.Handle.ApiBase,
            ipLookupUrl = houseServer.Handle.BaseAddress + "/json/",
                apiKey = HouseAdServer.Protocol.AccessToken.DevelopmentKey,
        });
        // The game's random choices follow the seed too, so a seed replays the same run.
        Brix.Common.RandomMaster.Generator = new Random(seed ^ 0x5eed);
        Play = new PlayDriver(Host);
    }

    /// <summary>The authored network with every delay of the real clock taken out: frames, not waiting, drive the run.</summary>
    private static AdmobConfig AdConfig()
    {
        var config = AdsConfig.Authored();
        var n = config.network!;
        n.InitializeDelayMs = 0;
        foreach (var f in new[] { n.Banner, n.Interstitial, n.Rewarded, n.RewardedInterstitial }) f.LoadDelayMs = 0;
        return config;
    }

    public int Seed { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PlayDriver Play { get; }
    public SoakLog Log { get; } = new();
    public string DataDirectory => dataDir;
    public int StepNumber { get; private set; }

    /// <summary>How many steps ended on each screen or dialog.</summary>
    public Dictionary<string, int> Visits { get; } = new();

    /// <summary>Whole rubs that left their region uncommitted, by picture, region, what was left and what the finger landed on.</summary>
    public Dictionary<string, int> FailedRubs { get; } = new();

    /// <summary>The largest share of a page's regions colored in one pass.</summary>
    public double MostColored { get; private set; }

    /// <summary>Real seconds spent in each kind of action.</summary>
    public Dictionary<string, double> ActionTime { get; } = new();

    /// <summary>Every picture seen finished during the run, as list/picture.</summary>
    public HashSet<(string List, string Picture)> Finished { get; } = new();

    /// <summary>Start-up, every tab of the collection dialog, one trip through a picture and back, so first-use caches are filled.</summary>
    public void WarmUp()
    {
        Play.ToFirstCollection();
        // Every collection's thumbnails are made the first time its tab shows, and kept for the run.
        foreach (var topic in Runtime.FindAll<CollectionTopic>().ToList())
        {
            Host.Tap(topic.SceneObject);
            Host.StepSeconds(0.3);
        }
        Play.Tap("Topic Car");
        Play.OpenPicture("Car 1");
        Host.StepSeconds(2);
        // The house-ad screens are made on their first showing and kept for the run: made now, they count in the
        // level the end is compared with, whichever touch first shows one.
        _ = AdsManager.Instance.QuorAdsControl.InterAds;
        _ = AdsManager.Instance.QuorAdsControl.VideoRewardAds;
        // The house ads' pictures stay in memory once downloaded: the level is taken with them there. The server
        // answers over a real socket, so this waits in wall time (a few hundred milliseconds at most, here).
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!AdsManager.Instance.QuorAdsControl.HasAdsFromServer && DateTime.UtcNow < until)
        {
            Host.Step();
            Thread.Yield();
        }
        GoHome();
    }

    /// <summary>Ends whatever is on screen the way a child would be let out of it and settles on the home screen.</summary>
    public void GoHome()
    {
        ReleaseAll();
        for (int i = 0; i < 3 && AdScreen() != null; i++)
        {
            Host.StepSeconds(16);
            var close = AdScreen()?.Transform.Find("Close")?.SceneObject;
            if (close is { ActiveInHierarchy: true }) Host.Tap(close);
            Host.StepSeconds(0.5);
        }
        // A house ad may be closed once its countdown is over (in real time: the game is paused under it).
        for (int i = 0; i < 3 && HouseScreens().FirstOrDefault() is { } house; i++)
        {
            if (house is Brix.Ads.Format.VideoRewardAdsFormat { stopAdsPopup: { IsOpen: true } popup }) Host.Tap(popup.resumeBtn!.SceneObject);
            Host.StepSeconds(31);
            var close = (house as Brix.Ads.Format.InterstitialsAdsFormat)?.closeBtn ?? (house as Brix.Ads.Format.VideoRewardAdsFormat)?.closeBtn;
            if (close != null) Host.Tap(close.SceneObject);
            Host.StepSeconds(0.5);
        }
        if (Runtime.Scenes.ActiveScene.Name != Scenes.Home)
        {
            LoadSceneManager.LoadScene(Scenes.Home);
            Play.WaitForScene(Scenes.Home);
        }
        Host.StepSeconds(5);
        CheckErrors("going home");
    }

    private IEnumerable<Brix.Ads.Format.AdsFormatBase> HouseScreens() =>
        Runtime.FindAll<Brix.Ads.Format.AdsFormatBase>().Where(h => h.IsAlive && h.SceneObject.ActiveInHierarchy).ToList();

    private SceneObject? AdScreen() =>
        Runtime.Scenes.PersistentScene.Roots.Concat(Runtime.Scenes.ActiveScene.Roots)
            .FirstOrDefault(r => r.Name == "Test ad screen" && r.IsAlive && r.ActiveInHierarchy);

    /// <summary>Live scene objects of both scenes, active or not.</summary>
    public int LiveObjects()
    {
        int count = 0;
        foreach (var root in Runtime.Scenes.ActiveScene.Roots.Concat(Runtime.Scenes.PersistentScene.Roots)) Count(root);
        return count;

        void Count(SceneObject o)
        {
            if (!o.IsAlive) return;
            count++;
            foreach (var child in o.Transform.Children) Count(child.SceneObject);
        }
    }

    /// <summary>Stickers the save holds. Each shows in its picture's thumbnail, so the live objects rightly grow with them
    /// as the child decorates (up to the per-picture limit), and the end bound allows for them.</summary>
    public int SavedStickers() =>
        LocalDataManager.Instance.userData.listColoringObjects.Sum(l => l.listDatas.Sum(d => d.stickers.Count));

    /// <summary>Live objects counted by their path of names, so what a run left behind shows by name.</summary>
    public Dictionary<string, int> LiveObjectCensus()
    {
        var census = new Dictionary<string, int>();
        foreach (var root in Runtime.Scenes.ActiveScene.Roots.Concat(Runtime.Scenes.PersistentScene.Roots)) Count(root, "");
        return census;

        void Count(SceneObject o, string parent)
        {
            if (!o.IsAlive) return;
            var path = parent.Length == 0 ? o.Name : parent + "/" + o.Name;
            census[path] = census.GetValueOrDefault(path) + 1;
            foreach (var child in o.Transform.Children) Count(child.SceneObject, path);
        }
    }

    public string RecentActions => string.Join(Environment.NewLine, recent);

    /// <summary>One random action and its checks.</summary>
    public void Step()
    {
        StepNumber++;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        int roll = rng.Next(100);
        string action;
        // A child who has the color board up mostly rubs; otherwise the region would rarely be finished.
        if (CanRub(out _) && rng.Next(2) == 0) action = RubOrScribble();
        else if (roll < 30) action = TapLiveButton(finger: 0);
        else if (roll < 42) action = PlayOn();
        else if (roll < 50) action = RubOrScribble();
        else if (roll < 62) action = TapAnywhere();
        else if (roll < 70) action = Drag();
        else if (roll < 77) action = MultiFinger();
        else if (roll < 82) action = HoldAcrossSwitch();
        else if (roll < 94) action = ShortWait();
        else if (roll < 97) action = LongPause();
        else if (roll < 99) action = BackgroundAndBack();
        else action = rng.Next(2) == 0 ? OpenUnplacedDialog() : TapLiveButton(finger: 0);
        var kind = action.Split(' ')[0];
        ActionTime[kind] = ActionTime.GetValueOrDefault(kind) + (System.Diagnostics.Stopwatch.GetTimestamp() - started) / (double)System.Diagnostics.Stopwatch.Frequency;
        Remember(action);
        if (Environment.GetEnvironmentVariable("SOAK_MEMTRACE") == "1")
        {
            long now = GC.GetTotalMemory(true);
            if (now - lastMemory > (2 << 20)) Console.Error.WriteLine($"#{StepNumber} +{(now - lastMemory) >> 10} KB {action} [{Runtime.Scenes.ActiveScene.Name}]");
            lastMemory = now;
        }
        CheckErrors(action);
        RecordScreens();
    }

    private void Remember(string action)
    {
        recent.Enqueue($"#{StepNumber}: {action}");
        while (recent.Count > 15) recent.Dequeue();
    }

    private int checkedErrors;
    private long lastMemory;

    private void CheckErrors(string action)
    {
        if (Log.ErrorCount == checkedErrors) return;
        var first = Log.Errors[checkedErrors];
        checkedErrors = Log.ErrorCount;
        throw new SoakFailure(this, $"an error line was logged after '{action}':{Environment.NewLine}{first}");
    }

    private Vector2 RandomPoint() => new(rng.NextSingle() * Runtime.Screen.Width, rng.NextSingle() * Runtime.Screen.Height);

    private string TapAnywhere()
    {
        var p = RandomPoint();
        Host.Tap(p);
        return $"tap at {p.X:0},{p.Y:0}";
    }

    /// <summary>Buttons and pointer triggers that are active and interactable, whether covered or not.</summary>
    private List<SceneObject> Pressables()
    {
        var found = new List<SceneObject>();
        var seen = new HashSet<SceneObject>();
        foreach (var c in Runtime.FindAll<Component>())
        {
            bool pressable = c switch
            {
                Button b => b.IsActiveAndEnabled && b.IsInteractable(),
                IPointerClickHandler or IPointerDownHandler => c.IsActiveAndEnabled,
                _ => false,
            };
            if (pressable && c.SceneObject.RectTransform != null && seen.Add(c.SceneObject)) found.Add(c.SceneObject);
        }
        return found;
    }

    /// <summary>Where a tap reaches this object: its centre, when that is on screen and nothing else covers it.</summary>
    private Vector2? Reachable(SceneObject o)
    {
        var at = Host.ScreenPositionOf(o);
        if (at.X < 0 || at.Y < 0 || at.X >= Runtime.Screen.Width || at.Y >= Runtime.Screen.Height) return null;
        for (var t = Runtime.Ui.Raycast(at)?.SceneObject.Transform; t != null; t = t.Parent)
            if (t.SceneObject == o) return at;
        return null;
    }

    /// <summary>Live, interactable buttons and pointer triggers whose centre is on screen and not covered by anything else.</summary>
    public List<(SceneObject Target, Vector2 At)> LiveTargets() =>
        Pressables().Select(o => (o, Reachable(o))).Where(p => p.Item2 != null).Select(p => (p.o, p.Item2!.Value)).ToList();

    /// <summary>How strongly a target draws the child: the ones that lead onward through the game weigh more.</summary>
    private static int Weight(SceneObject o) => o.Name switch
    {
        "Play Button" or "Coloring Button" or "Save Button" => 10,
        "Next Button" or "Close" => 8,
        "Sticker Button" or "Background Button" => 5,
        "Home Button" or "Refresh Button" or "Collection Button" => 1,
        _ when o.GetComponent<CollectionPicture>() != null => 6,
        _ => 3,
    };

    /// <summary>A weighted random pick among the live targets, testing cover only for the candidates drawn.</summary>
    private (SceneObject Target, Vector2 At)? PickLive(Func<SceneObject, bool>? only = null)
    {
        var candidates = Pressables();
        if (only != null) candidates.RemoveAll(o => !only(o));
        while (candidates.Count > 0)
        {
            int total = candidates.Sum(Weight);
            int pick = rng.Next(total);
            int i = 0;
            for (; i < candidates.Count; i++)
            {
                pick -= Weight(candidates[i]);
                if (pick < 0) break;
            }
            var target = candidates[i];
            if (Reachable(target) is { } at) return (target, at);
            candidates.RemoveAt(i);
        }
        return null;
    }

    private string TapLiveButton(int finger)
    {
        if (PickLive() is not var (target, at)) return TapAnywhere();
        Host.Tap(at, finger);
        return $"tap '{target.Name}' at {at.X:0},{at.Y:0} (finger {finger})";
    }

    private string TapLive(string name)
    {
        if (PickLive(o => o.Name == name) is not var (target, at)) return TapLiveButton(0);
        Host.Tap(at);
        return $"tap '{target.Name}' at {at.X:0},{at.Y:0} (next step)";
    }

    /// <summary>
    /// The step a child who follows the tutorial hand would take next: play, a picture, the next tool of the pass,
    /// a sticker on the page, a background, the save button. Falls back to any live button when that one is not there.
    /// </summary>
    private string PlayOn()
    {
        // A dialog in the way of the pass is closed first.
        if (Blocker() is { } blocker)
            return Reachable(blocker) is { } closeAt ? TapAt(blocker, closeAt) : TapLiveButton(0);
        if (Runtime.Scenes.ActiveScene.Name == Scenes.Home) return TapLive("Play Button");
        if (Play.TryFind(Dialog.CollectionDialogName) != null)
        {
            if (PickLive(o => o.GetComponent<CollectionPicture>() != null) is var (picture, at))
            {
                Host.Tap(at);
                return $"tap '{picture.Name}' at {at.X:0},{at.Y:0} (next step)";
            }
            return TapLiveButton(0);
        }
        var data = GameplayManager.Instance?.Data;
        if (data == null) return TapLiveButton(0);
        if (CanRub(out _)) return RubOrScribble();
        if (Runtime.FindAll<StickerBoard>().FirstOrDefault() is { IsShow: true } stickers)
        {
            if (data.Stickers.Count > 0) return TapLive("Next Button");
            if (PickLive(o => o.Name.StartsWith("Item ", StringComparison.Ordinal)) is not var (item, at)) return TapLiveButton(0);
            Host.Tap(at);
            var area = Play.TryFind("Sticker Area");
            var spot = area != null ? Host.ScreenPositionOf(area) + new Vector2(rng.Next(-300, 301), rng.Next(-200, 201)) : RandomPoint();
            Host.Tap(spot);
            return $"sticker '{item.Name}' to {spot.X:0},{spot.Y:0} (next step)";
        }
        if (Runtime.FindAll<BackgroundBoard>().FirstOrDefault() is { IsShow: true })
        {
            if (data.bgOrder != 0) return TapLive("Next Button");
            return PickLive(o => o.Name.StartsWith("Item ", StringComparison.Ordinal) && o.Name != "Item 0") is var (item, at)
                ? TapAt(item, at) : TapLiveButton(0);
        }
        return TapLive(!data.IsCompleteColoring ? "Coloring Button" : data.Stickers.Count == 0 ? "Sticker Button"
            : data.bgOrder == 0 ? "Background Button" : "Save Button");
    }

    /// <summary>The close button of an open parental gate, lock dialog or warning, if one is up.</summary>
    private SceneObject? Blocker()
    {
        foreach (var gate in Runtime.FindAll<IAPPolicyDialog>())
            if (gate.IsOpen && gate.SceneObject.ActiveInHierarchy && gate._closeBtn is { } close) return close.SceneObject;
        foreach (var name in new[] { Dialog.LockDialogName, Dialog.WarningDialogName })
            if (Play.TryFind(name)?.GetComponent<DialogBase>() is { closeBtn: { } close }) return close.SceneObject;
        return null;
    }

    private string TapAt(SceneObject target, Vector2 at)
    {
        Host.Tap(at);
        return $"tap '{target.Name}' at {at.X:0},{at.Y:0} (next step)";
    }

    /// <summary>Rubs the region being colored when the color board is up; otherwise scribbles somewhere.</summary>
    private string RubOrScribble()
    {
        if (CanRub(out int order))
        {
            float coverage = rng.Next(4) == 0 ? 0.2f + rng.NextSingle() * 0.6f : 1f;
            Rub(order, coverage, movesPerFrame: 2 + rng.Next(3));
            if (coverage >= 1 && GameplayManager.Instance?.Data is { } d && order < d.elementColors.Length && d.elementColors[order] < 0)
            {
                var key = $"{GameplayManager.Instance.PassPicture.ObjName} region {order} left {Play.Scratch(order).Progress:0.000} under '{lastRubHit}'";
                FailedRubs[key] = FailedRubs.GetValueOrDefault(key) + 1;
            }
            return $"rub region {order} ({coverage:0.00})";
        }
        return Drag();
    }

    /// <summary>
    /// A zigzag over the region's bounds, clipped to the screen: a large region zoomed in runs off the screen's edges.
    /// The finger lands in the middle of what shows, so it starts on the page and not on a button at a corner.
    /// </summary>
    private void Rub(int order, float coverage, int movesPerFrame)
    {
        var zigzag = Play.RubPath(order, coverage, clampToScreen: true, out var centre);
        var path = new List<Vector2> { centre };
        lastRubHit = Runtime.Ui.Raycast(path[0])?.SceneObject.Name ?? "nothing";
        path.AddRange(zigzag);
        Play.Stroke(path, movesPerFrame);
    }

    private string lastRubHit = "";

    private bool CanRub(out int order)
    {
        order = -1;
        var data = GameplayManager.Instance?.Data;
        if (data == null || ColorBoard.Instance is not { IsShow: true, IsLockInput: false } || AdScreen() != null || Blocker() != null) return false;
        order = data.GetNotColoringYetElement;
        return order >= 0 && BookControl.Instance?.ColoringObject is { } page && order < page.ListScratch.Length
            && Play.Scratch(order).SceneObject.ActiveInHierarchy;
    }

    private string Drag()
    {
        var path = new List<Vector2> { RandomPoint() };
        int legs = 1 + rng.Next(4);
        for (int i = 0; i < legs; i++) path.Add(RandomPoint());
        Play.Stroke(path, movesPerFrame: 2 + rng.Next(7));
        return $"drag {string.Join(" ", path.Select(p => $"{p.X:0},{p.Y:0}"))}";
    }

    private string MultiFinger()
    {
        int fingers = 2 + rng.Next(2);
        var points = Enumerable.Range(0, fingers).Select(_ => RandomPoint()).ToArray();
        // Fingers land a frame apart or together, move a little, and lift in random order.
        for (int f = 0; f < fingers; f++)
        {
            Host.PointerDown(points[f], f);
            if (rng.Next(2) == 0) Host.Step();
        }
        int hold = 1 + rng.Next(30);
        for (int i = 0; i < hold; i++)
        {
            if (rng.Next(3) == 0)
            {
                int f = rng.Next(fingers);
                points[f] += new Vector2(rng.Next(-40, 41), rng.Next(-40, 41));
                Host.PointerMove(points[f], f);
            }
            Host.Step();
        }
        foreach (var f in Enumerable.Range(0, fingers).OrderBy(_ => rng.Next()))
        {
            Host.PointerUp(f);
            if (rng.Next(2) == 0) Host.Step();
        }
        Host.Step();
        return $"{fingers}-finger press held {hold} frames at {string.Join(" ", points.Select(p => $"{p.X:0},{p.Y:0}"))}";
    }

    /// <summary>A finger stays down while another taps a live button (which may switch scenes) and time passes.</summary>
    private string HoldAcrossSwitch()
    {
        var held = RandomPoint();
        Host.PointerDown(held, 1);
        Host.Step();
        string tap = TapLiveButton(finger: 0);
        double wait = 0.2 + rng.NextDouble();
        Host.StepSeconds(wait);
        Host.PointerMove(held + new Vector2(15, 15), 1);
        Host.Step();
        Host.PointerUp(1);
        Host.Step();
        return $"hold {held.X:0},{held.Y:0} (finger 1) for {wait:0.0} s while {tap}";
    }

    private string ShortWait()
    {
        int frames = 1 + rng.Next(40);
        Host.Step(frames);
        return $"wait {frames} frames";
    }

    /// <summary>Long enough for the tutorial hand, prompt time-outs and the interstitial interval to run out.</summary>
    private string LongPause()
    {
        double seconds = 5 + rng.NextDouble() * 25;
        // A slow device's frames: time still moves through every frame hook, in a fifteenth of the frames.
        Host.FrameStep = 0.25;
        try { Host.StepSeconds(seconds); }
        finally { Host.FrameStep = 1.0 / 60.0; }
        return $"pause {seconds:0.0} s";
    }

    private string BackgroundAndBack()
    {
        Host.Pause(true);
        Host.Step();
        Host.Pause(false);
        Host.Step();
        return "app to the background and back";
    }

    /// <summary>
    /// The parental gate and the lock dialog are library pieces that no screen of the game opens by itself; the run
    /// opens them where an authored button would, so their taps are soaked too.
    /// </summary>
    private string OpenUnplacedDialog()
    {
        if (rng.Next(2) == 0)
        {
            IAPPolicyDialog.Instance.OpenDialog(null);
            Host.StepSeconds(0.3);
            return "open the parental gate";
        }
        Dialog.Instance.OpenLockDialog();
        Host.StepSeconds(0.3);
        return "open the lock dialog";
    }

    private void ReleaseAll()
    {
        for (int f = 0; f < 3; f++) Host.PointerUp(f);
        Host.Step();
    }

    private void RecordScreens()
    {
        Count("scene " + Runtime.Scenes.ActiveScene.Name);
        if (Play.TryFind(Dialog.CollectionDialogName) != null) Count("collection dialog");
        if (Play.TryFind(Dialog.WarningDialogName) != null) Count("warning dialog");
        if (Play.TryFind(Dialog.LockDialogName) != null) Count("lock dialog");
        if (AdScreen() is { } ad)
        {
            Count("ad screen");
            if (ad.Transform.Find("Info")?.SceneObject.GetComponent<Text>() is { } format) Count("ad screen " + format.text);
        }
        foreach (var gate in Runtime.FindAll<IAPPolicyDialog>())
            if (gate.IsOpen && gate.SceneObject.ActiveInHierarchy) Count("parental gate");
        foreach (var house in HouseScreens())
            Count(house is Brix.Ads.Format.VideoRewardAdsFormat ? "house rewarded video" : "house interstitial");
        foreach (var prompt in Runtime.FindAll<RewardedAdsDialog>())
            if (prompt.IsOpen && prompt.SceneObject.ActiveInHierarchy) Count("reward prompt");
        if (ColorBoard.Instance is { IsShow: true }) Count("color board");
        foreach (var board in Runtime.FindAll<PopupBoardBase>())
            if (board is not ColorBoard && board.IsShow) Count(board.GetType().Name switch
            {
                nameof(StickerBoard) => "sticker board",
                nameof(BackgroundBoard) => "background board",
                var other => other,
            });
        if (GameplayManager.Instance?.Data is { } pass)
        {
            int colored = pass.elementColors.Count(c => c >= 0);
            MostColored = Math.Max(MostColored, pass.elementColors.Length == 0 ? 0 : colored / (double)pass.elementColors.Length);
            if (pass.IsCompleteColoring && !pass.isDone) Count(pass.Stickers.Count == 0 ? "all colored" : pass.bgOrder == 0 ? "stickered" : "ready to save");
        }
        if (GameplayManager.Instance?.Data is { isDone: true } done)
        {
            Count("done");
            Finished.Add(GameplayManager.Instance.PassPicture);
        }
    }

    private void Count(string screen) => Visits[screen] = Visits.GetValueOrDefault(screen) + 1;

    public void Dispose()
    {
        // The network's event thread ends with it.
        foreach (var admob in Runtime.FindAll<AdsAdmob>().ToList()) admob.Network?.Dispose();
        Host.Dispose();
        houseServer.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

/// <summary>A soak step that went wrong, with everything needed to replay it.</summary>
internal sealed class SoakFailure(SoakDriver run, string problem) : Exception(
    $"Soak seed {run.Seed} failed at step {run.StepNumber}: {problem}{Environment.NewLine}" +
    $"Replay: SOAK_SEED={run.Seed} SOAK_TOUCHES={run.StepNumber} dotnet test tests/ColoringBook.Tests --filter Soak{Environment.NewLine}" +
    $"Last actions:{Environment.NewLine}{run.RecentActions}{Environment.NewLine}Last log lines:{Environment.NewLine}{string.Join(Environment.NewLine, run.Log.Tail)}");
