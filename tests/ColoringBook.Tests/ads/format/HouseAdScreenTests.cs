/*
 * Drives the house-ad screens the way a player does: a HouseAdHost makes the screen from its
 * template, Show starts it, and taps and stepped seconds move it on. The tests then read the
 * screen's state, the completion callback, the pages a recording launcher would have opened, and
 * the log of events and posts. Interstitials count down 5 s before they can be closed. Rewarded
 * videos count down 30 s, can be stopped early through a dialog after about 10 s, and report true
 * or false when closed. The host must be disposed at the end of each test, as it owns the running
 * game.
 */
using System.Numerics;
using Brix.Ads.Format;
using Brix.IAP;
using ColoringBook.Authoring;
using Engine;

namespace ColoringBook.Tests.Ads.Format;

public class InterstitialScreenTests
{
    [Fact]
    public void Close_is_ignored_during_the_countdown_then_closes_once_and_gives_back_time_scale_and_sound()
    {
        using var ads = new HouseAdHost();
        // A value other than the usual 1, so that giving back the old scale can be told from
        // merely setting it to 1.
        Time.timeScale = 0.5f;
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        // Far longer than the few seconds stepped here, so the music cannot stop by reaching its
        // own end.
        music.Clip = new AudioClip("tune", new float[48000 * 60], 48000);
        music.Play();
        var screen = ads.Screen<InterstitialsAdsFormat>(HouseAdTemplates.InterstitialLandscape);
        int completed = 0;

        screen.Show("home", ads.Asset, () => completed++);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(music.IsPlaying);
        Assert.Equal("5", screen.closeTimeText!.text);
        // The countdown runs on real seconds, since the time scale is 0 here: 5 less 3 leaves 2.
        ads.Host.StepSeconds(3);
        Assert.Equal("2", screen.closeTimeText.text);
        ads.Tap(screen.closeBtn!);
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.Equal(0, completed);

        // 5.1 s in all, just past the countdown's end.
        ads.Host.StepSeconds(2.1);
        Assert.True(screen.IsCloseable);
        Assert.True(screen.checkMarkCloseObj!.ActiveSelf);
        Assert.False(screen.closeTimeText.SceneObject.ActiveSelf);
        ads.Tap(screen.closeBtn!);
        // The second tap finds the screen already closed and must not complete it again.
        ads.Tap(screen.closeBtn!);

        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Equal(1, completed);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_showing_sends_its_analytics_event_then_the_impression_then_the_count()
    {
        using var ads = new HouseAdHost();
        ads.Screen<InterstitialsAdsFormat>(HouseAdTemplates.InterstitialPortrait).Show("level_end", ads.Asset, null);

        // Keeps only the analytics lines and the server posts; both go to the one log, so their
        // order in it is the order they happened.
        var order = ads.Lines.Where(l => l.Contains("GA log") || l.StartsWith("post ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, order.Count);
        Assert.EndsWith("inter_show_quor_ads_level_end", order[0]);
        Assert.Equal(["post ad-impression", "post ad-count"], order.Skip(1));
    }

    [Fact]
    public void The_store_opens_only_past_the_parental_gate_and_each_opening_counts_one_click()
    {
        using var ads = new HouseAdHost();
        var screen = ads.Screen<InterstitialsAdsFormat>(HouseAdTemplates.InterstitialLandscape);
        screen.Show("home", ads.Asset, null);
        // The count lives in PlayerPrefs, so the test compares against its value now and does not
        // assume zero.
        int before = ads.Clicks;

        // A child's tap alone: the gate asks, and nothing leaves the game.
        ads.Tap(screen.downloadBtn!);
        Assert.True(IAPPolicyDialog.Instance.IsOpen);
        Assert.Empty(ads.Launcher.Opened);
        Assert.Equal(before, ads.Clicks);
        ads.PassGate();
        Assert.Equal([HouseAdHost.Store], ads.Launcher.Opened);

        // The picture is a second way to the store, and passing the gate once does not spare the
        // next tap from it.
        ads.Tap(screen.bannerImage!);
        ads.PassGate();

        Assert.Equal(2, ads.Launcher.Opened.Count);
        Assert.Equal(before + 2, ads.Clicks);
        Assert.Equal(2, ads.Posts.Count(p => p == AdsFormatBase.ClickCommand));
        Assert.Equal(2, ads.Lines.Count(l => l.EndsWith("inter_click", StringComparison.Ordinal)));
        // The screen stays up with its countdown running in real time.
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.NotEqual("5", screen.closeTimeText!.text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("store page")]
    public void A_store_page_that_is_not_a_web_address_opens_nothing_and_counts_nothing(string url)
    {
        using var ads = new HouseAdHost();
        var screen = ads.Screen<InterstitialsAdsFormat>(HouseAdTemplates.InterstitialLandscape);
        screen.Show("home", new Brix.Ads.House.AdAsset(ads.Asset.Icon, ads.Asset.Banner, "", "Test Game", url), null);
        int before = ads.Clicks;
        ads.Tap(screen.downloadBtn!);
        // As long as PassGate waits for an open gate, so a gate that was going to appear would
        // have done so.
        ads.Host.StepSeconds(0.3);

        Assert.False(IAPPolicyDialog.Instance.IsOpen);
        Assert.Empty(ads.Launcher.Opened);
        Assert.Equal(before, ads.Clicks);
        Assert.Single(ads.Game.Errors, e => e.Contains("not a web address"));
    }
}

/// <summary>
/// The countdown is 30 s. Until about 10 s the close button does nothing; from then to the end it
/// asks through the stop dialog; once complete it closes with the reward.
/// </summary>
public class RewardedVideoScreenTests
{
    /// <summary>The screen showing <paramref name="video"/> (by default the sample video, which plays).</summary>
    private static (HouseAdHost Ads, VideoRewardAdsFormat Screen, List<bool> Results) Shown(string? video = null, string ffmpegFolder = "")
    {
        // The caller takes over the host and has to dispose it.
        var ads = new HouseAdHost(video ?? Ffmpeg.SampleVideo);
        var screen = ads.Screen<VideoRewardAdsFormat>(HouseAdTemplates.RewardLandscape);
        // Set before Show, which starts the video; an empty folder means the tools are looked up
        // on the search path.
        screen.bannerVideo_VideoPlayer!.ffmpegFolder = ffmpegFolder;
        var results = new List<bool>();
        screen.Show("hint", ads.Asset, results.Add);
        return (ads, screen, results);
    }

    [FfmpegFact]
    public void Close_does_nothing_early_then_holds_the_countdown_and_asks_and_resume_goes_on_from_where_it_held()
    {
        var (ads, screen, results) = Shown();
        using var _ = ads;
        ads.Host.StepSeconds(2);
        ads.Tap(screen.closeBtn!);
        Assert.Equal(RewardVideoState.UnCloseable, screen.State);
        Assert.False(screen.stopAdsPopup!.IsOpen);
        Assert.Equal(VideoRewardAdsFormat.CrossDimAlpha, screen.close_XIcon!.color.a);

        // 10.05 s in all: the close button has come alive and 30 less 10 leaves 20.
        ads.Host.StepSeconds(8.05);
        Assert.Equal(RewardVideoState.Closeable, screen.State);
        Assert.Equal(1f, screen.close_XIcon.color.a);
        Assert.Equal("20 Seconds Remaining", screen.close_RemainText!.text);
        ads.Tap(screen.closeBtn!);
        Assert.True(screen.stopAdsPopup.IsOpen);
        // The countdown's second under way when it was held still counts; then it holds.
        ads.Host.StepSeconds(6);
        Assert.Equal("19 Seconds Remaining", screen.close_RemainText.text);

        ads.Tap(screen.stopAdsPopup.ResumeBtn!);
        Assert.False(screen.stopAdsPopup.IsOpen);
        // Had the six held seconds counted, far less than 18 would remain; only the second after
        // resuming is taken off 19.
        ads.Host.StepSeconds(1.05);
        Assert.Equal("18 Seconds Remaining", screen.close_RemainText.text);
        ads.Host.StepSeconds(18);
        Assert.Equal(RewardVideoState.Complete, screen.State);
        // Reaching the end reports nothing by itself; the result comes with the closing tap.
        Assert.Empty(results);
    }

    [FfmpegFact]
    public void Stopping_closes_without_the_reward_and_gives_the_game_back()
    {
        var (ads, screen, results) = Shown();
        using var _ = ads;
        // Just past the 10 s from which close opens the dialog; any earlier and the tap would be
        // ignored.
        ads.Host.StepSeconds(10.05);
        ads.Tap(screen.closeBtn!);
        ads.Tap(screen.stopAdsPopup!.StopBtn!);

        Assert.Equal([false], results);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [FfmpegFact]
    public void Watched_to_the_end_the_picture_fades_in_the_cover_shrinks_and_close_gives_the_reward_once()
    {
        var (ads, screen, results) = Shown();
        using var _ = ads;
        // The cover starts wide enough for the remaining-time text and ends at 400 x 95 behind the
        // reward text.
        Assert.Equal(VideoRewardAdsFormat.remainSize, screen.close_Cover!.SizeDelta);
        ads.Host.StepSeconds(30.05);
        Assert.Equal(RewardVideoState.Complete, screen.State);
        // Time for the fade and the shrinking to finish, as both start only on completion.
        ads.Host.StepSeconds(0.3);

        Assert.True(screen.bannerImage_Image!.SceneObject.ActiveSelf);
        Assert.Equal(1f, screen.bannerImage_Image.color.a);
        Assert.Equal(new Vector2(400, 95), screen.close_Cover.SizeDelta);
        Assert.True(screen.close_RewardText!.SceneObject.ActiveSelf);
        Assert.Equal(1f, screen.close_RewardText.color.a);
        Assert.Equal(0f, screen.close_RemainText!.color.a);
        ads.Tap(screen.closeBtn!);
        // A repeated tap must not give the reward twice, so the results still hold a single true.
        ads.Tap(screen.closeBtn!);
        Assert.Equal([true], results);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(ads.Game.Errors);
    }

    /// <summary>
    /// These names pick the arm of the switch in the test below; "cut short" is the one that falls
    /// to its last arm.
    /// </summary>
    public static TheoryData<string> Unplayable() => new() { "missing file", "ffmpeg missing", "not a video", "cut short" };

    /// <summary>
    /// A video that cannot play (or stops half way) does not keep the child in front of an empty frame for the
    /// countdown: the picture and the close button come at once, and closing gives the reward.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_video_that_cannot_play_shows_the_picture_and_the_working_close_button_at_once(string why)
    {
        // Two of the cases need no ffmpeg, so the theory runs without it and the other two return
        // early, counting as passed and not as skipped.
        if (!Ffmpeg.Present && why is "not a video" or "cut short") return;
        // The first three never show a frame, each for a different reason: no file, no tools, no
        // video in the file. The last one starts and then runs out of data.
        var (ads, screen, results) = why switch
        {
            "missing file" => Shown(Path.Combine(Path.GetTempPath(), "cb-no-such-video.mp4")),
            "ffmpeg missing" => Shown(Ffmpeg.SampleVideoOrAny, Path.Combine(Path.GetTempPath(), "cb-no-ffmpeg-here")),
            "not a video" => Shown(VideoFiles.Text("reward-not-a-video.mp4", "<html>a page, not a video</html>")),
            _ => Shown(VideoFiles.Cut(Ffmpeg.SampleVideo, 0.5)),
        };
        using var _ = ads;
        var player = screen.bannerVideo_VideoPlayer!;
        // Taken after Show, so the difference below measures only how long the child waits for the
        // picture.
        double shown = ads.Host.Clock.RealTime;
        ads.Host.RunUntil(() => screen.State == RewardVideoState.Complete, 5000);
        // Long before the countdown's 30 s (the cut video plays the two seconds it has).
        Assert.InRange(ads.Host.Clock.RealTime - shown, 0, 5);
        Assert.NotNull(player.Error);
        ads.Host.StepSeconds(0.3);

        Assert.True(screen.bannerImage_Image!.SceneObject.ActiveSelf);
        Assert.Equal(1f, screen.bannerImage_Image.color.a);
        Assert.Equal(1f, screen.close_XIcon!.color.a);
        Assert.True(screen.close_RewardText!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(400, 95), screen.close_Cover!.SizeDelta);
        ads.Tap(screen.closeBtn!);
        Assert.Equal([true], results);
        Assert.Equal(1f, Time.timeScale);
        // One error per showing, in either of two wordings, because a video may fail to start or
        // stop part way.
        Assert.Single(ads.Game.Errors, e => e.Contains("cannot be played") || e.Contains("stopped after"));
    }

    [Fact]
    public void A_tap_on_the_video_counts_as_a_rewarded_click_after_the_gate()
    {
        // The tap needs no moving picture, so this test also runs where ffmpeg or the sample is
        // missing.
        var (ads, screen, _) = Shown(Ffmpeg.SampleVideoOrAny);
        using var __ = ads;
        ads.Tap(screen.bannerVideo_VideoPlayer!);
        ads.PassGate();
        Assert.Equal([HouseAdHost.Store], ads.Launcher.Opened);
        // Rewarded screens use their own event names, rv_ where interstitials have inter_, and one
        // passed gate gives one click event.
        Assert.Single(ads.Lines, l => l.EndsWith("rv_click", StringComparison.Ordinal));
        Assert.Single(ads.Lines, l => l.EndsWith("rv_show_quor_ads_hint", StringComparison.Ordinal));
    }

    [FfmpegFact]
    public void The_video_plays_fitted_to_its_size_and_pauses_with_the_countdown()
    {
        var (ads, screen, _) = Shown(Ffmpeg.SampleVideo);
        using var _ = ads;
        var player = screen.bannerVideo_VideoPlayer!;
        // Frames of no time while the worker decodes, so that the countdown waits for the video.
        double step = ads.Host.FrameStep;
        ads.Host.FrameStep = 0;
        // An error also ends the wait, so a video that fails is reported by the next check and not
        // by running out of frames.
        ads.Game.RunUntil(() => player.IsPlaying || player.Error != null, 2000);
        ads.Host.FrameStep = step;
        Assert.Null(player.Error);
        var fitted = screen.bannerVideo_KeepRatio!.RectTrans!.SizeDelta;
        // The fitted size depends on the room the template leaves, so only the ratio is checked:
        // 640 / 360, about 1.778, to three places.
        Assert.Equal(640f / 360f, fitted.X / fitted.Y, 3);
        Assert.Same(player.Texture, screen.bannerVideo_VideoPlayer!.targetImage!.sprite!.Texture);

        // Brings the countdown to where close opens the dialog. The sample lasts 4 s, so the
        // player must still count as playing well past one run of it.
        ads.Host.StepSeconds(10);
        ads.Tap(screen.closeBtn!);
        Assert.False(player.IsPlaying);
        ads.Tap(screen.stopAdsPopup!.ResumeBtn!);
        Assert.True(player.IsPlaying);
    }
}

/// <summary>
/// Checks the templates themselves, without showing a screen, so that a part left out is found here
/// and not as a null in the middle of an ad.
/// </summary>
public class HouseAdTemplateTests
{
    /// <summary>Each template carries every part its screen uses, made inactive until shown, above the dialogs and below the gate.</summary>
    [Theory]
    [InlineData(HouseAdTemplates.InterstitialPortrait)]
    [InlineData(HouseAdTemplates.InterstitialLandscape)]
    [InlineData(HouseAdTemplates.RewardPortrait)]
    [InlineData(HouseAdTemplates.RewardLandscape)]
    public void Every_template_carries_the_parts_its_screen_needs(string template)
    {
        using var ads = new HouseAdHost();
        // Instantiated straight from the prefab, as the inactive state has to be seen before any
        // Show.
        var made = ColoringBook.App.LoadSource.LoadPrefab(template)!.Instantiate();
        Assert.False(made.ActiveSelf);
        var order = made.GetComponent<Engine.UI.Canvas>()!.sortingOrder;
        // InRange includes both ends, so the 1 added and the 1 taken off make the order strictly
        // between dialogs and gate.
        Assert.InRange(order, DialogTemplates.CanvasOrder + 1, ParentalGateTemplate.Order - 1);
        // The component found on the template chooses the list of parts. A missing parent gives
        // null through ?. and fails the check below without throwing here, and a template with
        // neither screen yields a single null, which fails too.
        object?[] parts = made.GetComponent<InterstitialsAdsFormat>() is { } inter
            ? [inter.iconImage, inter.nameText, inter.bannerImage, inter.bannerImage?.SampleRect, inter.bannerImage?.SceneObject.GetComponent<CustomButton>(),
                inter.downloadBtn, inter.closeBtn, inter.closeText, inter.closeTimeText, inter.checkMarkCloseObj]
            : made.GetComponent<VideoRewardAdsFormat>() is { } reward
                ? [reward.iconImage, reward.nameText, reward.bannerVideo_KeepRatio, reward.bannerVideo_VideoPlayer, reward.bannerVideo_VideoPlayer?.targetImage,
                    reward.bannerVideo_VideoPlayer?.SceneObject.GetComponent<CustomButton>(), reward.bannerImage_KeepRatio, reward.bannerImage_Image,
                    reward.downloadBtn, reward.closeBtn, reward.close_Cover, reward.close_RemainText, reward.close_RewardText, reward.close_XIcon,
                    reward.stopAdsPopup, reward.stopAdsPopup?.ResumeBtn, reward.stopAdsPopup?.StopBtn]
                : [null];
        Assert.All(parts, Assert.NotNull);
    }
}
