/*
 * Checks what happens from showing a full-screen ad to closing it: which events come, in what
 * order, and why a show is refused. LoadFullScreen loads an ad and subscribes the event log to it,
 * Show puts it on the headless presenter, and the test then plays the user by watching, closing or
 * failing the screen. Events are logged only when the log is read or flushed. One network shows
 * one ad at a time, so several tests show another ad at the end to prove that the screen was
 * freed.
 */
using PlatformSdk.Ads;

namespace PlatformSdk.Tests.Ads;

public class ShowTests
{
    /// <summary>
    /// Leaves out Banner, because LoadFullScreen asserts that it got a FullScreenAd and a
    /// BannerView would fail there.
    /// </summary>
    public static TheoryData<AdFormat> FullScreenFormats() => new(AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial);

    public static TheoryData<AdFormat> RewardedFormats() => new(AdFormat.Rewarded, AdFormat.RewardedInterstitial);

    [Theory]
    [MemberData(nameof(FullScreenFormats))]
    public void A_shown_ad_appears_as_a_test_ad_and_raises_opened_paid_and_closed_through_the_events(AdFormat format)
    {
        using var test = TestNetwork.Initialized(s =>
        {
            s.For(format).PaidValueMicros = 4321;
            s.For(format).CurrencyCode = "EUR";
            s.For(format).Precision = AdValuePrecision.Precise;
            s.For(format).CloseButtonAfterSeconds = 3;
        });
        // The logging handlers are attached after the "loaded" entry has been read, so the log
        // holds only show events from here on.
        var ad = test.LoadFullScreen(format);
        Assert.True(ad.CanShowAd());
        test.Show(ad);
        var screen = Assert.Single(test.Presenter.Presented);
        Assert.Equal((format, "unit-1", "Test ad", TimeSpan.FromSeconds(3)), (screen.Format, screen.UnitId, TestAdScreen.Label, screen.CloseButtonAfter));
        Assert.Equal(format != AdFormat.Interstitial, screen.IsRewarded);
        // An ad is used up as soon as it is shown, not when it is closed.
        Assert.False(ad.CanShowAd());

        test.Presenter.Close();
        var opened = test.Log.Next();
        var paid = test.Log.Next();
        var closed = test.Log.Next();
        Assert.Equal(["opened", "paid", "closed"], new[] { opened.Name, paid.Name, closed.Name });
        Assert.All(new[] { opened, paid, closed }, e => Assert.True(e.Dispatched));
        Assert.Equal(new AdValue(4321, "EUR", AdValuePrecision.Precise), paid.Data);
    }

    [Theory]
    [MemberData(nameof(RewardedFormats))]
    public void The_reward_is_earned_once_and_only_when_the_video_was_watched_to_its_end(AdFormat format)
    {
        using var test = TestNetwork.Initialized(s =>
        {
            s.For(format).RewardType = "picture";
            s.For(format).RewardAmount = 1;
            s.For(format).VideoSeconds = 12;
        });
        // First case: closed without watching to the end, which gives the three usual events and
        // no reward.
        var skipped = test.LoadFullScreen(format);
        test.Show(skipped);
        test.Presenter.Close();
        Assert.Equal(["opened", "paid", "closed"], test.Log.Names(3));

        var watched = test.LoadFullScreen(format);
        test.Show(watched);
        Assert.Equal(TimeSpan.FromSeconds(12), test.Presenter.Current!.VideoLength);
        test.Presenter.WatchToEnd();
        // The second report of the same video must not earn a second reward.
        test.Presenter.WatchToEnd();
        test.Presenter.Close();
        var names = new List<string>();
        EventLog.Entry? reward = null;
        // Reads the entries one by one, as the reward's data is needed as well as the names.
        for (var i = 0; i < 4; i++)
        {
            var entry = test.Log.Next();
            names.Add(entry.Name);
            if (entry.Name == "reward") reward = entry;
        }
        // Runs whatever is still waiting, so that a surplus reward would show up in the log.
        test.Flush();
        Assert.True(test.Log.IsEmpty);
        Assert.Equal(["opened", "paid", "reward", "closed"], names);
        Assert.Equal(new Reward("picture", 1), reward!.Data);
        Assert.True(reward.Dispatched);
    }

