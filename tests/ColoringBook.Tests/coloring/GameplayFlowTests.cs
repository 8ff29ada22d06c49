/*
 * Plays whole coloring sessions on a headless game and checks the rules through both the screen
 * and the saved data. Most tests start from Pass, which opens a picture, then send taps and rubs
 * through PlayDriver or straight to the host, and read the outcome from singletons such as
 * GameplayManager, BookControl and GameplayUI. Those singletons belong to the running scene, so
 * they are read after the picture is open. Time moves on through the driver's waits, which is why
 * each check of an animation, a lock or the hand follows a wait of a chosen length.
 */
using System.Numerics;
using ColoringBook.Tour;
using ColoringMode;
using Engine;

namespace ColoringBook.Tests.Coloring;

/// <summary>The coloring screen's rules, played on the real scene: zoom, the "next" offer, tools, stickers and saving.</summary>
public class GameplayFlowTests
{
    /// <summary>
    /// The factor is the smaller of 2800 / w and 2100 / h, capped at 2. For 400 by 300 both ratios
    /// are 7, so the cap gives 2; for 2800 by 1000 the width decides with 1, although the height
    /// would allow 2.1. The zero width must still give 2, not an infinite or undefined zoom.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 2f)]
    [InlineData(2800, 1000, 1f)]
    [InlineData(5600, 4200, 0.5f)]
    [InlineData(0, 300, 2f)]
    public void The_zoom_brings_a_region_to_at_most_2800_by_2100_and_never_above_two(float w, float h, float zoom)
    {
        Assert.Equal(zoom, ColoringObject.ZoomFactor(w, h), 3);
    }

