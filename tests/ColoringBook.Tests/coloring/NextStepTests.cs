/*
 * Checks the help a child gets when unsure what to do: the pointing hand, the ways out of the
 * browser, the refusing shake, the glowing region, and stickers that can be moved or removed. Most
 * tests open a picture through Pass and act through PlayDriver, with Drag for raw pointer
 * movement, while the interstitial test builds its game from the ads fixture. The hand tests share
 * TutorialQuiet and HandNear with GameplayFlowTests. Sticker changes are checked on the page, in
 * the live data and in the saved draft, which have to stay in step.
 */
using System.Numerics;
using Brix.Ads;
using ColoringBook.Audio;
using ColoringBook.Tests.Ads;
using ColoringBook.Tour;
using ColoringMode;
using Engine;
using static ColoringBook.Tests.Coloring.GameplayFlowTests;

namespace ColoringBook.Tests.Coloring;

/// <summary>A child is never stuck and can see what to do: the hand, the ways out, the marks and moves on the page.</summary>
public class NextStepTests
{
    /// <summary>
    /// Leaves the picture open with no tool started, so the coloring tool is the next step the hand
    /// should point at. The caller disposes the game.
    /// </summary>
    private static (GameTestHost Game, PlayDriver Play) Pass(string picture = "Car 2")
    {
        var game = new GameTestHost();
        var play = new PlayDriver(game.Host);
        play.ToFirstCollection();
        play.OpenPicture(picture);
        return (game, play);
    }

    /// <summary>
    /// The open dialog is watched for 8.3 seconds, well past the quiet wait, so the hand's absence
    /// comes from the dialog and not from too short a wait. After closing, 5.3 seconds are enough,
    /// because the closing tap starts the quiet time anew.
    /// </summary>
    [Theory]
    [InlineData("Home Button")]
    [InlineData("Refresh Button")]
    [InlineData("Collection Button")]
    public void The_hand_stays_away_while_a_dialog_is_open_and_comes_back_after_it_is_closed(string opener)
    {
        var (game, play) = Pass();
        using var _ = game;
        play.Tap(opener);
        play.WaitSeconds(TutorialQuiet + 3);
        Assert.Null(play.TryFind("Hand"));
        play.Tap("Close Button");
        play.WaitSeconds(TutorialQuiet);
        Assert.True(HandNear(game, play, "Coloring Button"));
    }

    [Fact]
    public void The_hand_never_shows_under_the_start_interstitial_and_comes_back_once_it_is_closed()
    {
        var f = new AdsFixture(c => { c.inter_interval = 0; c.rv_interval = 0; }, windowPresenter: true);
        using var _ = f;
        var play = new PlayDriver(f.Game.Host);
        play.ToFirstCollection();
        play.OpenPicture("Car 2");
        var overlay = f.Ads.GetComponent<TestAdOverlay>()!;
        play.WaitFor(() => overlay.Current != null, 5);
        // Eight looks one second apart reach beyond the five-second quiet wait while the ad is up,
        // and would also catch a hand that shows for a while and goes again.
        for (int i = 0; i < 8; i++)
        {
            play.WaitSeconds(1);
            Assert.Null(play.TryFind("Hand"));
        }
        play.WatchTestAd(toEnd: false);
        // The network tells of the close from a thread of its own.
        f.Game.RunUntil(() => !AdBreak.IsShowing);
        play.WaitSeconds(TutorialQuiet);
        Assert.True(HandNear(f.Game, play, "Coloring Button"));
    }

    [Fact]
    public void The_hand_by_the_bottom_edge_comes_from_above_and_stays_whole_in_the_window_through_its_tap()
    {
        var (game, play) = Pass();
        using var _ = game;
        play.WaitSeconds(TutorialQuiet);
        Assert.True(HandNear(game, play, "Coloring Button"));
        var hand = play.Find("Hand");
        // A vertical scale of -1 on the parent flips the hand about its fingertip, so it hangs
        // down from above. Upright, it would reach below the window for a button this low.
        Assert.Equal(-1, hand.Transform.Parent!.LocalScale.Y);
        // The hand moves as it taps, so its four corners are checked on each of 70 frames and not
        // just at rest.
        for (int frame = 0; frame < 70; frame++)
        {
            foreach (var corner in hand.RectTransform!.GetWorldCorners())
            {
                var at = Engine.UI.Canvas.WorldToScreen(hand, new Vector2(corner.X, corner.Y));
                Assert.InRange(at.X, 0, 1920);
                Assert.InRange(at.Y, 0, 1080);
            }
            game.Host.Step();
        }
    }