    [Fact]
    public void An_interstitial_watched_to_the_end_earns_nothing_and_a_video_watched_before_it_is_shown_earns_nothing()
    {
        using var test = TestNetwork.Initialized();
        var inter = test.LoadFullScreen(AdFormat.Interstitial);
        test.Show(inter);
        test.Presenter.WatchToEnd();
        test.Presenter.Close();
        Assert.Equal(["opened", "paid", "closed"], test.Log.Names(3));

        // The presenter no longer reports the screen as shown by itself, which lets the test send
        // the reports in an order of its own.
        test.Presenter.ReportShownOnPresent = false;
        var rewarded = test.LoadFullScreen(AdFormat.Rewarded);
        test.Show(rewarded);
        var screen = test.Presenter.Current!;
        // Watched comes before shown here, so it must not count, although the screen is shown and
        // closed normally afterwards.
        screen.ReportWatchedToEnd();
        screen.ReportShown();
        screen.ReportClosed();
        Assert.Equal(["opened", "paid", "closed"], test.Log.Names(3));
    }

    [Fact]
    public void Shows_that_cannot_happen_fail_to_show_with_their_reason()
    {
        // Only interstitials are set to fail, so the two rewarded ads below show or are refused
        // for other reasons.
        using var test = TestNetwork.Initialized(s => s.Interstitial.FailToShow = true);

        var first = test.LoadFullScreen(AdFormat.Rewarded);
        var second = test.LoadFullScreen(AdFormat.RewardedInterstitial);
        // The first ad is left open, so the second is refused. That refusal does not use the
        // second ad up, and it is shown again further down.
        test.Show(first);
        test.Show(second);
        Assert.Equal(["opened", "paid"], test.Log.Names(2));
        Assert.Equal(AdErrorCode.AnotherAdShowing, Code(test.Log.Next()));
        Assert.True(second.CanShowAd());
        test.Presenter.Close();
        Assert.Equal("closed", (test.Log.Next()).Name);
        // The screen is free by now, so the reason has to be the ad itself and not another ad
        // showing.
        test.Show(first);
        Assert.Equal(AdErrorCode.AlreadyShown, Code(test.Log.Next()));

        var switchedOff = test.LoadFullScreen(AdFormat.Interstitial);
        test.Show(switchedOff);
        Assert.Equal(AdErrorCode.ShowFailed, Code(test.Log.Next()));
        // Unlike the refusal for another ad showing, a failed show uses the ad up.
        Assert.False(switchedOff.CanShowAd());

        // The second ad is still unused and no other ad is open, which leaves the missing
        // presenter as the only reason to fail.
        test.Network.Presenter = null;
        test.Show(second);
        Assert.Equal(AdErrorCode.NoPresenter, Code(test.Log.Next()));
        // Of the five shows in this test only the very first reached the presenter.
        Assert.Single(test.Presenter.Presented);
    }

    [Fact]
    public void A_screen_that_fails_or_closes_before_it_is_shown_fails_to_show_and_frees_the_screen()
    {
        using var test = TestNetwork.Initialized();
        // Screens now open without being reported as shown, which is the state in which both
        // failures below take place.
        test.Presenter.ReportShownOnPresent = false;
        var broken = test.LoadFullScreen(AdFormat.Interstitial);
        test.Show(broken);
        test.Presenter.Fail("the video would not open");
        var failed = Assert.IsType<AdError>((test.Log.Next()).Data);
        Assert.Equal((AdErrorCode.ShowFailed, "the video would not open"), (failed.Code, failed.Message));

        // Also proves that the failed screen was freed: otherwise this show would be refused with
        // AnotherAdShowing instead of ShowFailed.
        var closedEarly = test.LoadFullScreen(AdFormat.Interstitial);
        test.Show(closedEarly);
        test.Presenter.Close();
        // Closing a screen that was never shown counts as a failure to show, so the app gets
        // "failed to show" and not "closed".
        Assert.Equal(AdErrorCode.ShowFailed, Code(test.Log.Next()));

        test.Presenter.ReportShownOnPresent = true;
        var next = test.LoadFullScreen(AdFormat.Interstitial);
        test.Show(next);
        Assert.Equal("opened", (test.Log.Next()).Name);
    }

