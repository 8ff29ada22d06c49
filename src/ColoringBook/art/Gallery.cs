using ColoringBook.Art;
using ColoringBook.Audio;
using ColoringBook.Authoring;
using Engine;
using SkiaSharp;
using ImageType = Engine.UI.ImageType;
using Vector2 = System.Numerics.Vector2;

namespace ColoringBook.Art;

/// <summary>
/// Writes every page (blank and preset), thumbnail, sticker, background, icon and screen art as PNG,
/// plus one contact sheet per kind, without opening a window.
/// </summary>
public static class Gallery
{
    public static int Run(string outputDir, string dataDir)
    {
        Directory.CreateDirectory(outputDir);
        using var game = new GalleryGame();
        var host = game.Host;
        GameSetup.Install(host.Runtime);
        KeepPicturesInDataFolder(host);
        ColoringBook.Authoring.AdsConfig.SwitchOff(host.Runtime.Resources);
        // The platform stand-ins answer at once, so the tour is driven by frames alone.
        host.Runtime.Resources.RegisterAsset(PlatformSdkSettings.AssetName, () => new PlatformSdkSettings { dependencyCheckDelayMs = 0, tokenDelayMs = 0 });
        var catalog = GameSources.Instance;
        if (catalog == null) { Log.Error("The catalog is missing; nothing to render."); return 1; }
        var palette = catalog.FillColors.Select(c => c.ToSkColor()).ToArray();
        var backgrounds = catalog.backgroundFiles.Select(f => RenderFile(f, 1000)).ToArray();
        var blank = new List<(string, SKBitmap)>();
        var preset = new List<(string, SKBitmap)>();
        var thumbs = new List<(string, SKBitmap)>();
        foreach (var list in catalog.ListColoringObjects)
        foreach (var picture in list.coloringObjects)
        {
            var page = PageLibrary.Get(picture.file);
            var g = page.Geometry;
            var colors = picture.defaultColor.elementColors
                .Select(i => i >= 0 && i < palette.Length ? (SKColor?)palette[i] : null).ToArray();
            int bg = picture.defaultColor.bgOrder;
            var bgImage = bg >= 0 && bg < backgrounds.Length ? backgrounds[bg] : null;
            var raster = PageRaster.Render(g, 0.5f);
            var caption = $"{picture.objName}{(picture.locked ? " (locked)" : "")} - {g.Regions.Count}";
            var file = Slug(list.listName + "-" + picture.objName);
            blank.Add((caption, Save(PagePreview.Compose(g, raster, new SKColor?[g.Regions.Count], null), outputDir, "pages", file + "-blank")));
            preset.Add((caption, Save(PagePreview.Compose(g, raster, colors, bgImage), outputDir, "pages", file + "-preset")));
            var small = PageRaster.Render(g, PageTemplates.ThumbnailScale, checkers: false);
            thumbs.Add((caption, Save(PagePreview.Compose(g, small, colors, bgImage), outputDir, "thumbnails", file)));
        }
        var stickers = catalog.stickerFiles.Select((f, i) => ($"{i}", Save(RenderFile(f, 256), outputDir, "stickers", $"sticker{i:00}"))).ToList();
        var bgs = backgrounds.Select((b, i) => ($"{i}", Save(b, outputDir, "backgrounds", $"background{i}"))).ToList();
        var icons = Files("Art/Icons").Select(f => (Path.GetFileNameWithoutExtension(f), Save(OnDisc(RenderFile(f, 128)), outputDir, "icons", Path.GetFileNameWithoutExtension(f)))).ToList();
        var ui = Files("Art/Ui").Select(f => (Path.GetFileNameWithoutExtension(f), Save(RenderFile(f, 512), outputDir, "ui", Path.GetFileNameWithoutExtension(f)))).ToList();
        Sheet(outputDir, "sheet-pages-blank", blank, 420, 6);
        Sheet(outputDir, "sheet-pages-preset", preset, 420, 6);
        Sheet(outputDir, "sheet-thumbnails", thumbs, 300, 6);
        Sheet(outputDir, "sheet-stickers", stickers, 160, 10);
        Sheet(outputDir, "sheet-backgrounds", bgs, 400, 3);
        Sheet(outputDir, "sheet-icons", icons, 128, 12);
        Sheet(outputDir, "sheet-ui", ui, 300, 4);
        var screens = Screens(host, outputDir);
        screens.AddRange(AdScreens(outputDir));
        screens.AddRange(ToolkitScreens(outputDir));
        screens.AddRange(EasyColoringScreens(outputDir));
        host.Runtime.MakeCurrent();
        Sheet(outputDir, "sheet-screens", screens, 640, 2);
        WriteSounds(outputDir);
        Console.WriteLine($"Gallery written to {Path.GetFullPath(outputDir)}");
        return 0;
    }

