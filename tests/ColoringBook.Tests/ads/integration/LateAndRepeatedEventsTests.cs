using Brix.Ads;
using ColoringBook.Tests.House;
using ColoringMode;
using Engine;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Ads.Integration;

/// <summary>
/// A network that misbehaves at the end of its full-screen ads: it raises the reward and closed events twice, or
/// only seconds after the viewer closed the ad, when the game may have left the scene. The game answers each
/// showing once and goes on.
/// </summary>
public class LateAndRepeatedEventsTests
{
    private static bool Unlocked(string picture) =>
        LocalDataManager.Instance.userData.GetColoringObjectData("Car", picture)!.isUnlock;

    /// <summary>The house server has no ads, so every ad comes from the network: the "start" interstitial and a finished picture's offer, both from the network, up to the accepted video.</summary>
    private static (ShippedAds F, string Offered, List<string> Collected, List<string> Loads) ToAcceptedVideo(HouseServer server,
        Action<AdFormatSettings> misbehave)
    {
        var f = new ShippedAds(server, change: c =>
        {
            c.inter_interval = 0;
            c.rv_interval = 0;
            misbehave(c.network!.Interstitial);
            misbehave(c.network.Rewarded);
        });
        var collected = new List<string>();
        var loads = new List<string>();
        f.Play.ToFirstCollection();
        GameplayManager.OnCollectNewPicture += (_, picture) => collected.Add(picture);
        LoadSceneManager.OnLoadSceneDone += scene => loads.Add(scene);
        f.RunUntil(() => f.Ads.AdmobControl.HasInter && f.Ads.AdmobControl.HasRewardVideo);
        // The child has colored in this run already, so opening a picture brings its "start" interstitial.
        AdBreak.NoteColoring();
        f.Play.Tap("Car 4");
        f.RunUntil(() => f.Presenter.Current != null);
        f.Presenter.Close();
        f.StepSeconds(3.5);
        f.RunUntil(() => Time.timeScale == 1f);
        f.Play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        f.Play.FinishPicture();
        var prompt = f.Play.WaitForRewardPrompt(GameplayManager.CompletionPause + 1);
        var offered = prompt.GetComponent<RewardCanvasCustom>()!.listObj.Keys.Single()["Car".Length..];
        f.Play.AnswerRewardPrompt(accept: true);
        f.RunUntil(() => f.Presenter.Current is { IsRewarded: true });
        loads.Clear();
        return (f, offered, collected, loads);
    }

    [Fact]
    public void Reward_and_closed_raised_twice_unlock_the_picture_once_and_start_one_pass()
    {
        using var server = new HouseServer(ads: 0);
        var (f, offered, collected, loads) = ToAcceptedVideo(server, s => s.RaiseEndEventsTwice = true);
        using var _ = f;
        f.Presenter.WatchToEnd();
        f.Presenter.Close();
        f.Play.WaitForScene(Authoring.Scenes.ColoringMode);
        f.Play.WaitFor(() => GameplayManager.Instance is { Data: not null } g && g.PassPicture.ObjName == offered);
        // Three more seconds leave room for a second unlock or a second scene load to show up in
        // the lists.
        f.StepSeconds(3);
        Assert.Equal([offered], collected);
        Assert.Equal([Authoring.Scenes.ColoringMode], loads);
        Assert.True(Unlocked(offered));
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(f.Play.TryFind(Dialog.CollectionDialogName));
        // The lists alone would miss a repeated event that happened to change nothing, so the log
        // is counted too. These messages depend on enableLog, which ShippedAds turns on.
        Assert.Equal(1, f.Messages.Count(m => m.EndsWith("OnEarnedReward successfully.", StringComparison.Ordinal)));
        Assert.Equal(1, f.Messages.Count(m => m.EndsWith("[RewardVideo]:</color> OnAdClosed.", StringComparison.Ordinal)));
        Assert.Equal(1, f.Messages.Count(m => m.EndsWith("[Interstitial]:</color> OnAdClosed.", StringComparison.Ordinal)));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_reward_that_arrives_after_the_game_went_home_unlocks_the_picture_and_starts_nothing()
    {
        using var server = new HouseServer(ads: 0);
        var (f, offered, collected, loads) = ToAcceptedVideo(server, s => s.EndEventsDelayMs = 3000);
        using var _ = f;
        f.Presenter.WatchToEnd();
        f.Presenter.Close();
        // The events are still on their way when the game goes to the home screen.
        f.Game.Host.StepSeconds(0.5);
        LoadSceneManager.LoadScene(Authoring.Scenes.Home);
        f.Play.WaitForScene(Authoring.Scenes.Home);
        Assert.Empty(collected);
        // Four seconds on both clocks pass the 3000 ms delay, so the reward lands while Home is
        // active. The picture is still unlocked, but the load list must stay at Home alone, with
        // no coloring pass started.
        f.StepSeconds(4);
        Assert.Equal([offered], collected);
        Assert.True(Unlocked(offered));
        Assert.Equal([Authoring.Scenes.Home], loads);
        Assert.Equal(Authoring.Scenes.Home, f.Game.Runtime.Scenes.ActiveScene.Name);
        Assert.Null(f.Play.TryFind(Dialog.CollectionDialogName));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_video_closed_early_whose_close_arrives_after_the_game_went_home_opens_nothing_there()
    {
        using var server = new HouseServer(ads: 0);
        var (f, offered, collected, loads) = ToAcceptedVideo(server, s => s.EndEventsDelayMs = 3000);
        using var _ = f;
        // Closed without WatchToEnd, so no reward is due and the late event is the close. In the
        // game scene an early close leads back to the collection dialog; here that dialog must not
        // open over Home.
        f.Presenter.Close();
        f.Game.Host.StepSeconds(0.5);
        LoadSceneManager.LoadScene(Authoring.Scenes.Home);
        f.Play.WaitForScene(Authoring.Scenes.Home);
        f.StepSeconds(4);
        Assert.Empty(collected);
        Assert.False(Unlocked(offered));
        Assert.Equal(Authoring.Scenes.Home, f.Game.Runtime.Scenes.ActiveScene.Name);
        Assert.Null(f.Play.TryFind(Dialog.CollectionDialogName));
        Assert.Empty(f.Errors);
    }
}
