/*
 * Plays the game through a headless host with damaged progress, an unknown dialog name,
 * simultaneous presses and a finger held across a scene change. ToHome and then ToCollection bring
 * a test to its starting screen, after which it acts through PlayDriver or raw pointer calls.
 * Tests that provoke errors turn off throwOnHookError and count the entries in game.Errors; the
 * touch tests expect that list to stay empty.
 */
using System.Numerics;
using ColoringBook.Tour;
using ColoringMode;
using Engine;

namespace ColoringBook.Tests.Coloring;

/// <summary>Damaged records, unknown names and awkward touches are logged once and never stop the pass.</summary>
public class BadInputTests
{
    private static PlayDriver ToHome(GameTestHost game)
    {
        var play = new PlayDriver(game.Host);
        game.Start();
        play.WaitForScene("Home");
        return play;
    }

    private static void ToCollection(PlayDriver play)
    {
        play.Tap("Play Button");
        play.WaitForScene("ColoringMode");
        // The scene's name does not show that the dialog is up, so the dialog itself is awaited,
        // with another half second before callers tap in it.
        play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null);
        play.WaitSeconds(0.5);
    }

    [Fact]
    public void Records_out_of_step_with_the_catalog_show_defaults_and_the_pass_colors_the_whole_page()
    {
        using var game = new GameTestHost(throwOnHookError: false);
        var play = ToHome(game);
        var progress = LocalDataManager.Instance.userData;
        // The record is damaged while still on the home screen, so the collection builds its
        // thumbnail from the bad values.
        var bad = progress.GetColoringObjectData("Car", "Car 1")!;
        bad.elementColors = new[] { 0, 1, 2 };
        bad.bgOrder = 42;
        bad.stickers.Add(new UserData.ColoringObjectData.ObjectPos { id = 99, posX = 0, posY = 0 });
        bad.stickers.Add(new UserData.ColoringObjectData.ObjectPos { id = 98, posX = 10, posY = 0 });
        ToCollection(play);
        // A snapshot of the errors up to the collection screen; those logged on opening the page
        // are checked separately below.
        var errors = game.Errors.ToList();
        Assert.Single(errors, e => e.Contains("3 colors"));
        Assert.Single(errors, e => e.Contains("Background 42"));
        // The fragment matches both ids, 99 and 98, so two entries mean one report for each
        // sticker.
        Assert.Equal(2, errors.Count(e => e.Contains("Sticker 9")));
        var thumb = play.Find("Car 1").GetComponent<CollectionPicture>()!.collectionObject!;
        Assert.Same(GameSources.Instance!.BackgroundThumbnailSprite[0], thumb.backgroundImage!.sprite);

        play.Tap("Car 1");
        play.WaitForScene("ColoringMode");
        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        var data = GameplayManager.Instance!.Data!;
        // Opening the page must have replaced the three stored colors with an array that has one
        // entry per region.
        Assert.Equal(BookControl.Instance!.ColoringObject!.ListElementImages.Length, data.elementColors.Length);
        Assert.Single(game.Errors, e => e.Contains("the pass colors the page's"));
        // Coloring to the end shows that the corrected record is usable and can reach completion.
        play.ColorAllRegions();
        Assert.True(data.IsCompleteColoring);
    }

    [Fact]
    public void A_dialog_name_without_a_template_is_logged_once_and_opens_nothing()
    {
        using var game = new GameTestHost(throwOnHookError: false);
        ToHome(game);
        Assert.Null(Dialog.Instance.OpenDialog("No such dialog"));
        // The repeated call must fail the same way without adding a second log entry.
        Assert.Null(Dialog.Instance.OpenDialog("No such dialog"));
        Assert.Single(game.Errors, e => e.Contains("No such dialog"));
        Assert.False(Dialog.Instance.IsOpenDialog);
    }

    [Fact]
    public void Two_tools_tapped_in_one_frame_start_only_one()
    {
        using var game = new GameTestHost();
        var play = ToHome(game);
        ToCollection(play);
        play.Tap("Car 2");
        play.WaitForScene("ColoringMode");
        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        // The test checks only the sum of these counters, so it does not matter which tool wins.
        int stickers = 0, backgrounds = 0, colors = 0;
        GameplayManager.Sticker_OnStart += () => stickers++;
        GameplayManager.Background_OnStart += () => backgrounds++;
        GameplayManager.Color_OnStartSelectingColor += () => colors++;
        var host = game.Host;
        // Three pointers go down before a single Step, so the game sees the presses in the same
        // frame.
        host.PointerDown(host.ScreenPositionOf(play.Find("Coloring Button")), 0);
        host.PointerDown(host.ScreenPositionOf(play.Find("Sticker Button")), 1);
        host.PointerDown(host.ScreenPositionOf(play.Find("Background Button")), 2);
        host.Step();
        host.PointerUp(0);
        host.PointerUp(1);
        host.PointerUp(2);
        host.Step();
        // Leaves time for a second tool that starts late to be counted.
        play.WaitSeconds(1.5);
        Assert.Equal(1, stickers + backgrounds + colors);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_press_held_across_a_scene_switch_is_let_go_without_harm()
    {
        using var game = new GameTestHost();
        var play = ToHome(game);
        ToCollection(play);
        var host = game.Host;
        // The position is read while the thumbnail still exists, since the second press needs it
        // after the tap.
        var at = host.ScreenPositionOf(play.Find("Car 3"));
        host.Tap(at);
        // The next scene comes up under a finger that is already down on where the thumbnail was.
        host.PointerDown(at);
        play.WaitForScene("ColoringMode");
        play.WaitSeconds(1);
        // The new scene receives a move and a release for a press that began before it was loaded.
        host.PointerMove(at + new Vector2(200, 0));
        host.Step();
        host.PointerUp();
        host.Step();
        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        Assert.Equal("Car 3", LocalDataManager.Instance.userData.objName);
        Assert.Empty(game.Errors);
        // Starting a region proves that input still works after the stray release.
        play.StartNextRegion();
    }
}