    /// <summary>
    /// Every step of the game as the headless host draws it, reached through real taps and strokes: home, loading,
    /// the first collection browser, a whole coloring pass with its boards and dialogs, the completion, the
    /// collection browser showing the finished picture, and the parental gate just opened and with a digit typed.
    /// </summary>
    private static List<(string, SKBitmap)> Screens(HeadlessHost host, string outputDir) =>
        Tour(host, "screen tour", outputDir, (play, Shot, shots) =>
        {
            Shot("home");
            play.Tap("Play Button");
            play.WaitFor(() => play.TryFind("Load Scene Panel") != null);
            Shot("loading");
            play.WaitForScene(Scenes.ColoringMode);
            play.WaitSeconds(0.6);
            Shot("collection-first");
            play.Tap("Car 1");
            play.WaitForScene(Scenes.ColoringMode);
            play.WaitSeconds(0.8);
            Shot("toolbar");
            var data = ColoringMode.GameplayManager.Instance!.Data!;
            int first = play.StartNextRegion();
            play.WaitSeconds(0.3);
            play.Tap("Color 0");
            play.WaitSeconds(0.2);
            Shot("color-board");
            play.Rub(first, 0.5f);
            play.WaitSeconds(0.1);
            Shot("rubbing");
            play.Rub(first);
            play.WaitFor(() => ColoringMode.BookControl.Instance!.ColoringObject!.IsLock == false);
            var preset = GameSources.GetColoringObject("Car", "Car 1")!.defaultColor.elementColors;
            play.ColorAllRegions(i => i < preset.Length ? preset[i] : -1);
            play.PlaceStickers((0, new System.Numerics.Vector2(-300, 180)), (7, new System.Numerics.Vector2(320, -200)), (5, new System.Numerics.Vector2(60, 240)));
            Shot("sticker-board");
            play.ConfirmBoard();
            play.ChooseBackground(3);
            Shot("background-board");
            play.ConfirmBoard();
            play.WaitSeconds(0.6);
            Shot("save-ready");
            play.WaitSeconds(5.5);
            Shot("tutorial-hand");
            play.Tap("Refresh Button");
            play.WaitSeconds(0.5);
            Shot("refresh-warning");
            play.Tap("Close Button");
            play.WaitSeconds(0.3);
            play.Tap("Home Button");
            play.WaitSeconds(0.5);
            Shot("quit-warning");
            play.Tap("Close Button");
            play.WaitSeconds(0.3);
            play.Tap("Save Button");
            play.WaitSeconds(0.8);
            Shot("done");
            play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null, 10);
            play.WaitSeconds(0.6);
            Shot("collection");
            // A picture left halfway (two regions and a sticker, then home), which the browser marks beside the finished
            // one, and which comes back when it is opened again.
            play.OpenPicture("Car 2");
            play.ColorRegions(2, i => i == 0 ? 2 : 9);
            play.PlaceStickers((2, new System.Numerics.Vector2(-260, -150)));
            play.ConfirmBoard();
            play.Tap("Home Button");
            play.WaitSeconds(0.4);
            play.Tap("Ok Button");
            play.WaitForScene(Scenes.Home);
            play.WaitSeconds(0.5);
            play.Tap("Play Button");
            play.WaitForScene(Scenes.ColoringMode);
            play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null);
            play.WaitSeconds(0.6);
            Shot("collection-draft");
            play.OpenPicture("Car 2");
            play.WaitSeconds(0.6);
            Shot("resume");
            Dialog.Instance.CloseAllCurrentDialogs();
            Dialog.Instance.OpenLockDialog();
            play.WaitSeconds(0.6);
            Shot("lock-dialog");
            Dialog.Instance.CloseAllCurrentDialogs();
            HouseAdScreens(host, play, Shot, name => shots.Add((name, Save(PortraitInterstitial(), outputDir, "screens", name))));
            var gate = Brix.IAP.IAPPolicyDialog.Instance;
            gate.OpenDialog(null);
            play.WaitSeconds(0.6);
            Shot("parental-gate");
            TypeOnPad(host, gate, gate.Product.ToString()[..1]);
            play.WaitSeconds(0.3);
            Shot("parental-gate-pad");
            // The grown-ups' corner after the finished car was kept as a file.
            host.Tap(gate._closeBtn!.SceneObject);
            LoadSceneManager.LoadScene(Scenes.Home);
            play.WaitForScene(Scenes.Home);
            OpenGrownUps(host, play);
            Shot("export-done");
            // The file itself, beside the screens, to look at as a family would.
            if (PictureExport.Instance.Last is { } kept)
            {
                Directory.CreateDirectory(Path.Combine(outputDir, "kept"));
                File.Copy(kept.Path, Path.Combine(outputDir, "kept", kept.FileName), overwrite: true);
            }
            _ = data;
        });

    /// <summary>
    /// Easy coloring with the keyboard: the first region filled by one tap, then, with the page zoomed onto the next
    /// one, the keyboard's ring moved by Tab and the arrows onto a color of the board.
    /// </summary>
    private static List<(string, SKBitmap)> EasyColoringScreens(string outputDir)
    {
        using var game = GalleryHost();
        var host = game.Host;
        ColoringBook.Authoring.AdsConfig.SwitchOff(host.Runtime.Resources);
        return Tour(host, "easy coloring tour", outputDir, (play, Shot, _) =>
        {
            ColoringBook.App.GrownUpSettings.EasyColoring = true;
            play.Tap("Play Button");
            play.WaitForScene(Scenes.ColoringMode);
            play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null);
            play.WaitSeconds(0.6);
            play.OpenPicture("Car 1");
            var page = ColoringMode.BookControl.Instance!.ColoringObject!;
            int first = play.StartNextRegion();
            play.Tap("Color 7");
            host.Tap(page.ListElementImages[first].SceneObject);
            play.WaitFor(() => !page.IsLock && ColoringMode.GameplayUI.Instance is { IsLockInput: false });
            play.StartNextRegion();
            var keyboard = host.Runtime.Events.Keyboard;
            for (int i = 0; i < 40 && keyboard.Focused?.Name != "Color 0"; i++) PressKey(host, Key.Tab);
            PressKey(host, Key.Down);
            PressKey(host, Key.Right);
            play.WaitSeconds(0.3);
            Shot("easy-coloring");
        });
    }

    private static void PressKey(HeadlessHost host, Key key)
    {
        host.KeyDown(key);
        host.Step();
        host.KeyUp(key);
        host.Step();
    }

    /// <summary>A game of the gallery's own, in a fresh data folder, with the platform's start-up delays taken out.</summary>
    private static GalleryGame GalleryHost()
    {
        var game = new GalleryGame();
        GameSetup.Install(game.Host.Runtime);
        game.Host.Runtime.Resources.RegisterAsset(PlatformSdkSettings.AssetName, () => new PlatformSdkSettings { dependencyCheckDelayMs = 0, tokenDelayMs = 0 });
        return game;
    }

    /// <summary>
    /// A headless game in a data folder of its own, which goes with the game: once the work its workers still have under
    /// way (a registration token, a draft) has ended, so nothing writes the folder again after it was removed.
    /// </summary>
    private sealed class GalleryGame(int width = 1920, int height = 1080) : IDisposable
    {
        public HeadlessHost Host { get; } = new(width: width, height: height);

        public void Dispose()
        {
            Host.Runtime.Queue.WaitUntilSettled(TimeSpan.FromSeconds(10));
            Host.Dispose();
        }
    }

    /// <summary>
    /// Starts the game up to its settled home screen and walks one tour over it, given a shot taker and the shots so far.
    /// A tour that cannot go on still leaves the screens it reached; the error line says where it stopped.
    /// </summary>
    private static List<(string, SKBitmap)> Tour(HeadlessHost host, string label, string outputDir,
        Action<ColoringBook.Tour.PlayDriver, Action<string>, List<(string, SKBitmap)>> walk)
    {
        var shots = new List<(string, SKBitmap)>();
        void Shot(string name) => shots.Add((name, Save(host.Screenshot().ToBitmap(), outputDir, "screens", name)));
        var play = new ColoringBook.Tour.PlayDriver(host);
        try
        {
            host.Runtime.Scenes.LoadSceneImmediately(Scenes.Init);
            play.WaitForScene(Scenes.Home);
            play.WaitSeconds(1.5);
            walk(play, Shot, shots);
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            Log.Error($"The {label} stopped after {shots.Count} screens: {e.Message}");
        }
        return shots;
    }

    /// <summary>
    /// The screens that need the ad network on, in a run of their own with the authored settings, ads that load at
    /// once and a banner: the cross-promotion strip over home, the parental gate shut after three wrong answers, the
    /// coloring screen under its banner, the card that announces an ad and the network's test interstitial in the
    /// ads' frame, the reward prompt over the finished page, and the network's test rewarded video that earns the
    /// offered picture.
    /// </summary>
    private static List<(string, SKBitmap)> AdScreens(string outputDir)
    {
        using var game = GalleryHost();
        var host = game.Host;
        Brix.Ads.AdmobConfig Config()
        {
            var config = AdsConfig.Authored();
            config.useBannerAd = true;
            config.autoShowBanner = true;
            config.inter_interval = 0;
            config.rv_interval = 0;
            foreach (var format in new[] { config.network.Banner, config.network.Interstitial, config.network.Rewarded, config.network.RewardedInterstitial })
                format.LoadDelayMs = 0;
            config.network.InitializeDelayMs = 0;
            return config;
        }
        host.Runtime.Resources.RegisterAsset(Brix.Ads.AdmobConfig.AssetNameIOS, Config);
        host.Runtime.Resources.RegisterAsset(Brix.Ads.AdmobConfig.AssetNameAndroid, Config);
        // The house network's screens are drawn with a made-up ad further on; this run talks to no house-ad server.
        host.Runtime.Resources.RegisterAsset(Brix.Ads.House.QuorAdsConfig.AssetName, () => new Brix.Ads.House.QuorAdsConfig { isBlockAds = true });
        return Tour(host, "ad screen tour", outputDir, (play, Shot, shots) =>
        {
            // No scene of the game places the strip; this is where a home screen would carry it.
            var strip = LoadSource.LoadPrefab(CrossPromoTemplate.TemplateName)?.Instantiate();
            play.WaitSeconds(0.3);
            Shot("cross-promo");
            SceneObject.Destroy(strip);

            var gate = Brix.IAP.IAPPolicyDialog.Instance;
            gate.OpenDialog(null);
            play.WaitSeconds(0.4);
            while (gate.IsOpen)
            {
                TypeOnPad(host, gate, (gate.Product + 1).ToString());
                host.Tap(gate.Key(Brix.IAP.PadKey.Ok)!.SceneObject);
                play.WaitFor(() => !gate.IsJudging, 2);
                play.WaitSeconds(0.1);
            }
            gate.OpenDialog(null);
            play.WaitSeconds(0.4);
            Shot("parental-gate-locked");
            play.WaitSeconds(3);
            var popup = Brix.Ads.RewardInterstitialPopup.Instance;
            popup.OpenDialog(null, "Sticker");
            play.WaitSeconds(1.3);
            Shot("reward-inter-popup");
            host.Tap(popup._closeBtn!.SceneObject);
            play.WaitSeconds(0.2);

            play.Tap("Play Button");
            play.WaitForScene(Scenes.ColoringMode);
            play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null);
            play.WaitSeconds(0.5);
            // The first picture of a run opens without an ad; the banner comes up over its page.
            play.OpenPicture("Car 1");
            play.WaitFor(() => play.TryFind("Strip") != null, 5);
            play.WaitSeconds(0.5);
            Shot("banner");
            int first = play.StartNextRegion();
            play.WaitSeconds(0.3);
            Shot("banner-color-board");
            play.Rub(first);
            play.WaitFor(() => ColoringMode.BookControl.Instance!.ColoringObject!.IsLock == false);
            // Once the child has colored, the next picture is announced by the ads' card, then its interstitial.
            play.Tap("Collection Button");
            play.WaitSeconds(0.6);
            play.OpenPicture("Car 4");
            var overlay = Brix.Ads.AdsManager.Instance.GetComponent<Brix.Ads.TestAdOverlay>()!;
            play.WaitFor(() => Brix.Ads.AdsManager.IsFullScreenAdShowing, 5);
            play.WaitSeconds(0.4);
            Shot("ad-coming");
            play.WaitFor(() => overlay.Current != null, 5);
            play.WaitSeconds(1);
            Shot("network-interstitial");
            play.WatchTestAd(toEnd: false);
            play.WaitFor(() => play.TryFind("Strip") != null, 5);
            int next = play.StartNextRegion();
            play.Rub(next);
            play.WaitFor(() => ColoringMode.BookControl.Instance!.ColoringObject!.IsLock == false);
            play.FinishPicture();
            play.WaitForRewardPrompt(ColoringMode.GameplayManager.CompletionPause + 1);
            play.WaitSeconds(0.3);
            Shot("reward-prompt");
            play.AnswerRewardPrompt(accept: true);
            play.WaitFor(() => overlay.Current != null, 5);
            play.WaitSeconds(6);
            Shot("network-rewarded");
            play.WatchTestAd(toEnd: true);
            play.WaitForScene(Scenes.ColoringMode);
            play.WaitSeconds(1);
            Shot("reward-earned");
        });
    }

    /// <summary>
    /// The toolkit pieces no menu opens, each in a game of its own: touch bursts on the home screen, the offline
    /// overlay, the mascot's cheering sheet frame by frame, and the drag-targets example with a shape on the way.
    /// </summary>
    private static List<(string, SKBitmap)> ToolkitScreens(string outputDir)
    {
        using var game = GalleryHost();
        var host = game.Host;
        ColoringBook.Authoring.AdsConfig.SwitchOff(host.Runtime.Resources);
        KeepPicturesInDataFolder(host);
        return Tour(host, "toolkit screens", outputDir, (play, Shot, shots) =>
        {
            // Three fingers in a row, a moment apart, so the bursts show at different ages.
            foreach (var (x, y) in new[] { (420f, 620f), (980f, 380f), (1500f, 700f) })
            {
                host.Tap(new System.Numerics.Vector2(x, y));
                host.Step(4);
            }
            Shot("touch-burst");
            play.WaitSeconds(2.5);

            OpenGrownUps(host, play);
            Shot("grown-ups");
            Dialog.Instance.CloseAllCurrentDialogs();

            // No screen on the child's way places the overlay; the example scene does, so it is placed here by hand.
            Resources.Load<Template>(InternetCheckerTemplate.TemplateName)?.Instantiate();
            host.Step();
            host.Runtime.App.InternetReachability = NetworkReachability.NotReachable;
            InternetCheckerCanvas.Instance?.Start_CheckConnection();
            play.WaitSeconds(0.3);
            Shot("offline-overlay");
            host.Runtime.App.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            InternetCheckerCanvas.Instance?.Start_CheckConnection();

            SheetBoard();
            play.WaitSeconds(0.2);
            Shot("sprite-sheet");

            host.Runtime.Scenes.LoadSceneImmediately(DragTargetsScene.SceneName);
            play.WaitSeconds(0.5);
            var heart = play.Find("Heart");
            var ball = play.Find("Ball");
            var game = host.Runtime.FindAll<DragTargetsExample>().Single();
            var from = host.ScreenPositionOf(ball);
            var to = new System.Numerics.Vector2(960 + DragTargetsScene.Shapes[2].Spot.X, 540 + DragTargetsScene.Shapes[2].Spot.Y);
            Drag(host, from, to, 12, release: true);
            from = host.ScreenPositionOf(heart);
            Drag(host, from, from + (new System.Numerics.Vector2(960, 540) + DragTargetsScene.Shapes[1].Spot - from) * 0.6f, 12, release: false);
            Shot("drag-targets");
            _ = game;
        });
    }

    /// <summary>The games of the gallery keep their pictures in their own data folder, which goes with them.</summary>
    private static void KeepPicturesInDataFolder(HeadlessHost host) =>
        PictureExport.Instance.Folder = Path.Combine(host.Runtime.App.DataPath, "Pictures", PicturesFolder.SubFolder);

    /// <summary>From the home screen: the grown-ups' button, the right answer on the gate's pad, and the corner open.</summary>
    private static void OpenGrownUps(HeadlessHost host, ColoringBook.Tour.PlayDriver play)
    {
        play.Tap("Grown-ups Button");
        play.WaitSeconds(0.4);
        var gate = Brix.IAP.IAPPolicyDialog.Instance;
        TypeOnPad(host, gate, gate.Product.ToString());
        host.Tap(gate.Key(Brix.IAP.PadKey.Ok)!.SceneObject);
        play.WaitFor(() => GrownUpsCorner.Open != null, 3);
        play.WaitSeconds(0.7);
    }

    /// <summary>Types <paramref name="digits"/> on the parental gate's pad through real taps.</summary>
    private static void TypeOnPad(HeadlessHost host, Brix.IAP.IAPPolicyDialog gate, string digits)
    {
        foreach (var digit in digits) host.Tap(gate.Key((Brix.IAP.PadKey)(digit - '0'))!.SceneObject);
    }

    /// <summary>Presses, moves in steps and (optionally) lets go, a frame per step.</summary>
    private static void Drag(HeadlessHost host, System.Numerics.Vector2 from, System.Numerics.Vector2 to, int steps, bool release)
    {
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.PointerMove(System.Numerics.Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        if (!release) return;
        host.PointerUp();
        host.Step();
    }

    /// <summary>A board over the home screen with every frame of the cheering sheet in a row and the mascot cheering big.</summary>
    private static void SheetBoard()
    {
        var sheet = Resources.Load<AnimationSheet.SpriteSheetSO>(MascotSheet.AssetName)!;
        var canvas = Ui.Canvas("Sheet Board", 5000);
        Ui.Image(Ui.Fill("Cream", canvas.Transform), null, Ui.Cream);
        var title = Ui.Node("Title", canvas.Transform, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(1400, 100));
        Ui.Text(title, "Tovvik cheers", 72, Color.FromHex("#3D8BF0"));
        for (int i = 0; i < sheet.listSprites.Length; i++)
        {
            var cell = Ui.Node($"Frame {i}", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(-735 + i * 210, 250), new Vector2(200, 200));
            Ui.Image(cell, ArtLibrary.Sprite("Ui/card", 200, new System.Numerics.Vector4(40, 40, 40, 40)), raycast: false).type = ImageType.Sliced;
            Ui.Image(Ui.Fill("Sprite", cell.Transform, 6), sheet.listSprites[i], raycast: false);
        }
        var big = Ui.Node("Cheer", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(520, 520));
        var image = Ui.Image(big, null, raycast: false);
        // The top of the leap, with the sparkles.
        image.sprite = sheet.listSprites[4];
    }

    /// <summary>
    /// The house-ad screens with a made-up ad: the landscape interstitial, the rewarded video playing, its stop popup,
    /// and the portrait interstitial on a portrait screen of its own.
    /// </summary>
    private static void HouseAdScreens(HeadlessHost host, ColoringBook.Tour.PlayDriver play, Action<string> shot, Action<string> portraitShot)
    {
        var asset = SampleAd(play);
        var inter = Brix.Ads.Format.HouseAdScreensFactory.Create<Brix.Ads.Format.InterstitialsAdsFormat>(HouseAdTemplates.InterstitialLandscape);
        inter.Show("gallery", asset, null);
        play.WaitSeconds(1.2);
        shot("house-interstitial-landscape");
        play.WaitSeconds(4.2);
        inter.CloseAds();
        Engine.SceneObject.Destroy(inter.SceneObject);

        var reward = Brix.Ads.Format.HouseAdScreensFactory.Create<Brix.Ads.Format.VideoRewardAdsFormat>(HouseAdTemplates.RewardLandscape);
        reward.Show("gallery", asset, null);
        var player = reward.bannerVideo_VideoPlayer!;
        if (asset.FullPathVideoClip.Length > 0 && !InRealTime(host, () => player.Frame >= 30 || player.Error != null, 20))
            Log.Error("The sample ad's video did not play in time; the screen shows without it.");
        shot("house-reward-video");
        play.WaitFor(() => reward.State == Brix.Ads.Format.RewardVideoState.Closeable, 10);
        reward.CloseAds();
        play.WaitSeconds(0.3);
        shot("house-reward-stop-popup");
        reward.StopAds();
        reward.Show("gallery", asset, null);
        play.WaitSeconds(30.5);
        shot("house-reward-complete");
        reward.CloseAds();
        Engine.SceneObject.Destroy(reward.SceneObject);
        portraitShot("house-interstitial-portrait");
        host.Runtime.MakeCurrent();
    }

    /// <summary>The sample ad, with a still of its video when ffmpeg can decode it.</summary>
    private static Brix.Ads.House.AdAsset SampleAd(ColoringBook.Tour.PlayDriver play)
    {
        var video = Brix.Ads.Format.SampleHouseAd.FindVideo(AppContext.BaseDirectory, Directory.GetCurrentDirectory()) ?? "";
        Texture? still = null;
        if (video.Length > 0)
        {
            var probe = new Engine.SceneObject("Video Still");
            var player = probe.AddComponent<Brix.Ads.Format.VideoPlayer>();
            player.Url = video;
            player.Play();
            if (InRealTime(play.Host, () => player.Frame >= 36 || player.Error != null, 20) && player.Error == null) still = player.Texture;
            var ad = Brix.Ads.Format.SampleHouseAd.Build(video, still);
            Engine.SceneObject.Destroy(probe);
            return ad;
        }
        Log.Error("The sample house ad's video is not under tools/HouseAdServer/media; its screens show the game's own art.");
        return Brix.Ads.Format.SampleHouseAd.Build("", null);
    }

    /// <summary>
    /// Steps frames at the pace of real time until <paramref name="condition"/> holds, for at most
    /// <paramref name="seconds"/>: a video decodes on workers in real time, so frames stepped faster would leave it behind.
    /// </summary>
    private static bool InRealTime(HeadlessHost host, Func<bool> condition, double seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(TimeSpan.FromSeconds(host.FrameStep));
            host.Step();
        }
        return true;
    }

    /// <summary>The portrait interstitial, drawn on a portrait screen by an engine of its own.</summary>
    private static SKBitmap PortraitInterstitial()
    {
        using var game = new GalleryGame(1080, 1920);
        var portrait = game.Host;
        portrait.Runtime.MakeCurrent();
        GameSetup.Install(portrait.Runtime);
        ColoringBook.Authoring.AdsConfig.SwitchOff(portrait.Runtime.Resources);
        var play = new ColoringBook.Tour.PlayDriver(portrait);
        var asset = SampleAd(play);
        var inter = Brix.Ads.Format.HouseAdScreensFactory.Create<Brix.Ads.Format.InterstitialsAdsFormat>(HouseAdTemplates.InterstitialPortrait);
        inter.Show("gallery", asset, null);
        play.WaitSeconds(5.5);
        return portrait.Screenshot().ToBitmap();
    }

    /// <summary>Every sound and music track as a WAV file, to listen to, decoded from the files the game ships.</summary>
    private static void WriteSounds(string outputDir)
    {
        var folder = Path.Combine(outputDir, "sounds");
        Directory.CreateDirectory(folder);
        foreach (var name in SoundLibrary.AllNames)
        {
            var clip = SoundLibrary.LoadClip(Runtime.Current.Resources, name);
            if (clip == null) continue;
            using var file = File.Create(Path.Combine(folder, name + ".wav"));
            AudioFiles.WriteWav(file, clip);
        }
    }

    private static IEnumerable<string> Files(string folder)
    {
        var dir = Path.Combine(Runtime.Current.Resources.ResourcesFolder, folder);
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.svg").OrderBy(f => f, StringComparer.Ordinal).Select(f => folder + "/" + Path.GetFileName(f))
            : Enumerable.Empty<string>();
    }

    private static SKBitmap RenderFile(string file, int width)
    {
        var text = Runtime.Current.Resources.LoadText(file);
        if (text == null) { Log.Error($"{file} is missing."); return new SKBitmap(width, width); }
        try { return SvgRaster.Render(text, width, file).ToBitmap(); }
        catch (InvalidDataException e) { Log.Error(e.Message); return new SKBitmap(width, width); }
    }

    /// <summary>Icons are white glyphs made for colored buttons; show them on one.</summary>
    private static SKBitmap OnDisc(SKBitmap glyph)
    {
        var b = new SKBitmap(glyph.Width, glyph.Height);
        using var c = new SKCanvas(b);
        c.Clear(SKColors.Transparent);
        using var disc = new SKPaint { Color = SKColor.Parse("#3A7BD5"), IsAntialias = true };
        c.DrawCircle(b.Width / 2f, b.Height / 2f, b.Width / 2f, disc);
        using var img = SKImage.FromBitmap(glyph);
        c.DrawImage(img, 0, 0, new SKSamplingOptions(SKFilterMode.Linear));
        return b;
    }

    private static SKBitmap Save(SKBitmap b, string dir, string kind, string name)
    {
        var folder = Path.Combine(dir, kind);
        Directory.CreateDirectory(folder);
        using var data = b.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), data.ToArray());
        return b;
    }

    private static void Sheet(string dir, string name, List<(string, SKBitmap)> tiles, int width, int columns)
    {
        using var sheet = PagePreview.ContactSheet(tiles, width, columns);
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), data.ToArray());
    }

    private static string Slug(string s) => string.Concat(s.Select(ch => char.IsLetterOrDigit(ch) ? char.ToLowerInvariant(ch) : '-'));

}
