/*
 * Replays soak faults as short scripted sessions. Each test makes its own GameTestHost, drives it
 * through PlayDriver by tapping named scene objects, then reads the outcome from the game's shared
 * instances and the host's error list. The waits between taps matter, because a later tap looks up
 * objects that the earlier one brings up.
 */
using System.Numerics;
using ColoringBook.Tour;
using ColoringMode;

namespace ColoringBook.Tests.Soak;

/// <summary>Faults the random-touch soak found, each replayed in the fewest taps that show it.</summary>
public class SoakFindingsTests
{
    [Fact]
    public void Refresh_after_browsing_another_collection_refreshes_the_picture_being_colored()
    {
        using var game = new GameTestHost(throwOnHookError: false);
        var play = new PlayDriver(game.Host);
        play.ToFirstCollection();
        play.OpenPicture("Car 2");
        play.Tap("Collection Button");
        play.WaitSeconds(0.6);
        // Sea is only browsed: the dialog is closed without choosing a picture, so the browsed
        // collection and the one being colored now differ.
        play.Tap("Topic Sea");
        var browser = play.Find(Dialog.CollectionDialogName).GetComponent<CollectionDialog>()!;
        play.Host.Tap(browser.closeBtn!.SceneObject);
        play.WaitSeconds(0.6);

        play.Tap("Refresh Button");
        play.WaitSeconds(0.4);
        play.Host.Tap(play.Find(Dialog.WarningDialogName).GetComponent<WarningDialog>()!.okBtn!.SceneObject);
        play.WaitForScene("ColoringMode");
        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });

        Assert.Empty(game.Errors);
        // Had the refresh followed the collection browsed last, the list here would not be Car.
        Assert.Equal(("Car", "Car 2"), GameplayManager.Instance!.PassPicture);
        Assert.Null(play.TryFind(Dialog.CollectionDialogName));
    }

    [Fact]
    public void A_saved_picture_is_stored_finished_though_the_thumbnails_hear_the_completion_before_the_controller()
    {
        using var game = new GameTestHost();
        var play = new PlayDriver(game.Host);
        play.ToFirstCollection();
        // Choosing from the dialog reloads the coloring screen: its new controller subscribes after the dialog's thumbnails.
        play.OpenPicture("Car 1");
        play.ColorAllRegions();
        play.PlaceStickers((2, new Vector2(-250, 150)));
        play.ConfirmBoard();
        play.ChooseBackground(3);
        play.ConfirmBoard();
        play.WaitFor(() => play.TryFind("Save Button") != null, 2);
        play.Tap("Save Button");

        // This reads the user data held in memory, not the save file.
        Assert.True(LocalDataManager.Instance.userData.GetColoringObjectData("Car", "Car 1")!.isDone);
        Assert.Empty(game.Errors);
    }
}