    [Fact]
    public void The_first_browser_has_a_way_home_and_a_browser_over_a_picture_has_its_close_button_instead()
    {
        using var game = new GameTestHost();
        var play = new PlayDriver(game.Host);
        play.ToFirstCollection();
        // This reference is used again after a trip home and back, so the test relies on the
        // browser being the same object across those scene changes.
        var dialog = GameplayManager.CollectionDialog!;
        Assert.False(dialog.closeBtn!.SceneObject.ActiveSelf);
        play.Tap("Browser Home Button");
        play.WaitForScene(Authoring.Scenes.Home);
        Assert.False(Dialog.IsAnyOpen);

        play.Tap("Play Button");
        play.WaitForScene(Authoring.Scenes.ColoringMode);
        play.WaitFor(() => Dialog.IsAnyOpen);
        play.WaitSeconds(0.5);
        play.OpenPicture("Car 1");
        play.Tap("Collection Button");
        play.WaitSeconds(0.5);
        Assert.True(dialog.closeBtn.SceneObject.ActiveSelf);
        Assert.Null(play.TryFind("Browser Home Button"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_greyed_out_tool_tapped_shakes_and_says_no_and_starts_nothing()
    {
        var (game, play) = Pass();
        using var _ = game;
        // The refusal sound can be found playing only once it is decoded, so this wait comes
        // before the tap.
        WaitForSounds();
        // With no region left to color, the coloring tool turns grey, which is the state this test
        // needs.
        play.ColorAllRegions();
        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        var tool = play.Find("Coloring Button");
        Assert.False(GameplayUI.Instance!.coloringBtn!.btn!.interactable);

        play.Tap("Coloring Button");
        // A short wait lands in the middle of the shake, when the tool is visibly tilted. After
        // NudgeTime has passed it must stand upright again, to three decimals.
        play.WaitSeconds(0.05);
        Assert.NotEqual(0, tool.Transform.LocalEulerAngles.Z, 1);
        Assert.Contains(AudioPlayer.Instance.listCurrentSound, a => a.NameClip == "nope" && a.Source.IsPlaying);
        Assert.DoesNotContain(AudioPlayer.Instance.listCurrentSound, a => a.NameClip == "buttonClick");
        play.WaitSeconds(GameplayUI.NudgeTime + 0.1);
        Assert.Equal(0, tool.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(StateType.None, GameplayManager.Instance!.Current_GameState);
        Assert.False(GameplayUI.Instance.IsLockInput);
    }

    [Fact]
    public void The_region_to_rub_pulses_until_the_child_starts_rubbing_it()
    {
        var (game, play) = Pass();
        using var _ = game;
        int order = play.StartNextRegion();
        var page = BookControl.Instance!.ColoringObject!;
        Assert.True(page.IsGlowing(order));
        // Exactly one region may glow, otherwise the child could not tell which one to rub.
        Assert.Single(Enumerable.Range(0, page.ListElementImages.Length), page.IsGlowing);
        var glow = page.listGlowImages[order];
        var alphas = new List<float>();
        // Six samples half a GlowPulse apart cover two and a half pulses. A steady glow would give
        // equal alphas and fail the check for a spread above 0.4.
        for (int i = 0; i < 6; i++)
        {
            alphas.Add(glow.color.a);
            play.WaitSeconds(ColoringObject.GlowPulse / 2);
        }
        Assert.True(alphas.Max() - alphas.Min() > 0.4f, string.Join(", ", alphas));
        Assert.True(glow.sprite!.Texture.Width > 0);

        play.Rub(order, 0.2f);
        play.WaitSeconds(0.4);
        Assert.False(page.IsGlowing(order));
    }

    /// <summary>The effects decode on a pool thread, so waiting here cannot hold up their decoding.</summary>
    private static void WaitForSounds() => SoundLibrary.WhenDecoded.Wait();

    /// <summary>
    /// Moves in twelve equal steps with a frame for each, so the game sees a press, a real drag and
    /// a release on separate frames. The last step has a factor of 12 / 12 and ends exactly on the
    /// target.
    /// </summary>
    private static void Drag(HeadlessHost host, Vector2 from, Vector2 to)
    {
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= 12; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / 12f));
            host.Step();
        }
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void A_placed_sticker_is_dragged_to_move_it_and_dragged_off_the_page_to_take_it_away()
    {
        var (game, play) = Pass();
        using var _ = game;
        play.PlaceStickers((0, new Vector2(-250, 150)), (1, new Vector2(250, -150)));
        play.ConfirmBoard();
        var data = GameplayManager.Instance!.Data!;
        var book = BookControl.Instance!;
        var drafts = LocalDataManager.Instance.Drafts;
        var first = book.PlacedStickers[0];
        // The numbers are copied out before the drag, because the same sticker record is read
        // again afterwards for its new place.
        var before = new Vector2(data.stickers[0].posX, data.stickers[0].posY);

        var at = game.Host.ScreenPositionOf(first);
        // The page is not zoomed here, so 120 by 60 screen pixels should move the sticker by as
        // much in page units, give or take 2.
        Drag(game.Host, at, at + new Vector2(120, 60));
        var moved = new Vector2(data.stickers[0].posX, data.stickers[0].posY);
        Assert.Equal(new Vector2(first.Transform.LocalPosition.X, first.Transform.LocalPosition.Y), moved);
        Assert.True(Vector2.Distance(before + new Vector2(120, 60), moved) < 2, $"{before} -> {moved}");
        Assert.Equal(moved.X, drafts.Find("Car", "Car 2")!.stickers[0].posX);

        // The point (60, 540) is at the far left of the screen, off the page. The wait after it
        // gives the sticker's object time to leave before the children are counted.
        Drag(game.Host, game.Host.ScreenPositionOf(book.PlacedStickers[1]), new Vector2(60, 540));
        play.WaitSeconds(0.4);
        Assert.Single(data.stickers);
        Assert.Equal(0, data.stickers[0].id);
        Assert.Same(first, Assert.Single(book.PlacedStickers));
        Assert.Equal(1, book.stickerTrans!.ChildCount);
        Assert.Single(drafts.Find("Car", "Car 2")!.stickers);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Taking_a_sticker_off_a_full_page_gives_the_sticker_tool_back()
    {
        var (game, play) = Pass();
        using var _ = game;
        // The thirtieth sticker closes the board by itself, so no ConfirmBoard call is needed,
        // unlike in the test with two stickers.
        play.PlaceStickers(Enumerable.Range(0, 30).Select(i => (i % 6, new Vector2(-360 + i % 6 * 140, -240 + i / 6 * 110))).ToArray());
        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        var tool = GameplayUI.Instance!.stickerBtn!;
        Assert.False(tool.btn!.interactable);

        // Removing one sticker brings the count from 30 to 29. The tool is checked right after the
        // release with no wait, so it must become usable at once.
        Drag(game.Host, game.Host.ScreenPositionOf(BookControl.Instance!.PlacedStickers[^1]), new Vector2(1900, 1000));
        Assert.Equal(29, GameplayManager.Instance!.Data!.stickers.Count);
        Assert.True(tool.btn.interactable);
    }

    [Fact]
    public void An_item_tapped_while_its_list_still_moves_is_not_picked()
    {
        var (game, play) = Pass();
        using var _ = game;
        play.Tap("Sticker Button");
        var board = game.Runtime.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<StickerBoard>()).Single();
        // The board takes input before its list has stopped scrolling. This wait ends inside that
        // gap, and the next assertion makes sure of it.
        play.WaitFor(() => board is { IsShow: true, IsLockInput: false });
        Assert.True(board.IsListMoving);
        var gameplay = GameplayManager.Instance!;
        game.Host.Tap(NearestToMiddle(game, board).SceneObject);
        // Order 0 is the item chosen at the start, so an unchanged 0 means the tap was ignored.
        // That is also why the helper leaves item 0 out: picking it would look the same.
        Assert.Equal(0, gameplay.Current_StickerOrder);

        play.WaitSeconds(1.1);
        Assert.False(board.IsListMoving);
        // The item is looked up again because the scrolling has brought another one to the middle.
        var item = NearestToMiddle(game, board);
        game.Host.Tap(item.SceneObject);
        Assert.Equal(Array.IndexOf(board.ListSelections, item), gameplay.Current_StickerOrder);
        Assert.NotEqual(0, gameplay.Current_StickerOrder);
    }

    /// <summary>The list's item nearest to the middle of its view, leaving out item 0 (chosen already).</summary>
    private static CustomButton NearestToMiddle(GameTestHost game, PopupBoardScroll board)
    {
        // Positions are read at the moment of the call, so the answer goes out of date as soon as
        // the list moves.
        var middle = game.Host.ScreenPositionOf(board.scrollRect!.viewport!.SceneObject);
        return board.ListSelections.Skip(1).MinBy(b => Vector2.Distance(game.Host.ScreenPositionOf(b.SceneObject), middle))!;
    }

    [Fact]
    public void The_browser_opens_on_the_collection_chosen_last_also_after_a_new_start()
    {
        // Both games use this folder as their storage, which is how the second can know what was
        // chosen in the first.
        var dir = Directory.CreateTempSubdirectory("cb-topic").FullName;
        try
        {
            // The first game is disposed at the end of this block, before the second opens the
            // same folder. The second is disposed when the try block ends, before the folder is
            // deleted.
            using (var first = new GameTestHost(dir))
            {
                var play = new PlayDriver(first.Host);
                play.ToFirstCollection();
                Assert.True(Grid("Car").ActiveSelf);
                play.Tap("Topic Sea");
                play.WaitSeconds(0.1);
                Assert.True(Grid("Sea").ActiveSelf);
            }
            using var second = new GameTestHost(dir);
            // No topic is tapped in this game, so the Sea grid can be showing only because the
            // choice was stored.
            new PlayDriver(second.Host).ToFirstCollection();
            Assert.True(Grid("Sea").ActiveSelf);
            Assert.False(Grid("Car").ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Looks in the browser of the game now running, and throws unless exactly one list has that
    /// name, so a misspelled topic fails here and not as a false result.
    /// </summary>
    private static SceneObject Grid(string list) =>
        GameplayManager.CollectionDialog!.listCollects.Single(l => l.ListName == list).SceneObject;
}
