using ColoringBook.App;
using ColoringBook.Tour;
using ColoringMode;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Coloring;

/// <summary>The game played with the keyboard, and easy coloring: one tap fills the region the page shows.</summary>
public class KeyboardPlayTests
{
    /// <summary>Presses keys as a child at a keyboard would, one at a time, looking at where the ring is.</summary>
    private sealed class Keys(PlayDriver play)
    {
        private HeadlessHost Host => play.Host;

        public string? Focused => Host.Runtime.Events.Keyboard.Focused?.Name;

        public void Press(Key key, bool shift = false)
        {
            if (shift) Host.KeyDown(Key.Shift);
            Host.KeyDown(key);
            Host.Step();
            Host.KeyUp(key);
            if (shift) Host.KeyUp(Key.Shift);
            Host.Step();
        }

        /// <summary>Tabs until the ring is on <paramref name="name"/>; fails when it never gets there.</summary>
        public void TabTo(string name)
        {
            for (int i = 0; i < 80 && Focused != name; i++) Press(Key.Tab);
            if (Focused != name)
            {
                var reachable = string.Join(", ", Host.Runtime.Events.Keyboard.Reachable().Select(o => o.Name));
                throw new InvalidOperationException($"Tab never reached '{name}'; reachable: {reachable}.");
            }
        }

        public void Choose(string name)
        {
            TabTo(name);
            Press(Key.Enter);
        }
    }

    private static List<string> Reachable(GameTestHost game) => game.Runtime.Events.Keyboard.Reachable().Select(o => o.Name).ToList();

