/*
 * Plays a picture to its end through PlayDriver taps and checks what comes next: a prompt offering
 * a locked picture for a rewarded video, or the collection dialog when nothing is left to offer.
 * Finish sets up the ads, opens a picture, closes the interstitial shown at its start and colors
 * the picture; the test then waits for the prompt and answers it. Outcomes are read from the saved
 * user data, the active scene and the requests counted by the test network. The fixture returned
 * by Finish belongs to the caller, who must dispose it.
 */
using Brix.Ads;
using ColoringBook.Tests.Ads;
using ColoringBook.Tour;
using ColoringMode;
using Engine;
using PlatformSdk.Ads;

namespace ColoringBook.Tests;

/// <summary>
/// A finished picture offers the next locked picture for a rewarded video: whole passes played through real taps,
/// with the network's test ads drawn in the window and watched or closed as a child would.
/// </summary>
public class CompletionFlowTests
{
    public enum Answer { WatchToEnd, CloseAdEarly, Decline, LeaveAlone }

    /// <summary>
    /// The pictures of the Car collection that are still locked when the pass ends, so the offer
    /// has to be one of these two.
    /// </summary>
    private static readonly string[] LockedCars = ["Car 5", "Car 6"];

    /// <summary>Ads on with no pacing, so the offer is made whatever the pass took; the "start" interstitial is closed.</summary>
    private static (AdsFixture Ads, PlayDriver Play) Finish(string picture = "Car 4")
    {
        var f = new AdsFixture(c => { c.inter_interval = 0; c.rv_interval = 0; }, windowPresenter: true);
        var play = new PlayDriver(f.Game.Host);
        play.ToFirstCollection();
        play.OpenPicture(picture);
        // The ad is drawn in the game window, so it is closed before the coloring taps begin.
        play.WatchTestAd(toEnd: false);
        play.FinishPicture();
        return (f, play);
    }

    /// <summary>
    /// Reads the saved user data and not the card on screen; a picture without a record there makes
    /// this throw.
    /// </summary>
    private static bool Unlocked(string picture) =>
        LocalDataManager.Instance.userData.GetColoringObjectData("Car", picture)!.isUnlock;

