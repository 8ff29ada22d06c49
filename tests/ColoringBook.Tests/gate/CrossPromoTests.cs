/*
 * Runs the strip of promoted apps on a headless host and follows a tap from an icon through the
 * parental gate to the launcher. A fake launcher stands behind AppLauncher.Current and lists what
 * was opened, in order, so the tests can tell an installed app from a store page and see when
 * nothing opened at all. PromoHost registers the templates and settings first, because loading the
 * strip and opening the gate depend on them.
 */
using ColoringBook.Authoring;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Gate;

public class CrossPromoTests
{
    /// <summary>A launcher with a set of installed packages that records what it opened.</summary>
    private sealed class FakeLauncher : IAppLauncher
    {
        public readonly HashSet<string> Installed = new();
        public readonly List<string> Opened = new();
        /// <summary>
        /// Makes the lookup throw before the installed set is consulted, which differs from an
        /// answer of "not installed".
        /// </summary>
        public bool FailLookups;

        public bool TryOpenInstalledApp(string packageName)
        {
            if (FailLookups) throw new InvalidOperationException("The package lookup failed.");
            if (!Installed.Contains(packageName)) return false;
            // The prefix keeps apps apart from addresses in the one list, so the order across both
            // kinds can be checked.
            Opened.Add("app:" + packageName);
            return true;
        }

        public void OpenUrl(string url) => Opened.Add(url);
    }

    /// <summary>
    /// Its property initializers run before the constructor body, so the log and the launcher
    /// already exist when the host is built.
    /// </summary>
    private sealed class PromoHost : IDisposable
    {
        public PromoHost()
        {
            Host = new HeadlessHost(contentRoot: AppContext.BaseDirectory, log: Lines);
            Host.Runtime.Resources.RegisterTemplate(CrossPromoTemplate.TemplateName, CrossPromoTemplate.Build);
            Host.Runtime.Resources.RegisterTemplate(Brix.IAP.IAPPolicyDialog.TemplateName, ParentalGateTemplate.Build);
            // The gate speaks when it opens.
            Host.Runtime.Resources.RegisterTemplate(ColoringBook.Audio.AudioPlayer.TemplateName, AudioPlayerTemplate.Build);
            Host.Runtime.Resources.RegisterAsset(CrossPromoSettings.AssetName, () => new CrossPromoSettings { storeHost = "https://store.test/" });
            // Current is static and taps reach the launcher through it, so each host puts its own
            // fake there.
            AppLauncher.Current = Launcher;
            Strip = LoadSource.LoadPrefab(CrossPromoTemplate.TemplateName)!.Instantiate().GetComponent<CrossPromo>()!;
            Host.Step();
            Texture.WaitForDeferred();
        }

        public HeadlessHost Host { get; }
        public MemoryLogSink Lines { get; } = new();
        public FakeLauncher Launcher { get; } = new();
        public CrossPromo Strip { get; }
        public ItemCrossPromo Item(int i) => Strip.content!.GetChild(i).SceneObject.GetComponent<ItemCrossPromo>()!;
        /// <summary>Taps icon <paramref name="i"/> and answers the parental gate that it opens rightly.</summary>
        public void Tap(int i)
        {
            TapOnly(i);
            var gate = Brix.IAP.IAPPolicyDialog.Instance;
            Assert.True(gate.IsOpen, "a tap on an icon must ask the parental gate first");
            Host.StepSeconds(0.3);
            Texture.WaitForDeferred();
            GateTyping.Answer(Host, gate);
        }

        /// <summary>
        /// Leaves the gate open and unanswered, for tests of what happens before or without a right
        /// answer.
        /// </summary>
        public void TapOnly(int i) => Host.Tap(Strip.content!.GetChild(i).SceneObject);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Items_take_the_icons_in_order_and_read_their_package_from_the_sprite_name()
    {
        using var p = new PromoHost();
        for (int i = 0; i < p.Strip.icons.Length; i++)
        {
            Assert.Same(p.Strip.icons[i], p.Item(i).icon!.sprite);
            Assert.Equal(CrossPromoTemplate.Apps[i].Package, p.Item(i).packageName);
        }
    }

    /// <summary>
    /// The list of opened things grows over three taps: the app, then the page because the app is
    /// gone, then the page again because the lookup throws. The exception must not keep the store
    /// page from opening.
    /// </summary>
    [Fact]
    public void A_tap_opens_the_installed_app_and_after_it_is_gone_or_the_lookup_fails_its_store_page()
    {
        using var p = new PromoHost();
        string package = p.Item(0).packageName;
        p.Launcher.Installed.Add(package);
        p.Tap(0);
        Assert.Equal(new[] { "app:" + package }, p.Launcher.Opened);

        p.Launcher.Installed.Clear();
        p.Tap(0);
        p.Launcher.FailLookups = true;
        p.Tap(0);
        string page = $"https://store.test/store/apps/details?id={package}";
        Assert.Equal(new[] { "app:" + package, page, page }, p.Launcher.Opened);
    }

    [Fact]
    public void A_tap_alone_opens_nothing_and_a_wrong_answer_or_closing_the_gate_leaves_nothing_open()
    {
        using var p = new PromoHost();
        p.Launcher.Installed.Add(p.Item(0).packageName);
        p.TapOnly(0);
        // Gives anything delayed time to run, so an opening that did not wait for the answer would
        // show up.
        p.Host.StepSeconds(5);
        Assert.Empty(p.Launcher.Opened);
        var gate = Brix.IAP.IAPPolicyDialog.Instance;
        Assert.True(gate.IsOpen);
        Texture.WaitForDeferred();
        // The gate is still open after a wrong answer, so its close button can be tapped next.
        GateTyping.Answer(p.Host, gate, right: false);
        p.Host.Tap(gate._closeBtn!.SceneObject);
        p.Host.StepSeconds(1);
        Assert.Empty(p.Launcher.Opened);
        Assert.DoesNotContain(p.Lines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Initialising_again_replaces_the_tap_action_and_a_strange_name_cannot_change_the_address()
    {
        using var p = new PromoHost();
        var odd = new Sprite(new Texture(1, 1), "x&id=other#frag");
        p.Item(1).InitItem(odd);
        // The second call must replace the first tap action; if it added another, the single tap
        // below would open the page twice.
        p.Item(1).InitItem(odd);
        p.Tap(1);
        // The sprite name is escaped into the id value: & becomes %26, = becomes %3D and # becomes
        // %23. Unescaped, it would end the id early and add a second one.
        Assert.Equal(new[] { "https://store.test/store/apps/details?id=x%26id%3Dother%23frag" }, p.Launcher.Opened);
    }

    [Fact]
    public void The_desktop_launcher_opens_nothing_and_logs_the_page_instead()
    {
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(log: log);
        Assert.IsType<LoggingAppLauncher>(AppLauncher.Current);
        var launcher = AppLauncher.Current;
        // False is the answer that sends a caller on to the store page, which this launcher writes
        // to the log.
        Assert.False(launcher.TryOpenInstalledApp("com.example.paintbox"));
        launcher.OpenUrl("https://store.test/page");
        Assert.Contains(log.Lines, l => l.Message.Contains("https://store.test/page"));
    }
}