    [Fact]
    public void With_easy_coloring_a_whole_picture_is_finished_from_the_title_screen_with_key_presses_only()
    {
        using var game = new GameTestHost();
        var play = new PlayDriver(game.Host);
        var keys = new Keys(play);
        game.Runtime.Scenes.LoadSceneImmediately(Authoring.Scenes.Init);
        play.WaitForScene(Authoring.Scenes.Home);
        GrownUpSettings.EasyColoring = true;

        keys.Choose("Play Button");
        play.WaitForScene(Authoring.Scenes.ColoringMode);
        play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null);
        play.WaitSeconds(0.5);
        // A new screen starts without the ring: the first key shows it on the largest element, a picture.
        Assert.Null(keys.Focused);
        keys.Press(Key.Down);
        Assert.NotNull(play.Find(keys.Focused!).GetComponent<CollectionPicture>());
        keys.Choose("Car 1");
        play.WaitForScene(Authoring.Scenes.ColoringMode);
        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });

        var data = GameplayManager.Instance!.Data!;
        var chosen = new int[data.elementColors.Length];
        while (!data.IsCompleteColoring)
        {
            int order = data.GetNotColoringYetElement;
            keys.Choose("Coloring Button");
            play.WaitFor(() => ColorBoard.Instance is { IsShow: true, IsLockInput: false } && Reachable(game).Contains("Pencil Area"));
            // The arrows walk the palette: right of color 0 is color 1.
            keys.TabTo("Color 0");
            keys.Press(Key.Right);
            Assert.Equal("Color 1", keys.Focused);
            chosen[order] = (order * 3 + 1) % GameSources.Instance!.FillColors.Length;
            keys.Choose($"Color {chosen[order]}");
            keys.Choose("Pencil Area");
            Assert.Equal(chosen[order], data.elementColors[order]);
            play.WaitFor(() => BookControl.Instance!.ColoringObject!.IsLock == false && GameplayUI.Instance is { IsLockInput: false });
        }
        Assert.DoesNotContain("Coloring Button", Reachable(game));

        keys.Choose("Sticker Button");
        var stickers = game.Runtime.FindAll<StickerBoard>().Single();
        play.WaitFor(() => stickers is { IsShow: true, IsLockInput: false, IsListMoving: false });
        keys.Choose("Item 2");
        keys.Choose("Sticker Area");
        Assert.Equal(2, Assert.Single(data.Stickers).id);
        keys.Choose("Next Button");
        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });

        keys.Choose("Background Button");
        var backgrounds = game.Runtime.FindAll<BackgroundBoard>().Single();
        play.WaitFor(() => backgrounds is { IsShow: true, IsLockInput: false });
        // The last background sits below the board's view: the list scrolls it in, and stops its own scroll to the top.
        keys.Choose("Item 8");
        Assert.Equal(8, data.bgOrder);
        keys.Choose("Next Button");
        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });

        keys.Choose("Save Button");
        Assert.True(data.isDone);
        play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null, 6);
        var stored = LocalDataManager.Instance.userData.GetColoringObjectData("Car", "Car 1")!;
        Assert.Equal(chosen, stored.elementColors);
        Assert.Equal(8, stored.bgOrder);
        Assert.Single(stored.Stickers);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void One_tap_fills_the_zoomed_region_only_while_easy_coloring_is_on()
    {
        using var game = new GameTestHost();
        var play = new PlayDriver(game.Host);
        play.ToFirstCollection();
        play.OpenPicture("Car 1");
        var data = GameplayManager.Instance!.Data!;
        int order = play.StartNextRegion();
        var area = play.Find("Pencil Area");
        var region = BookControl.Instance!.ColoringObject!.ListElementImages[order].SceneObject;

        play.Host.Tap(play.Host.ScreenPositionOf(region));
        play.WaitSeconds(0.3);
        Assert.Equal(-1, data.elementColors[order]);
        Assert.DoesNotContain(area.Name, Reachable(game));

        // Switched on by a grown-up while the region waits: the next tap fills it, as a finished rub does.
        GrownUpSettings.EasyColoring = true;
        Assert.Contains(area.Name, Reachable(game));
        play.Tap("Color 4");
        play.Host.Tap(play.Host.ScreenPositionOf(region));
        Assert.Equal(4, data.elementColors[order]);
        Assert.Equal(4, LocalDataManager.Instance.Drafts.Find("Car", "Car 1")!.elementColors[order]);
        play.WaitFor(() => BookControl.Instance!.ColoringObject!.IsLock == false && GameplayUI.Instance is { IsLockInput: false });
        Assert.Equal(GameSources.Instance!.RegionColor(4), region.GetComponent<Image>()!.color);
        Assert.DoesNotContain(area.Name, Reachable(game));

        // Off again: a tap on the next region does nothing more than start the pencil.
        GrownUpSettings.EasyColoring = false;
        int next = play.StartNextRegion();
        play.Host.Tap(play.Host.ScreenPositionOf(BookControl.Instance!.ColoringObject!.ListElementImages[next].SceneObject));
        play.WaitSeconds(0.3);
        Assert.Equal(-1, data.elementColors[next]);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Escape_closes_the_top_dialog_asks_before_leaving_a_picture_and_does_nothing_at_home()
    {
        using var game = new GameTestHost();
        var play = new PlayDriver(game.Host);
        var keys = new Keys(play);
        game.Runtime.Scenes.LoadSceneImmediately(Authoring.Scenes.Init);
        play.WaitForScene(Authoring.Scenes.Home);
        keys.Press(Key.Escape);
        play.WaitSeconds(0.5);
        Assert.Equal(Authoring.Scenes.Home, game.Runtime.Scenes.ActiveScene.Name);
        Assert.False(Dialog.IsAnyOpen);

        play.Tap("Play Button");
        play.WaitForScene(Authoring.Scenes.ColoringMode);
        play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null);
        play.WaitSeconds(0.5);
        // The first browser cannot be closed: there is no picture behind it.
        keys.Press(Key.Escape);
        Assert.True(Dialog.IsAnyOpen);

        play.OpenPicture("Car 1");
        keys.Press(Key.Escape);
        play.WaitSeconds(0.4);
        var warning = play.Find(Dialog.WarningDialogName).GetComponent<WarningDialog>()!;
        Assert.Equal(WarningDialog.BackTitle, warning.titleText!.text);
        // Only the question can be reached while it is open.
        Assert.Equal(new[] { "Close Button", "Ok Button" }, Reachable(game));
        // Escape presses the close button as a tap does: through the button, with its click.
        int clicks = 0;
        CustomButton.OnClickBtn += () => clicks++;
        keys.Press(Key.Escape);
        Assert.Equal(1, clicks);
        play.WaitSeconds(0.3);
        Assert.False(Dialog.IsAnyOpen);
        Assert.Equal(Authoring.Scenes.ColoringMode, game.Runtime.Scenes.ActiveScene.Name);

        play.Tap("Collection Button");
        play.WaitSeconds(0.5);
        keys.Press(Key.Escape);
        play.WaitSeconds(0.3);
        Assert.False(Dialog.IsAnyOpen);
        Assert.NotNull(GameplayManager.Instance!.Data);
        Assert.Empty(game.Errors);
    }
}
