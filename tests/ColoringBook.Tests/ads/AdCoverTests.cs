using System.Numerics;
using Brix.Ads;
using Brix.Ads.Format;
using ColoringBook.Authoring;
using ColoringBook.Tour;
using ColoringMode;
using Engine;

namespace ColoringBook.Tests.Ads;

/// <summary>
/// What holds while a full-screen ad is up, whichever network it comes from: the game's sounds wait and come back
/// where they were, the tap that closes the ad reaches nothing beneath, and the screen knows an ad covers it.
/// </summary>
public class AdCoverTests
{
    public enum Source { Network, House }

    /// <summary>The coloring page of "Car 1", its pass under way, with the local network drawing its test ads in the window.</summary>
    private static (AdsFixture F, PlayDriver Play) Page()
    {
        var f = new AdsFixture(c => c.inter_interval = 0, windowPresenter: true);
        var play = new PlayDriver(f.Game.Host);
        play.ToFirstCollection();
        play.OpenPicture("Car 1");
        f.WaitLoaded(reward: false);
        return (f, play);
    }

    /// <summary>Puts a full-screen ad up and waits until it may be closed; returns its close button.</summary>
    private static SceneObject ShowAd(AdsFixture f, PlayDriver play, Source source)
    {
        if (source == Source.Network)
        {
            f.Ads.ShowInterstitial("test");
            var overlay = f.Ads.GetComponent<TestAdOverlay>()!;
            play.WaitFor(() => overlay.Current != null, 5);
            var close = overlay.Current!.Transform.Find("Close")!.SceneObject;
            play.WaitFor(() => close.ActiveSelf, 10);
            return close;
        }
        var inter = HouseAdScreensFactory.Create<InterstitialsAdsFormat>(HouseAdTemplates.InterstitialLandscape, f.Ads.Transform);
        inter.Show("test", SampleHouseAd.Build("", null), null);
        play.WaitFor(() => inter.IsCloseable, 10);
        return inter.closeBtn!.SceneObject;
    }

    [Theory]
    [InlineData(Source.Network)]
    [InlineData(Source.House)]
    public void Music_and_effects_wait_under_an_ad_and_go_on_from_where_they_were(Source source)
    {
        var (f, play) = Page();
        using var _ = f;
        var music = f.Game.Runtime.FindAll<AudioSource>().Single(s => s.IsPlaying && s.Clip?.Name.StartsWith("music_") == true);
        // A source of its own: the game's channels are taken again for the clicks of the ad's buttons.
        var effect = new SceneObject("Effect").AddComponent<AudioSource>();
        effect.Clip = ColoringBook.Audio.SoundLibrary.Effect("win");
        f.Game.RunUntil(() => effect.Clip.IsReady);
        effect.Play();
        play.WaitSeconds(0.5);
        Assert.True(music.IsPlaying && effect.IsPlaying);

        var close = ShowAd(f, play, source);
        double musicAt = music.Time, effectAt = effect.Time;
        Assert.False(music.IsPlaying);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0f, Time.timeScale);
        play.WaitSeconds(2);
        Assert.Equal(musicAt, music.Time);
        Assert.Equal(effectAt, effect.Time);

        f.Game.Host.Tap(close);
        f.Game.RunUntil(() => !AdsManager.IsFullScreenAdShowing);
        Assert.True(music.IsPlaying);
        Assert.True(effect.IsPlaying);
        Assert.Equal(1f, Time.timeScale);
        play.WaitSeconds(0.25);
        Assert.InRange(music.Time, musicAt + 0.2, musicAt + 0.4);
        Assert.InRange(effect.Time, effectAt + 0.2, effectAt + 0.4);
    }

    /// <summary>
    /// The ad's close lies over the page's refresh button. A tap on it closes the ad and nothing else: not the press,
    /// not the release, and not a second contact of the same tap that lands in the frame the ad goes away (as a touch
    /// screen reports one). The next tap reaches the page again.
    /// </summary>
    [Theory]
    [InlineData(Source.Network, false)]
    [InlineData(Source.Network, true)]
    [InlineData(Source.House, false)]
    [InlineData(Source.House, true)]
    public void The_tap_that_closes_an_ad_never_reaches_the_button_beneath(Source source, bool secondContact)
    {
        var (f, play) = Page();
        using var _ = f;
        var refresh = play.Find("Refresh Button");
        var close = ShowAd(f, play, source);
        var at = f.Game.Host.ScreenPositionOf(close);
        var host = f.Game.Host;
        // Beneath the close lies the refresh button, which would open the refresh warning.
        var under = host.ScreenPositionOf(refresh);
        Assert.True(Vector2.Distance(at, under) < 60, $"close at {at}, refresh at {under}");

        host.PointerDown(at);
        host.Step();
        host.PointerUp();
        if (secondContact) host.PointerDown(at, id: 1);
        host.Step();
        Assert.False(AdsManager.IsFullScreenAdShowing);
        if (secondContact)
        {
            host.PointerUp(id: 1);
            host.Step();
        }
        play.WaitSeconds(1);
        Assert.False(Dialog.IsAnyOpen);
        Assert.Null(TouchShield.Current);

        host.Tap(at);
        play.WaitFor(() => Dialog.IsAnyOpen, 2);
    }

    [Theory]
    [InlineData(Source.Network)]
    [InlineData(Source.House)]
    public void The_page_knows_an_ad_covers_it_whoever_asked_and_no_tutorial_hand_shows_meanwhile(Source source)
    {
        var (f, play) = Page();
        using var _ = f;
        Assert.False(AdBreak.IsShowing);
        // Not through the coloring screen's own requests: the facade and the house screens are asked directly.
        var close = ShowAd(f, play, source);
        for (int i = 0; i < 7; i++)
        {
            Assert.True(AdBreak.IsShowing);
            Assert.Null(play.TryFind("Hand"));
            play.WaitSeconds(1);
        }
        f.Game.Host.Tap(close);
        f.Game.RunUntil(() => !AdBreak.IsShowing);
        play.WaitSeconds(Coloring.GameplayFlowTests.TutorialQuiet);
        Assert.NotNull(play.TryFind("Hand"));
    }
}
