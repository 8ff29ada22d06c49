/*
 * Drives RewardedAdsDialog and RewardInterstitialPopup through their countdowns, taps and
 * reopening, and checks that each opening is answered at most once. Scene and PopupScene start the
 * home scene, step one frame and hand out the prompt's shared instance; the tests then open it
 * with a callback that records answers, and move time with StepSeconds. The last test goes through
 * AdsFixture and the ads facade instead, to check the order of popup and network ad.
 */
using Brix.Ads;
using ColoringBook.Authoring;
using Engine;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Ads;

/// <summary>The two reward prompts on the headless engine, answered through real taps and the manual clock.</summary>
public class RewardPromptTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. The dialog is the shared instance,
    /// read after the home scene has had one frame.
    /// </summary>
    private static GameTestHost Scene(out RewardedAdsDialog dialog)
    {
        var game = new GameTestHost();
        game.Start(Scenes.Home);
        game.Host.Step();
        dialog = RewardedAdsDialog.Instance;
        return game;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Left_alone_the_dialog_counts_down_and_answers_its_authored_flag_once(bool callSuccessOnTimeOut)
    {
        using var game = Scene(out var dialog);
        Assert.False(dialog.IsOpen);
        Assert.False(dialog._blockArea!.ActiveSelf);
        dialog.callSuccessOnTimeOut = callSuccessOnTimeOut;
        var answers = new List<bool>();
        var labels = new List<string>();
        dialog.OpenDialog(answers.Add, 0);
        Assert.True(dialog._blockArea.ActiveSelf);
        for (int i = 0; i < 5; i++)
        {
            // The label is read before time moves, so the first pass sees "5..." at zero seconds
            // and the last sees "1..." after four.
            labels.Add(dialog._runAdsText!.text);
            game.Host.StepSeconds(1);
        }
        // The fifth second ends right on the deadline; two more frames let the answer arrive if
        // the last one fell just short.
        game.Host.Step(2);
        Assert.Equal(["5...", "4...", "3...", "2...", "1..."], labels);
        Assert.Equal([callSuccessOnTimeOut], answers);
        Assert.False(dialog.IsOpen);
        Assert.False(dialog._blockArea.ActiveSelf);
        // Longer than a whole countdown, so a timer that was still running would give a second
        // answer here.
        game.Host.StepSeconds(6);
        Assert.Single(answers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_at_three_seconds_left_closes_with_one_answer(bool accept)
    {
        using var game = Scene(out var dialog);
        var answers = new List<bool>();
        dialog.OpenDialog(answers.Add, 0);
        // Two whole seconds are gone from five, which leaves 3; the extra 0.1 keeps the check off
        // the tick itself.
        game.Host.StepSeconds(2.1);
        Assert.Equal("3...", dialog._runAdsText!.text);
        game.Host.Tap((accept ? dialog._runAdsBtn : dialog._closeBtn)!.SceneObject);
        Assert.Equal([accept], answers);
        Assert.False(dialog.IsOpen);
        Assert.False(dialog.IsCounting);
        // About 2.9 seconds were left at the tap, so this passes the old deadline and would show a
        // timeout answer on top of the tapped one.
        game.Host.StepSeconds(5);
        Assert.Equal([accept], answers);
    }

    [Fact]
    public void The_dialog_shows_the_chosen_picture_only_and_the_offered_thumbnail_in_it()
    {
        using var game = Scene(out var dialog);
        var banners = dialog._bannerTrans!;
        var thumbs = dialog.GetComponent<ColoringMode.RewardCanvasCustom>()!;
        thumbs.SetImage("Car", "Car 5");
        // The second call replaces the first choice. listObj is keyed by both arguments joined, so
        // "Car" and "Car 6" give "CarCar 6".
        thumbs.SetImage("Car", "Car 6");
        dialog.OpenDialog(null, 0);
        Assert.True(banners.GetChild(0).SceneObject.ActiveSelf);
        // Only the second picture's thumbnail shows: the holder's first thumbnail is not what index 0 picks.
        var shown = thumbs.bannerTrans!.Children.Where(c => c.SceneObject.ActiveSelf).ToArray();
        Assert.Same(thumbs.listObj["CarCar 6"].Transform, Assert.Single(shown));
        // Index 5 picks none of the pictures: the dialog still opens, with all of them hidden.
        dialog.OpenDialog(null, 5);
        Assert.True(dialog.IsOpen);
        Assert.All(banners.Children, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Reopening_while_the_panel_pops_restarts_the_animation_from_its_small_scale()
    {
        using var game = Scene(out var dialog);
        var panel = dialog._dialog!.Transform;
        dialog.OpenDialog(null, 0);
        Assert.Equal(RewardPrompt.OpenFromScale, panel.LocalScale.X, 3);
        game.Host.StepSeconds(0.1);
        Assert.True(panel.LocalScale.X > 0.9f, $"scale {panel.LocalScale.X}");
        dialog.OpenDialog(null, 0);
        Assert.Equal(RewardPrompt.OpenFromScale, panel.LocalScale.X, 3);
        // One frame into the new animation the scale must still be under 0.9. The first animation
        // had already passed 0.9, so if it were still writing to the panel the value would be
        // above that.
        game.Host.Step();
        Assert.True(panel.LocalScale.X < 0.9f, "the first animation still pulls the panel");
        game.Host.StepSeconds(0.25);
        Assert.Equal(1f, panel.LocalScale.X, 3);
    }

    [Fact]
    public void The_dialog_is_made_again_after_a_scene_change_removed_it()
    {
        using var game = Scene(out var first);
        // Loading the same scene again drops the dialog, so the next read of Instance has to make
        // a new one, and the read after that must return the same object.
        game.Runtime.Scenes.LoadSceneImmediately(Scenes.Home);
        game.Host.Step();
        var second = RewardedAdsDialog.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsOpen);
        Assert.Same(second, RewardedAdsDialog.Instance);
    }

    private static GameTestHost PopupScene(out RewardInterstitialPopup popup)
    {
        var game = new GameTestHost();
        game.Start(Scenes.Home);
        game.Host.Step();
        popup = RewardInterstitialPopup.Instance;
        return game;
    }

    [Fact]
    public void The_popup_left_alone_counts_from_five_to_zero_and_then_starts_the_ad()
    {
        using var game = PopupScene(out var popup);
        int started = 0;
        var labels = new List<string>();
        // Emptied so that text left in the label from before opening cannot pass for the first
        // countdown value.
        popup._runAdsText!.text = "";
        double opened = Time.realtimeSinceStartup;
        popup.OpenDialog(() => started++, "Sticker");
        // The cap of 360 frames ends the loop if the ad is never started, and the count below then
        // fails instead of the test hanging.
        for (int frame = 0; frame < 6 * 60 && started == 0; frame++)
        {
            if (labels.LastOrDefault() != popup._runAdsText.text) labels.Add(popup._runAdsText.text);
            game.Host.Step();
        }
        // The loop stops as soon as the ad starts, before it reads the label again, so a text set
        // in that last frame is picked up here.
        if (labels.LastOrDefault() != popup._runAdsText.text) labels.Add(popup._runAdsText.text);
        // Range gives 0 to 5, reversed to 5 down to 0: six labels over five seconds, because both
        // ends are shown.
        Assert.Equal(Enumerable.Range(0, 6).Reverse().Select(n => $"Video starting in {n}..."), labels);
        Assert.Equal(1, started);
        Assert.InRange(Time.realtimeSinceStartup - opened, 4.9, 5.1);
        Assert.False(popup.IsOpen);
        game.Host.StepSeconds(6);
        Assert.Equal(1, started);
    }

    [Fact]
    public void The_popup_starts_the_ad_at_once_when_accepted_and_never_when_closed()
    {
        using var game = PopupScene(out var popup);
        int started = 0;
        popup.OpenDialog(() => started++, "Picture");
        Assert.True(popup._bannerTrans!.Find("Picture")!.SceneObject.ActiveSelf);
        Assert.False(popup._bannerTrans.Find("Sticker")!.SceneObject.ActiveSelf);
        game.Host.StepSeconds(0.5);
        game.Host.Tap(popup._runAdsBtn!.SceneObject);
        Assert.Equal(1, started);
        Assert.False(popup.IsOpen);

        // Adding 10 instead of 1 tells the two openings apart: a start after closing would make
        // the total 11.
        popup.OpenDialog(() => started += 10, "no such picture");
        Assert.All(popup._bannerTrans.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        game.Host.StepSeconds(0.5);
        game.Host.Tap(popup._closeBtn!.SceneObject);
        // Runs past the five-second countdown, so a timer that outlived the close would start the
        // ad.
        game.Host.StepSeconds(7);
        Assert.Equal(1, started);
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void The_facade_announces_a_rewarded_interstitial_with_the_popup_before_the_network_shows_it()
    {
        using var f = new AdsFixture(c => c.orderInLayerRewardInterPopup = 812);
        f.Game.Start(Scenes.Home);
        f.Game.RunUntil(() => f.Ads.HasRewardInter);
        var calls = new List<string>();
        f.Ads.ShowRewardInter("start", () => calls.Add("success"), () => calls.Add("closed"), "Sticker");
        var popup = RewardInterstitialPopup.Instance;
        Assert.True(popup.IsOpen);
        Assert.Equal(812, popup.GetComponent<Engine.UI.Canvas>()!.sortingOrder);
        // The popup is up but not yet accepted, so the presenter must not have been given an ad.
        Assert.Empty(f.Presenter.Presented);
        f.Game.Host.StepSeconds(0.5);
        f.Game.Host.Tap(popup._runAdsBtn!.SceneObject);
        f.Game.RunUntil(() => f.Presenter.Presented.Count == 1);
        Assert.Equal(AdFormat.RewardedInterstitial, f.Presenter.Presented[0].Format);
        // The ad has been presented but not watched or closed, so neither callback is due yet.
        Assert.Empty(calls);
    }
}
