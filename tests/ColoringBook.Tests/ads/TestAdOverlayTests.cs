/*
 * Plays rewarded test ads in the game window and closes them by tapping, to tie the reward to the
 * time watched. Each test waits for loaded ads, shows one, finds the overlay on the manager's
 * object and steps time before tapping Close.
 */
using Brix.Ads;
using Engine;

namespace ColoringBook.Tests.Ads;

public class TestAdOverlayTests
{
    [Fact]
    public void A_rewarded_test_ad_in_the_window_offers_close_after_its_wait_and_earns_after_its_length()
    {
        using var f = new AdsFixture(windowPresenter: true);
        f.WaitLoaded();
        var calls = new List<string>();
        f.Ads.ShowRewardVideo("", () => calls.Add("success"), () => calls.Add("closed"));
        var overlay = f.Ads.GetComponent<TestAdOverlay>()!;
        f.Game.RunUntil(() => overlay.Current != null);
        var close = overlay.Current!.Transform.Find("Close")!.SceneObject;
        Assert.False(close.ActiveSelf);
        f.Game.Host.StepSeconds(5.1);
        Assert.True(close.ActiveSelf);
        // Makes 15.1 seconds in all, just past the 15-second video length set in AdsFixture.Base.
        f.Game.Host.StepSeconds(10);
        f.Game.Host.Tap(close);
        f.Game.RunUntil(() => calls.Count == 2);
        Assert.Equal(["success", "closed"], calls);
        Assert.Null(overlay.Current);
    }

    [Fact]
    public void Closing_a_rewarded_test_ad_early_gives_no_reward()
    {
        using var f = new AdsFixture(windowPresenter: true);
        f.WaitLoaded();
        var calls = new List<string>();
        f.Ads.ShowRewardVideo("", () => calls.Add("success"), () => calls.Add("closed"));
        var overlay = f.Ads.GetComponent<TestAdOverlay>()!;
        f.Game.RunUntil(() => overlay.Current != null);
        // Late enough for Close to be offered after its five seconds, but well short of the 15
        // that earn the reward.
        f.Game.Host.StepSeconds(6);
        f.Game.Host.Tap(overlay.Current!.Transform.Find("Close")!.SceneObject);
        f.Game.RunUntil(() => calls.Count == 1);
        // Passes the video's full length, so a reward still on a timer would show up.
        f.Game.Host.StepSeconds(15);
        Assert.Equal(["closed"], calls);
    }
}
