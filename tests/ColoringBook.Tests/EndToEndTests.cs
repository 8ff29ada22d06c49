/*
 * Plays whole passes on a headless engine: PlayDriver does the tapping, and the checks read the
 * live singletons, the stored user data and the collection thumbnail. Each test has its own
 * GameTestHost, and values such as GameplayManager.Instance are read after the driver has reached
 * the screen concerned. The first test runs two hosts in turn over one data folder, so the second
 * reads back what the first saved. The other two break off a pass and go through the warning
 * dialog.
 */
using System.Numerics;
using ColoringBook.Tour;
using ColoringMode;
using Engine;

namespace ColoringBook.Tests;

/// <summary>Whole passes played as a child plays them, through real taps and strokes only.</summary>
public class EndToEndTests
{
    /// <summary>
    /// The collection has to be reached before a picture can be opened from it. The caller keeps
    /// ownership of the host and disposes it.
    /// </summary>
    private static PlayDriver Enter(GameTestHost game, string picture = "Car 1")
    {
        var play = new PlayDriver(game.Host);
        play.ToFirstCollection();
        play.OpenPicture(picture);
        return play;
    }

    [Fact]
    public void A_whole_pass_from_the_title_screen_to_a_finished_thumbnail_that_survives_a_restart()
    {
        // The unique name gives the first host an empty folder, and both hosts below must get this
        // same path or the restart would have nothing to load.
        var dataDir = Path.Combine(Path.GetTempPath(), "cb-e2e-" + Guid.NewGuid().ToString("N"));
        int[] colors;
        int stickers;
        using (var game = new GameTestHost(dataDir))
        {
            var play = new PlayDriver(game.Host);
            play.ToFirstCollection();
            var first = play.Find(Dialog.CollectionDialogName).GetComponent<CollectionDialog>()!;
            Assert.False(first.closeBtn!.SceneObject.ActiveSelf);
            play.OpenPicture("Car 1");
            Assert.Null(play.TryFind(Dialog.CollectionDialogName));

            var gameplay = GameplayManager.Instance!;
            var data = gameplay.Data!;
            // A region without colour holds -1, while a coloured one holds a catalog index of 0 or
            // more.
            Assert.All(data.elementColors, c => Assert.Equal(-1, c));
            play.ColorAllRegions();
            Assert.True(data.IsCompleteColoring);
            Assert.False(GameplayUI.Instance!.coloringBtn!.btn!.interactable);

            play.PlaceStickers((2, new Vector2(-250, 150)), (5, new Vector2(200, -120)));
            play.ConfirmBoard();
            Assert.Equal(2, data.Stickers.Count);
            play.ChooseBackground(3);
            play.ConfirmBoard();
            Assert.Equal(3, data.bgOrder);
            play.WaitFor(() => play.TryFind("Save Button") != null, 2);

            play.Tap("Save Button");
            Assert.True(data.isDone);
            Assert.Contains(AudioPlayer.Instance.listCurrentSound, a => a.NameClip == "win");
            Assert.True(play.Find("Block Panel").ActiveInHierarchy);
            // The two waits bound the delay from both sides: the dialog must still be absent after
            // the first and must appear before the second runs out.
            play.WaitSeconds(3.5);
            Assert.Null(play.TryFind(Dialog.CollectionDialogName));
            play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null, 1.5);

            var stored = LocalDataManager.Instance.userData.GetColoringObjectData("Car", "Car 1")!;
            Assert.Equal(data.elementColors, stored.elementColors);
            var thumb = ThumbnailOf(play, "Car 1");
            AssertShows(thumb, stored);
            // The colours are copied out because they are compared again after this host has been
            // disposed.
            colors = stored.elementColors.ToArray();
            stickers = stored.Stickers.Count;
            game.Host.Quit();
            // One more frame runs after the quit request, so errors raised while quitting still
            // reach the check below.
            game.Host.Step();
            Assert.Empty(game.Errors);
        }