    /// <summary>
    /// The caller owns the returned game and has to dispose it, which the tests do with a using
    /// variable right after the call.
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
    /// ScratchProgress counts what is left, so it falls as the child rubs. The first short rub
    /// leaves it above nextOfferValue and brings no offer; the second takes it below that value
    /// without finishing the region, which is the state where the button shows.
    /// </summary>
    [Fact]
    public void Lifting_with_little_left_offers_next_which_commits_the_color_chosen_last()
    {
        var (game, play) = Pass();
        using var _ = game;
        var book = BookControl.Instance!;
        int order = play.StartNextRegion();
        play.Rub(order, 0.1f);
        Assert.True(book.ScratchProgress > BookControl.nextOfferValue);
        Assert.Null(play.TryFind("Next Button"));

        play.Tap("Color 4");
        play.Rub(order, 0.8f);
        Assert.True(book.ScratchProgress < BookControl.nextOfferValue, $"left {book.ScratchProgress}");
        Assert.False(book.IsScratchDone);
        play.Tap("Color 9");
        // Before the commit the new color shows on the fill image. The region's own image is
        // checked further down, after the page has unlocked.
        Assert.Equal(GameSources.Instance!.FillColors[9], book.ColoringObject!.listFillImages[order].color);
        play.Tap("Next Button");
        var data = GameplayManager.Instance!.Data!;
        Assert.Equal(9, data.elementColors[order]);
        play.WaitFor(() => !book.ColoringObject.IsLock);
        Assert.Equal(GameSources.Instance.FillColors[9], book.ColoringObject.ListElementImages[order].color);
        Assert.Null(play.TryFind("Next Button"));
        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_thirtieth_sticker_closes_the_board_and_greys_the_sticker_tool()
    {
        var (game, play) = Pass();
        using var _ = game;
        int confirms = 0;
        GameplayManager.Sticker_OnConfirm += () => confirms++;
        // Six columns 140 apart and five rows 110 apart: sticker 0 lands at (-360, -240) and
        // sticker 29, in column 5 and row 4, at (340, 200). The first number of each pair cycles
        // through items 0 to 5.
        var places = Enumerable.Range(0, 30).Select(i => (i % 6, new Vector2(-360 + i % 6 * 140, -240 + i / 6 * 110))).ToArray();
        // The position is taken now because the button can no longer be found once the board has
        // closed; the later tap needs the spot where it stood.
        var next = game.Host.ScreenPositionOf(BookControl.Instance!.nextBtn!.SceneObject);
        play.PlaceStickers(places);
        var data = GameplayManager.Instance!.Data!;
        Assert.Equal(30, data.Stickers.Count);
        Assert.Equal(1, confirms);
        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        Assert.False(GameplayUI.Instance!.stickerBtn!.btn!.interactable);
        Assert.Equal(StateType.Sticker, GameplayManager.Instance.Current_GameState);
        Assert.Equal(30, BookControl.Instance!.stickerTrans!.ChildCount);
        // The board went with the thirtieth sticker, and so did its "next" button: nothing confirms the board again.
        Assert.Null(play.TryFind("Next Button"));
        game.Host.Tap(next);
        play.WaitSeconds(1);
        Assert.Equal(1, confirms);
        Assert.Equal(30, data.Stickers.Count);
    }

    /// <summary>
    /// The second tap follows with no wait between, while the bar still moves. One start event and
    /// an unchanged Sticker state show that the background tool neither replaced the first choice
    /// nor restarted it.
    /// </summary>
    [Fact]
    public void A_second_press_on_a_tool_while_the_bar_slides_is_ignored()
    {
        var (game, play) = Pass();
        using var _ = game;
        int starts = 0;
        GameplayManager.Sticker_OnStart += () => starts++;
        play.Tap("Sticker Button");
        game.Host.Tap(play.Find("Background Button"));
        play.WaitSeconds(1);
        Assert.Equal(1, starts);
        Assert.Equal(StateType.Sticker, GameplayManager.Instance!.Current_GameState);
    }

    [Fact]
    public void Saving_with_the_sticker_board_up_sends_the_board_away_without_a_confirmation()
    {
        var (game, play) = Pass();
        using var _ = game;
        play.ColorAllRegions();
        play.PlaceStickers((1, new Vector2(0, 0)));
        play.ConfirmBoard();
        play.ChooseBackground(2);
        play.ConfirmBoard();
        play.WaitFor(() => play.TryFind("Save Button") != null, 2);
        // Counting begins here, after the earlier sticker board was confirmed in the normal way,
        // so a count of zero speaks of the board that saving sends away.
        int confirms = 0;
        GameplayManager.Sticker_OnConfirm += () => confirms++;
        play.Tap("Sticker Button");
        play.WaitSeconds(1.2);
        play.Tap("Save Button");
        play.WaitSeconds(1);
        Assert.Equal(0, confirms);
        Assert.Null(play.TryFind("Sticker Board Panel"));
        Assert.Null(play.TryFind("Tool Bar"));
        Assert.Null(play.TryFind("Next Button"));
        var data = GameplayManager.Instance!.Data!;
        Assert.True(data.isDone);
        play.WaitSeconds(3.5);
        Assert.NotNull(play.TryFind(Dialog.CollectionDialogName));

        // The finished page takes no more stickers, before and after the browser is closed, and offers no "next".
        var page = game.Host.ScreenPositionOf(BookControl.Instance!.stickerDetectedArea!.SceneObject);
        // The live data and the stored record are both checked below, since a late sticker could
        // reach either one.
        var stored = LocalDataManager.Instance.userData.GetColoringObjectData("Car", "Car 2")!;
        play.Tap("Close Button");
        play.WaitSeconds(0.4);
        game.Host.Tap(page + new Vector2(-120, 60));
        play.WaitSeconds(0.6);
        Assert.Single(data.Stickers);
        Assert.Single(stored.Stickers);
        Assert.Single(BookControl.Instance.PlacedStickers);
        Assert.Null(play.TryFind("Next Button"));
        Assert.Null(play.TryFind("Tool Bar"));
        // What is left to do is choosing the next picture: the hand shows it after the quiet wait.
        play.WaitSeconds(TutorialQuiet);
        Assert.True(HandNear(game, play, "Collection Button"));
    }

    /// <summary>The tutorial's quiet wait and a little more.</summary>
    internal const double TutorialQuiet = 5.3;

    /// <summary>Whether the tutorial hand shows with its fingertip on that button.</summary>
    internal static bool HandNear(GameTestHost game, PlayDriver play, string button)
    {
        // A missing hand counts as not near, so a caller asserting true also proves that the hand
        // is showing.
        if (play.TryFind("Hand") is not { } hand) return false;
        // The hand's parent sits at the fingertip, measured from the middle of the screen. Adding
        // (960, 540) turns that into 1920 by 1080 screen coordinates: a parent at (0, 0) is the
        // screen's center.
        var tip = hand.Transform.Parent!.Position;
        return Vector2.Distance(game.Host.ScreenPositionOf(play.Find(button)), new Vector2(tip.X, tip.Y) + new Vector2(960, 540)) < 40;
    }

    [Fact]
    public void The_hand_points_at_the_next_step_after_five_quiet_seconds_and_goes_at_the_next_press()
    {
        var (game, play) = Pass();
        using var _ = game;
        // A tap on the page (which does nothing) is a new touch: the quiet time starts again from it.
        game.Host.Tap(game.Host.ScreenPositionOf(play.Find("Sticker Area")));
        // 4.5 seconds stays short of the five-second wait and one more second passes it, at 5.5.
        // Without the tap above, time spent opening the picture would count too and the hand could
        // show early.
        play.WaitSeconds(4.5);
        Assert.Null(play.TryFind("Hand"));
        play.WaitSeconds(1);
        var hand = play.Find("Hand");
        var coloring = play.Find("Coloring Button");
        Assert.True(Vector2.Distance(game.Host.ScreenPositionOf(coloring), new Vector2(hand.Transform.Parent!.Position.X, hand.Transform.Parent.Position.Y) + new Vector2(960, 540)) < 120);
        game.Host.Tap(play.Find("Collection Button"));
        Assert.Null(play.TryFind("Hand"));
    }
}
