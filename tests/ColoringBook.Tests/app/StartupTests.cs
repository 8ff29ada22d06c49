/*
 * Runs the game in a headless GameTestHost and checks what start-up leaves behind. One group of
 * tests starts the real first scene and steps frames until "Home" is active, once with Firebase
 * available and once per failed dependency status. Another starts a small registered scene whose
 * FirstSceneInit has no next scene. The last skips start-up and drives the DDOL root directly.
 * Each test owns its host and disposes it at the end.
 */
using Brix.Common;
using Brix.FirebaseLib.FA;
using Brix.FirebaseLib.FCM;
using Engine;

namespace ColoringBook.Tests.App;

public class StartupTests
{
    [Fact]
    public void Start_up_creates_the_root_switches_statistics_off_and_loads_the_next_scene()
    {
        using var game = new GameTestHost();
        game.Start();
        game.Host.Step();
        Assert.Equal(60, game.Runtime.App.TargetFrameRate);
        Assert.All(FirstSceneInit.UsageStatisticsSettings, s => Assert.False(game.Runtime.App.EngineSettings[s]));
        game.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == "Home");
        Assert.Contains("Init Firebase: Available", game.Lines.Lines.Select(l => l.Message));
        Assert.Empty(game.Errors);
        Assert.Single(game.Runtime.Scenes.PersistentScene.Roots, o => o.Name == "DDOL");
        Assert.True(PlatformServices.Analytics.AppCreated);
        game.RunUntil(() => FirebaseMessageManager.Instance.IsTokenReady);
    }

    [Theory]
    [InlineData("UnavailableMissing")]
    [InlineData("UnavailableUpdateRequired")]
    public void A_failed_dependency_check_is_logged_once_and_start_up_goes_on(string status)
    {
        // The settings asset has to be replaced before start-up reads it, hence the beforeStart
        // hook. A delay of 0 keeps the check from adding waiting time.
        using var game = new GameTestHost(beforeStart: r =>
            r.RegisterAsset(PlatformSdkSettings.AssetName, () => new PlatformSdkSettings { dependencyStatus = status, dependencyCheckDelayMs = 0 }));
        game.Start();
        game.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == "Home");
        Assert.Equal(new[] { $"Could not resolve all Firebase dependencies: {status}" }, game.Errors);
        Assert.False(PlatformServices.Analytics.AppCreated);
    }

    [Fact]
    public void Empty_next_scene_finishes_start_up_in_place_and_set_up_actions_run_once()
    {
        using var game = new GameTestHost();
        int setups = 0;
        game.Runtime.Scenes.Register("Lone", _ =>
        {
            // No next scene is set on this component, so start-up has to end in the scene it began
            // in.
            var init = new SceneObject("init").AddComponent<FirstSceneInit>();
            init.onSetup = new ActionList();
            init.onSetup.Add(() => setups++);
        });
        game.Start("Lone");
        var init = game.Runtime.FindAll<FirstSceneInit>().Single();
        game.RunUntil(() => init.IsDone);
        // Three further frames after IsDone would show a set-up action that runs again on a later
        // frame.
        game.Host.Step(3);
        Assert.Equal("Lone", game.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(60, game.Runtime.App.TargetFrameRate);
        Assert.Equal(1, setups);
        Assert.True(GAManager.Instance.IsAlive);
    }

    [Fact]
    public void Root_is_made_once_and_forwards_pause_resume_quit_and_frames()
    {
        using var game = new GameTestHost();
        var a = DDOL.Instance;
        for (int i = 0; i < 5; i++) Assert.Same(a, DDOL.Instance);
        Assert.Single(game.Runtime.Scenes.PersistentScene.Roots, o => o.Name == "DDOL");
        var seen = new List<string>();
        a.OnApplicationPauseE += p => seen.Add("pause " + p);
        a.OnApplicationQuitE += () => seen.Add("quit");
        a.OnUpdateE += () => seen.Add("frame");
        game.Host.Step();
        game.Host.Pause(true);
        game.Host.Pause(false);
        game.Host.Quit();
        Assert.Equal(new[] { "frame", "pause True", "pause False", "quit" }, seen);
        // Destroying the root must not leave a dead cached instance: the next read of
        // DDOL.Instance has to build a new one.
        SceneObject.Destroy(a.SceneObject);
        Assert.NotSame(a, DDOL.Instance);
    }
}
