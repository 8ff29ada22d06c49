/*
 * Gives a timer, two pools and the scene loader a missing or unfit dependency, then checks that
 * each logs an error and leaves the game running. GameTestHost collects the errors, and the tests
 * count matching lines to show that the problem is reported once.
 */
using Engine;

namespace ColoringBook.Tests.App;

/// <summary>Set-up given nothing to work with logs why and goes on, as the game's tools do everywhere.</summary>
public class MissingInputTests
{
    [Fact]
    public void A_timer_without_a_host_logs_and_never_counts()
    {
        using var game = new GameTestHost();
        var timer = new Timer(null);
        int ticks = 0;
        timer.OnTimeChange += _ => ticks++;
        timer.Start(3);
        // Four seconds outlast the count of three, so a timer that ran after all would have
        // ticked.
        game.Host.StepSeconds(4);
        timer.Stop(false);
        Assert.Equal(0, ticks);
        Assert.False(timer.IsRunning);
        Assert.Single(game.Errors, e => e.Contains("without a host"));
    }

    [Fact]
    public void Pools_without_a_template_log_and_hand_out_empty_objects()
    {
        using var game = new GameTestHost();
        var parent = new SceneObject("parent").Transform;
        var pool = new ObjectPool(null, parent);
        var common = new Brix.Common.ObjectPool(null, parent);
        var a = pool.GetObjInPool();
        var b = common.GetObjInPool();
        Assert.Same(parent, a.Transform.Parent);
        Assert.Same(parent, b.Transform.Parent);
        pool.RemoveObj(a);
        Assert.Same(a, pool.GetObjInPool());
        // One line per pool, though the game's pool was asked twice: its second request reused the
        // returned object.
        Assert.Equal(2, game.Errors.Count(e => e.Contains("without a template")));
    }

    [Fact]
    public void A_loading_panel_template_without_its_loader_is_logged_and_scenes_still_change()
    {
        // Registered before the game starts, under the name the manager looks up, so the loader
        // meets an object that lacks its component.
        using var game = new GameTestHost(beforeStart: r => r.RegisterTemplate(LoadSceneManager.TemplateName, () => new SceneObject("not a loader")));
        game.Start("Home");
        bool done = false;
        LoadSceneManager.LoadScene("ColoringMode", () => done = true);
        game.RunUntil(() => done);
        Assert.Equal("ColoringMode", LoadSceneManager.CurrentScene);
        Assert.Single(game.Errors, e => e.Contains("carries no LoadSceneManager"));
    }
}