    [Fact]
    public void A_destroyed_ad_raises_nothing_more_and_frees_the_screen()
    {
        using var test = TestNetwork.Initialized();
        var ad = test.LoadFullScreen(AdFormat.Rewarded);
        test.Presenter.ReportShownOnPresent = false;
        test.Show(ad);
        // Destroyed while its screen is up but not yet shown. The presenter still holds the
        // screen, and the reports it sends from now on must raise nothing.
        ad.Destroy();
        test.Presenter.Current!.ReportShown();
        test.Presenter.Current!.ReportWatchedToEnd();
        test.Presenter.Close();
        // Showing a destroyed ad is silent too: not even "failed to show" is logged.
        test.Show(ad);
        test.Flush();
        Assert.True(test.Log.IsEmpty);
        Assert.False(ad.CanShowAd());

        test.Presenter.ReportShownOnPresent = true;
        var next = test.LoadFullScreen(AdFormat.Interstitial);
        test.Show(next);
        Assert.Equal("opened", (test.Log.Next()).Name);
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_later_events_still_arrive()
    {
        using var test = TestNetwork.Initialized();
        var ad = test.LoadFullScreen(AdFormat.Interstitial);
        // Added after the logging handler that LoadFullScreen attached, so "opened" is logged as
        // well. The "paid" and "closed" entries show that the exception did not stop the events
        // behind it.
        ad.Opened += () => throw new InvalidOperationException("handler bug");
        test.Show(ad);
        test.Presenter.Close();
        Assert.Equal(["opened", "paid", "closed"], test.Log.Names(3));
        Assert.Contains("An ad event handler threw InvalidOperationException: handler bug", test.Diagnostics);
    }

    /// <summary>
    /// Checks the event's name before unwrapping the error, so a different event fails with its own
    /// name in the message.
    /// </summary>
    private static AdErrorCode Code(EventLog.Entry entry)
    {
        Assert.Equal("failed to show", entry.Name);
        return Assert.IsType<AdError>(entry.Data).Code;
    }
}

/// <summary>The settings that make the network misbehave at the end of a showing, for the app's tests.</summary>
public class MisbehavingEndEventsTests
{
    [Fact]
    public void Raised_twice_the_reward_and_closed_events_repeat_even_when_the_app_destroys_the_ad_on_close()
    {
        using var test = TestNetwork.Initialized(s => s.Rewarded.RaiseEndEventsTwice = true);
        var ad = test.LoadFullScreen(AdFormat.Rewarded);
        // Destroys the ad inside the first closed event. The second one must come all the same,
        // although a destroyed ad otherwise raises nothing more.
        ad.Closed += ad.Destroy;
        test.Show(ad);
        test.Presenter.WatchToEnd();
        test.Presenter.Close();
        Assert.Equal(["opened", "paid", "reward", "reward", "closed", "closed"], test.Log.Names(6));
        // Shows that the end events come exactly twice and no more.
        test.Flush();
        Assert.True(test.Log.IsEmpty);
    }

    [Fact]
    public void Delayed_end_events_come_only_when_their_delay_has_passed_on_the_clock()
    {
        using var test = TestNetwork.Initialized(s => s.Interstitial.EndEventsDelayMs = 2000);
        var ad = test.LoadFullScreen(AdFormat.Interstitial);
        test.Show(ad);
        test.Presenter.Close();
        // Opened and paid are not held back; the delay applies to the events at the end of the
        // showing.
        Assert.Equal(["opened", "paid"], test.Log.Names(2));
        // The delay runs from the close, so 1999 ms gives nothing and the next millisecond brings
        // the event.
        test.Clock.Advance(TimeSpan.FromMilliseconds(1999));
        test.Flush();
        Assert.True(test.Log.IsEmpty);
        test.Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal("closed", (test.Log.Next()).Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_screen_carries_whether_the_app_asked_to_be_paused_under_full_screen_ads(bool pause)
    {
        using var test = TestNetwork.Initialized();
        // Set before the show, since the value is read from the screen that was presented.
        test.Network.SetPausesAppWhileFullScreen(pause);
        test.Show(test.LoadFullScreen(AdFormat.Interstitial));
        Assert.Equal(pause, Assert.Single(test.Presenter.Presented).PausesApp);
    }
}