        using (var again = new GameTestHost(dataDir))
        {
            var play = new PlayDriver(again.Host);
            play.ToFirstCollection();
            var stored = LocalDataManager.Instance.userData.GetColoringObjectData("Car", "Car 1")!;
            Assert.Equal(colors, stored.elementColors);
            Assert.Equal(stickers, stored.Stickers.Count);
            AssertShows(ThumbnailOf(play, "Car 1"), stored);
        }
    }

    /// <summary>
    /// Call it once the collection dialog is up, as both callers do.
    /// </summary>
    private static CollectionObject ThumbnailOf(PlayDriver play, string picture) =>
        play.Find(picture).GetComponent<CollectionPicture>()!.collectionObject!;

    /// <summary>
    /// Entry i of the record belongs to image i of the thumbnail. The background must be the very
    /// sprite object at bgOrder, so a record with 3 needs the catalog's sprite at index 3.
    /// </summary>
    private static void AssertShows(CollectionObject thumb, UserData.ColoringObjectData record)
    {
        var catalog = GameSources.Instance!;
        for (int i = 0; i < record.elementColors.Length; i++)
            Assert.Equal(catalog.RegionColor(record.elementColors[i]), thumb.listElementImages[i].color);
        Assert.Equal(record.Stickers.Count, thumb.stickerTrans!.ChildCount);
        Assert.Same(catalog.BackgroundThumbnailSprite[record.bgOrder], thumb.backgroundImage!.sprite);
    }

    [Fact]
    public void Refresh_mid_pass_asks_first_and_then_gives_a_blank_page()
    {
        using var game = new GameTestHost();
        var play = Enter(game);
        // The returned number is the region's index, which serves both for rubbing and for looking
        // up its entry in elementColors.
        int order = play.StartNextRegion();
        play.Rub(order);
        // While there is no colouring object the expression is null, which is not equal to false,
        // so the wait goes on until the object exists and is unlocked.
        play.WaitFor(() => BookControl.Instance!.ColoringObject!.IsLock == false);
        Assert.True(GameplayManager.Instance!.Data!.elementColors[order] >= 0);

        play.Tap("Refresh Button");
        play.WaitSeconds(0.4);
        var warning = play.Find(Dialog.WarningDialogName).GetComponent<WarningDialog>()!;
        Assert.Equal(WarningDialog.RefreshTitle, warning.titleText!.text);
        play.Host.Tap(warning.okBtn!.SceneObject);
        play.WaitForScene("ColoringMode");
        // The scene is loaded afresh, so the pattern also rejects a missing instance and the
        // checks start only when input is open.
        play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        Assert.All(GameplayManager.Instance!.Data!.elementColors, c => Assert.Equal(-1, c));
        Assert.All(BookControl.Instance!.ColoringObject!.ListElementImages, i => Assert.Equal(Color.white, i.color));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Home_mid_pass_asks_first_and_cancelling_keeps_the_pass()
    {
        using var game = new GameTestHost();
        var play = Enter(game);
        var data = GameplayManager.Instance!.Data!;
        play.Tap("Home Button");
        play.WaitSeconds(0.4);
        var warning = play.Find(Dialog.WarningDialogName).GetComponent<WarningDialog>()!;
        Assert.Equal(WarningDialog.BackTitle, warning.titleText!.text);
        play.Host.Tap(warning.closeBtn!.SceneObject);
        play.WaitSeconds(0.3);
        Assert.Null(play.TryFind(Dialog.WarningDialogName));
        // Cancelling must leave the same record object in place; a reloaded copy with equal values
        // would fail here.
        Assert.Same(data, GameplayManager.Instance!.Data);

        // Asking a second time shows that a cancelled warning can be opened again and that its OK
        // button does leave.
        play.Tap("Home Button");
        play.WaitSeconds(0.4);
        play.Host.Tap(play.Find(Dialog.WarningDialogName).GetComponent<WarningDialog>()!.okBtn!.SceneObject);
        play.WaitForScene("Home");
        Assert.Empty(game.Errors);
    }
}
