/*
 * Checks that the grown-ups' switch opens pictures without rewriting the progress data. Both tests
 * drive a hosted game with PlayDriver to the first collection and flip the static
 * GrownUpSettings.UnlockAll: one watches the picture buttons, the other what follows a finished
 * picture. Both then read the user data, where isUnlock has to stay false for a picture nobody
 * earned.
 */
using Brix.Ads;
using ColoringBook.App;
using ColoringBook.Tests.Ads;
using ColoringBook.Tour;
using ColoringMode;

namespace ColoringBook.Tests;

/// <summary>The grown-ups' "unlock every picture": locked pictures show and open, no reward offer is made, and what a video earned stays.</summary>
public class UnlockAllTests
{
    private static readonly string[] LockedCars = ["Car 5", "Car 6"];

    /// <summary>
    /// Inactive children have to be searched too, because the button of a locked picture is
    /// switched off; Single also fails the test when a name is missing or doubled.
    /// </summary>
    private static CollectionPicture Button(string picture) =>
        GameplayManager.CollectionDialog!.SceneObject.GetComponentsInChildren<CollectionPicture>(includeInactive: true).Single(p => p.objName == picture);

    [Fact]
    public void Locked_pictures_show_and_open_while_on_and_switching_it_off_keeps_what_a_video_unlocked()
    {
        using var game = new GameTestHost();
        var play = new PlayDriver(game.Host);
        play.ToFirstCollection();
        var dialog = GameplayManager.CollectionDialog!;
        Assert.All(LockedCars, p => Assert.False(Button(p).SceneObject.ActiveSelf));
        Assert.Contains(dialog.GetDisablePicture("Car"), LockedCars);

        GrownUpSettings.UnlockAll = true;
        Assert.All(LockedCars, p => Assert.True(Button(p).SceneObject.ActiveSelf));
        // With the switch on, no picture counts as locked, so there is no name left to give.
        Assert.Equal("", dialog.GetDisablePicture("Car"));
        // A reward earns "Car 5" meanwhile: its record is unlocked, as a video unlocks it.
        GameplayManager.OnCollectNewPicture?.Invoke("Car", "Car 5");
        play.WaitForScene(Authoring.Scenes.ColoringMode);
        play.WaitFor(() => GameplayManager.Instance is { Data: not null } g && g.PassPicture.ObjName == "Car 5");

        GrownUpSettings.UnlockAll = false;
        Assert.True(Button("Car 5").SceneObject.ActiveSelf);
        Assert.False(Button("Car 6").SceneObject.ActiveSelf);
        Assert.Equal("Car 6", dialog.GetDisablePicture("Car"));
        // Car 6 was on show while the switch was on, yet its record stayed locked; this is what
        // lets it hide again.
        Assert.False(LocalDataManager.Instance.userData.GetColoringObjectData("Car", "Car 6")!.isUnlock);

        // On again, a locked picture opens from the browser like any other.
        GrownUpSettings.UnlockAll = true;
        Dialog.Instance.OpenCollectionDialog(true);
        play.WaitSeconds(0.6);
        play.OpenPicture("Car 6");
        Assert.Equal("Car 6", GameplayManager.Instance!.PassPicture.ObjName);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void With_every_picture_unlocked_by_the_grown_ups_a_finished_picture_offers_nothing_for_a_video()
    {
        var f = new AdsFixture(c => { c.inter_interval = 0; c.rv_interval = 0; }, windowPresenter: true);
        using var _ = f;
        var play = new PlayDriver(f.Game.Host);
        play.ToFirstCollection();
        GrownUpSettings.UnlockAll = true;
        play.OpenPicture("Car 4");
        play.FinishPicture();
        play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null, GameplayManager.CompletionPause + 1);
        Assert.True(f.Ads.HasInters);
        Assert.DoesNotContain(f.Game.Runtime.Scenes.ActiveScene.Roots, r => r.GetComponent<RewardedAdsDialog>() is { IsOpen: true });
        // Both records are still locked, so the missing offer can't be explained by the pictures
        // having been earned.
        Assert.All(LockedCars, p => Assert.False(LocalDataManager.Instance.userData.GetColoringObjectData("Car", p)!.isUnlock));
    }
}
