/*
 * Drives LoadSceneManager through whole scene changes and checks the loading panel, the order of
 * its events and the scene names it records. A load runs over several frames, so the tests step
 * the host until an event or the panel shows that it is over. Handlers are attached after the
 * first scene has started, so only the loads under test are heard.
 */
using Engine;

namespace ColoringBook.Tests.App;

public class LoadSceneManagerTests
{
    /// <summary>
    /// Notes the value of LastScene at the moment a new scene's object wakes, which shows whether
    /// it was recorded before the scene was built.
    /// </summary>
    private sealed class LastSceneProbe : Component
    {
        public static string? SeenAtStart;
        protected override void Awake() => SeenAtStart = LoadSceneManager.LastScene;
    }

    [Theory]
    [InlineData("Home")]
    [InlineData("ColoringMode")]
    public void The_panel_lifts_only_once_the_new_screens_pictures_are_made(string scene)
    {
        using var game = new GameTestHost();
        var play = new ColoringBook.Tour.PlayDriver(game.Host);
        play.ToFirstCollection();
        // Pictures let go of pixels between screens; the scene that comes is made again from its art.
        LoadSceneManager.LoadScene(scene);
        var panel = game.Find("Load Scene Panel");
        int frames = 0;
        // The loop ends on the first frame without the panel, so the pictures are checked at the
        // very moment the player could see them.
        while (panel.ActiveInHierarchy)
        {
            game.Host.Step();
            // The 180th step with the panel still up fails the test instead of looping forever.
            Assert.True(++frames < 60 * 3, "the panel stayed past its wait");
        }
        var images = game.Runtime.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Engine.UI.Image>())
            .Where(i => i.SceneObject.ActiveInHierarchy && i.sprite != null).ToList();
        // Without this the check below would pass on a scene with no pictures.
        Assert.NotEmpty(images);
        Assert.All(images, i => Assert.True(i.sprite!.Texture.IsReady, i.SceneObject.Name));
    }

    [Fact]
    public void Load_covers_the_screen_records_the_scene_left_and_reports_half_way_and_done()
    {
        using var game = new GameTestHost();
        game.Runtime.Scenes.Register("Probe", _ => new SceneObject("probe").AddComponent<LastSceneProbe>());
        game.Start("Home");
        // The first scene has no predecessor.
        Assert.Null(LoadSceneManager.LastScene);
        var events = new List<string>();
        LoadSceneManager.BeforeExitScene += () => events.Add("before");
        LoadSceneManager.OnLoadingScene += () => events.Add("half-way");
        LoadSceneManager.OnLoadSceneDone += s => events.Add("done " + s);
        bool panelShown = false;
        LoadSceneManager.LoadScene("Probe", () => events.Add("onDone"));
        var panel = game.Find("Load Scene Panel");
        panelShown = panel.ActiveInHierarchy;
        game.Host.RunUntil(() => events.Contains("onDone"));
        Assert.True(panelShown);
        Assert.False(panel.ActiveInHierarchy);
        // The caller's own callback comes last, after the OnLoadSceneDone listeners.
        Assert.Equal(new[] { "before", "half-way", "done Probe", "onDone" }, events);
        Assert.Equal("Home", LastSceneProbe.SeenAtStart);
        Assert.Equal("Probe", LoadSceneManager.CurrentScene);
        bool again = false;
        LoadSceneManager.LoadScene("Probe", () => again = true);
        game.Host.RunUntil(() => again);
        // Loading the scene that is already open records that scene as the one left, so LastScene
        // goes from Home to Probe.
        Assert.Equal("Probe", LoadSceneManager.LastScene);
        Assert.Equal("Probe", LastSceneProbe.SeenAtStart);
    }

    [Fact]
    public void A_load_done_before_its_progress_passed_half_way_reports_only_done()
    {
        using var game = new GameTestHost();
        game.Start("Home");
        // With no background frames the load is complete before its progress can be seen passing
        // half way.
        game.Runtime.Scenes.BackgroundLoadFrames = 0;
        var events = new List<string>();
        LoadSceneManager.OnLoadingScene += () => events.Add("half-way");
        LoadSceneManager.OnLoadSceneDone += s => events.Add("done " + s);
        LoadSceneManager.LoadScene("ColoringMode");
        game.Host.RunUntil(() => events.Count > 0);
        // Two more frames give a late half-way event the chance to show up.
        game.Host.Step(2);
        Assert.Equal(new[] { "done ColoringMode" }, events);
    }

    [Fact]
    public void Play_button_on_the_home_screen_loads_the_coloring_scene_behind_the_panel()
    {
        using var game = new GameTestHost();
        game.Start("Home");
        game.Host.Step(2);
        string? done = null;
        LoadSceneManager.OnLoadSceneDone += s => done = s;
        game.Host.Tap(game.Find("Play Button"));
        Assert.True(game.Find("Load Scene Panel").ActiveInHierarchy);
        game.Host.RunUntil(() => done != null);
        Assert.Equal("ColoringMode", done);
        Assert.Equal("Home", LoadSceneManager.LastScene);
    }
}