    [Theory]
    [InlineData(Answer.WatchToEnd)]
    [InlineData(Answer.CloseAdEarly)]
    [InlineData(Answer.Decline)]
    [InlineData(Answer.LeaveAlone)]
    public void A_finished_picture_offers_a_locked_one_that_only_a_watched_video_unlocks(Answer answer)
    {
        var (f, play) = Finish();
        using var _ = f;
        var prompt = play.WaitForRewardPrompt(CompletingSeconds);
        // A key is the collection name followed directly by the picture name, so "CarCar 5" gives
        // "Car 5" once the first three characters are cut. Single also fails the test if the
        // prompt offers more than one picture.
        var offered = prompt.GetComponent<RewardCanvasCustom>()!.listObj.Keys.Single()["Car".Length..];
        Assert.Contains(offered, LockedCars);
        Assert.All(LockedCars, p => Assert.False(Unlocked(p)));
        Assert.True(prompt._bannerTrans!.GetChild(0).SceneObject.ActiveSelf);
        Assert.Null(play.TryFind(Dialog.CollectionDialogName));
        // Counted before the answer, to show later that the earned picture asked the network for
        // no further interstitial.
        int interstitials = f.Network.Requests.Count(r => r.Format == AdFormat.Interstitial);

        switch (answer)
        {
            case Answer.WatchToEnd:
            case Answer.CloseAdEarly:
                play.AnswerRewardPrompt(accept: true);
                play.WatchTestAd(toEnd: answer == Answer.WatchToEnd);
                break;
            case Answer.Decline:
                play.AnswerRewardPrompt(accept: false);
                break;
            case Answer.LeaveAlone:
                // Slightly longer than the prompt's own countdown, so that it runs out without a
                // tap.
                play.WaitSeconds(prompt.waitTime + 0.2);
                break;
        }

        if (answer == Answer.WatchToEnd)
        {
            play.WaitForScene(Authoring.Scenes.ColoringMode);
            // The finished picture was played in the same scene, so the scene name alone cannot
            // tell the new pass from the old one; the picture's name and its loaded data can.
            play.WaitFor(() => GameplayManager.Instance is { Data: not null } g && g.PassPicture.ObjName == offered);
            Assert.True(Unlocked(offered));
            Assert.True(GameplayManager.CollectionDialog!.SceneObject.GetComponentsInChildren<CollectionPicture>().Single(p => p.objName == offered).SceneObject.ActiveSelf);
            play.WaitSeconds(1);
            // The earned picture starts without the "start" interstitial.
            Assert.Null(f.Ads.GetComponent<TestAdOverlay>()!.Current);
            Assert.Equal(interstitials, f.Network.Requests.Count(r => r.Format == AdFormat.Interstitial));
            Assert.Null(play.TryFind(Dialog.CollectionDialogName));
            // A region holds -1 until it is colored, so the earned picture starts blank.
            Assert.All(GameplayManager.Instance!.Data!.elementColors, c => Assert.Equal(-1, c));
        }
        else
        {
            play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null, 2);
            Assert.True(play.Find(Dialog.CollectionDialogName).GetComponent<CollectionDialog>()!.closeBtn!.SceneObject.ActiveSelf);
            Assert.Null(play.TryFind("Block Panel"));
            Assert.All(LockedCars, p => Assert.False(Unlocked(p)));
            Assert.False(prompt.IsOpen);
            // The prompt gave its one answer: nothing more opens when its countdown would have run out.
            play.WaitSeconds(6);
            Assert.Equal(Authoring.Scenes.ColoringMode, f.Game.Runtime.Scenes.ActiveScene.Name);
            Assert.False(prompt.IsOpen);
        }
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void With_every_picture_of_the_collection_unlocked_the_collection_opens_without_an_offer()
    {
        var f = new AdsFixture(c => { c.inter_interval = 0; c.rv_interval = 0; }, windowPresenter: true);
        using var _ = f;
        var play = new PlayDriver(f.Game.Host);
        play.ToFirstCollection();
        // The unlocking has to fall between reaching the collection and opening the picture, which
        // is why Finish is not used here. The filter leaves the cards of other collections alone.
        foreach (var picture in GameplayManager.CollectionDialog!.SceneObject.GetComponentsInChildren<CollectionPicture>().Where(p => p.listName == "Car"))
            picture.Unlock();
        play.OpenPicture("Car 4");
        play.WatchTestAd(toEnd: false);
        play.FinishPicture();
        play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null, CompletingSeconds);
        Assert.True(f.Ads.HasInters);
        Assert.DoesNotContain(f.Game.Runtime.Scenes.ActiveScene.Roots, r => r.GetComponent<RewardedAdsDialog>() is { IsOpen: true });
        Assert.Contains(f.Game.Lines.Lines, l => l.Message == " True");
    }

    [Fact]
    public void The_offer_comes_from_the_finished_pictures_collection_whichever_tab_was_browsed_during_the_pass()
    {
        var f = new AdsFixture(c => { c.inter_interval = 0; c.rv_interval = 0; }, windowPresenter: true);
        using var _ = f;
        var play = new PlayDriver(f.Game.Host);
        play.ToFirstCollection();
        play.OpenPicture("Car 4");
        play.WatchTestAd(toEnd: false);
        play.Tap("Collection Button");
        play.WaitSeconds(0.6);
        play.Tap("Topic Sea");
        play.WaitSeconds(0.2);
        play.Tap("Close Button");
        play.WaitSeconds(0.4);
        // Makes sure that the saved tab really moved to Sea; otherwise an offer taken from the
        // browsed tab would also start with "Car" and the test would prove nothing.
        Assert.Equal("Sea", LocalDataManager.Instance.userData.listName);

        play.FinishPicture();
        var prompt = play.WaitForRewardPrompt(CompletingSeconds);
        var offered = Assert.Single(prompt.GetComponent<RewardCanvasCustom>()!.listObj.Keys);
        Assert.StartsWith("Car", offered);
        Assert.Contains(offered["Car".Length..], LockedCars);
    }

    /// <summary>The save button, the four-second pause and a little slack.</summary>
    private const double CompletingSeconds = GameplayManager.CompletionPause + 1;
}
