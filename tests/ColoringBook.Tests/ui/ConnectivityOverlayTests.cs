/*
 * Checks the overlay that covers the game while there is no connection, together with the frame
 * rate, sleep and touch settings in force once the game has started. The tests begin at the home
 * screen through AtHome, and Online then changes the reachability that the overlay reads. A change
 * has no effect until the overlay tests again, which happens on its timed loop or on a press of
 * its button, so the tests wait a little over CheckInterval or call for a check themselves.
 */
using System.Numerics;
using ColoringBook.Authoring;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Ui;

public class ConnectivityOverlayTests
{
    /// <summary>The game started as it ships, now on the home screen, with the overlay placed as a scene places it.</summary>
    private static GameTestHost AtHome()
    {
        var game = new GameTestHost();
        game.Start();
        game.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == Scenes.Home);
        Resources.Load<Template>(InternetCheckerTemplate.TemplateName)!.Instantiate();
        game.Host.Step();
        return game;
    }

    private static void Online(GameTestHost game, bool online) =>
        game.Runtime.App.InternetReachability = online ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;

    [Fact]
    public void Going_offline_blocks_within_two_seconds_and_coming_back_unblocks_on_a_check_or_a_press()
    {
        using var game = AtHome();
        var overlay = InternetCheckerCanvas.Instance!;
        Assert.False(overlay.IsBlocking);
        Online(game, false);
        // One full interval plus a small margin is sure to contain a timed check, wherever in its
        // cycle the loop stood when the connection went.
        game.Host.StepSeconds(InternetCheckerCanvas.CheckInterval + 0.05);
        Assert.True(overlay.IsBlocking);
        // The blocker swallows the tap that would start the game.
        game.Host.Tap(game.Find("Play Button"));
        game.Host.Step(30);
        // A started game would show an active loading panel in the persistent scene. A root
        // without such a panel, or with an inactive one, does not match the pattern.
        Assert.Null(game.Runtime.Scenes.PersistentScene.Roots.FirstOrDefault(r => r.Transform.Find("Load Scene Panel") is { SceneObject.ActiveInHierarchy: true }));

        Online(game, true);
        // No interval passes between this press and the assertion, so the unblocking comes from
        // the press and not from the loop.
        game.Host.Tap(game.Find("Try Again Button"));
        Assert.False(overlay.IsBlocking);

        Online(game, false);
        game.Host.StepSeconds(InternetCheckerCanvas.CheckInterval + 0.05);
        Assert.True(overlay.IsBlocking);
        // The second recovery goes without a press, which leaves it to the timed check.
        Online(game, true);
        game.Host.StepSeconds(InternetCheckerCanvas.CheckInterval + 0.05);
        Assert.False(overlay.IsBlocking);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_first_overlay_stays_and_a_later_one_removes_itself()
    {
        using var game = AtHome();
        var first = InternetCheckerCanvas.Instance!;
        var second = Resources.Load<Template>(InternetCheckerTemplate.TemplateName)!.Instantiate();
        game.Host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(first, InternetCheckerCanvas.Instance);
        Assert.Equal(Scenes.Home, game.Runtime.Scenes.ActiveScene.Name);
        // The overlay lives in the persistent scene, which is why it outlasts the scene it was
        // placed in.
        Assert.Same(game.Runtime.Scenes.PersistentScene, first.SceneObject.Scene);
        // Removing the second overlay must not have stopped the checks of the first.
        Online(game, false);
        game.Host.StepSeconds(InternetCheckerCanvas.CheckInterval + 0.05);
        Assert.True(first.IsBlocking);
    }

    [Fact]
    public void Once_started_the_game_runs_at_120_frames_with_one_finger_and_no_screen_sleep()
    {
        using var game = AtHome();
        Assert.Equal(120, Application.targetFrameRate);
        Assert.Equal(ScreenSleep.NeverSleep, Screen.sleepTimeout);
        game.Host.PointerDown(new Vector2(100, 100), 0);
        game.Host.Step();
        game.Host.PointerDown(new Vector2(900, 900), 1);
        game.Host.Step();
        // Both fingers are down, but the first alone is reported.
        Assert.Equal(0, Assert.Single(Input.touches).FingerId);
        game.Host.PointerUp(0);
        game.Host.Step(2);
        // The second finger stays unreported until it lifts; the next landing finger is reported.
        Assert.Equal(0, Input.touchCount);
        game.Host.PointerUp(1);
        game.Host.Step();
        game.Host.PointerDown(new Vector2(500, 500), 2);
        game.Host.Step();
        Assert.Equal(2, Assert.Single(Input.touches).FingerId);
    }

    [Fact]
    public void With_game_time_stopped_the_loop_waits_but_a_press_tests_at_once()
    {
        using var game = AtHome();
        var overlay = InternetCheckerCanvas.Instance!;
        // The loop waits in game time, so with the scale at 0 none of the seconds stepped below
        // brings its next check closer.
        game.Runtime.Clock.TimeScale = 0;
        game.Host.StepSeconds(InternetCheckerCanvas.CheckInterval + 0.05);
        Online(game, false);
        game.Host.StepSeconds(5);
        Assert.False(overlay.IsBlocking);
        // The check gives its answer before it returns, so no frame is needed before the
        // assertion.
        overlay.Start_CheckConnection();
        Assert.True(overlay.IsBlocking);
    }

    [Fact]
    public void A_connection_that_flips_every_frame_logs_once_each_way_and_leaves_nothing_on_screen_once_steady()
    {
        using var game = AtHome();
        var overlay = InternetCheckerCanvas.Instance!;
        // The answer flips every frame; presses of the button now and then test on both kinds of frame.
        for (int i = 0; i < 60 * 12; i++)
        {
            Online(game, i % 2 == 0);
            // 45 is odd, so the presses fall in turn on online frames (0, 90, ...) and offline
            // frames (45, 135, ...).
            if (i % 45 == 0) overlay.Start_CheckConnection();
            game.Host.Step();
        }
        // With the answer held steady, one more check must clear whatever the flipping left on
        // screen.
        Online(game, true);
        game.Host.StepSeconds(InternetCheckerCanvas.CheckInterval + 0.05);
        Assert.False(overlay.IsBlocking);
        var lines = game.Lines.Lines.Select(l => l.Message).Where(m => m.Contains("connectivity overlay")).ToList();
        // At most one line for going offline and one for coming back, however often the state
        // flipped. The press at frame 45 finds no connection, so at least one line is certain.
        Assert.InRange(lines.Count, 1, 2);
        Assert.Equal(lines.Count, lines.Distinct().Count());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_overlay_canvas_follows_the_main_camera_of_each_new_scene()
    {
        using var game = AtHome();
        var canvas = InternetCheckerCanvas.Instance!.GetComponent<Canvas>()!;
        Assert.Same(Camera.Main, canvas.worldCamera);
        // Kept for comparison, because the load destroys the home scene and its camera.
        var homeCamera = canvas.worldCamera;
        game.Runtime.Scenes.LoadSceneImmediately(Scenes.ColoringMode);
        game.Host.Step();
        Assert.NotSame(homeCamera, canvas.worldCamera);
        Assert.Same(Camera.Main, canvas.worldCamera);
        // Guards against a canvas still holding a camera that was destroyed with its scene.
        Assert.True(canvas.worldCamera!.IsAlive);
    }
}
