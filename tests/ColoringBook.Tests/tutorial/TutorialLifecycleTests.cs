/*
 * Checks how the tutorial guide behind TutorialManager.Instance is made, bound to a camera,
 * stopped and destroyed with its scene. Reading Instance makes a guide where the scene has none,
 * so the tests keep the returned reference and count guides with FindAll where a read would spoil
 * the result. Time moves through the host's Step and Tap calls, so a state is asserted after the
 * frames that should have produced it.
 */
using System.Numerics;
using Brix.Tutorial;
using ColoringBook.Authoring;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Tutorial;

public class TutorialLifecycleTests
{
    private const string NextScene = "Next";

    [Fact]
    public void Instance_lives_at_the_top_of_its_scene_bound_to_its_camera_and_a_new_one_comes_with_the_next_scene()
    {
        using var g = new GuideHost();
        var scenes = g.Runtime.Scenes;
        Camera? builtCamera = null;
        TutorialManager? builtGuide = null;
        scenes.Register(NextScene, _ =>
        {
            // Made while the scene is built, before its camera exists: the scene-loaded notice binds the camera.
            builtGuide = TutorialManager.Instance;
            builtCamera = new SceneObject("Main Camera").AddComponent<Camera>();
        });

        Assert.Same(g.Guide, TutorialManager.Instance);
        Assert.Contains(g.Guide.SceneObject, scenes.ActiveScene.Roots);
        var canvas = g.Guide.GetComponent<Canvas>()!;
        Assert.Equal(g.Guide.orderInLayer, canvas.sortingOrder);
        Assert.True(canvas.sortingOrder > 0);
        Assert.Equal(g.Guide.sortingLayer, canvas.sortingLayerName);
        Assert.Null(canvas.worldCamera);
        Assert.False(g.Showing);
        Assert.False(g.Guide.isRunning);

        // The guide is running when its scene goes away, so the checks after the load also show
        // that no running state and no visible hand passes to the new guide.
        g.StartGuide(GuideKind.Point);
        // The load runs the builder registered above, which fills builtGuide and builtCamera.
        scenes.LoadSceneImmediately(NextScene);
        Assert.False(g.Guide.IsAlive);
        Assert.NotNull(builtGuide);
        Assert.Same(builtGuide, TutorialManager.Instance);
        Assert.Contains(builtGuide!.SceneObject, scenes.ActiveScene.Roots);
        Assert.Same(builtCamera, builtGuide.GetComponent<Canvas>()!.worldCamera);
        Assert.False(builtGuide.isRunning);
        Assert.False(builtGuide.pointerTrans!.SceneObject.ActiveSelf);
        g.Host.Step(30);
        Assert.False(builtGuide.pointerTrans.SceneObject.ActiveSelf);
    }

    [Fact]
    public void First_frame_binds_the_camera_that_exists_by_then()
    {
        using var host = new HeadlessHost();
        host.Runtime.Resources.RegisterTemplate(TutorialManager.TemplateName, TutorialCanvasTemplate.Build);
        // The guide is made before the camera and no scene is loaded afterwards, so the binding
        // has to come from the first frame and not from a scene-loaded notice.
        var guide = TutorialManager.Instance;
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        host.Step();
        Assert.Same(camera, guide.GetComponent<Canvas>()!.worldCamera);
    }

    [Fact]
    public void A_button_press_stops_the_live_guide_and_makes_none_where_there_is_none()
    {
        using var game = new GameTestHost();
        var canvas = ColoringBook.Authoring.Ui.Canvas("Canvas");
        var (button, _) = ColoringBook.Authoring.Ui.RoundButton("Button", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, 200,
            Color.white, "home");
        game.Host.Step();

        game.Host.Tap(button);
        // Counted with FindAll because reading Instance here would create the very guide whose
        // absence is tested.
        Assert.Empty(game.Runtime.FindAll<TutorialManager>());

        var guide = TutorialManager.Instance;
        guide.StartPointer(button.Transform, true);
        // The hand appears some time after StartPointer, so the test waits for it instead of
        // assuming a frame count.
        game.Host.RunUntil(() => guide.pointerTrans!.SceneObject.ActiveSelf, 400);
        // Pressed when the tap has brought the hand down over the button: the press still reaches the button.
        game.Host.Step(30);
        game.Host.Tap(button);
        Assert.False(guide.isRunning);
        // A hand movement still pending after the stop would have time to show itself in these 12
        // seconds.
        game.Host.StepSeconds(12);
        Assert.False(guide.pointerTrans!.SceneObject.ActiveSelf);
        Assert.Single(game.Runtime.FindAll<TutorialManager>());
    }

    /// <summary>
    /// With false nothing is registered under the template name; with true the template builds an
    /// object that has no TutorialManager on it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_usable_template_the_guide_says_so_once_and_callers_go_on(bool templateWithoutGuide)
    {
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(log: log);
        if (templateWithoutGuide) host.Runtime.Resources.RegisterTemplate(TutorialManager.TemplateName, () => new SceneObject("Empty"));

        var guide = TutorialManager.Instance;
        Assert.Same(guide, TutorialManager.Instance);
        guide.StartPointer(Vector3.Zero, true);
        host.StepSeconds(6);
        host.Tap(new Vector2(10, 10));
        guide.Stop();
        Assert.False(guide.isRunning);

        // Instance was read twice and the guide was started and stopped, yet one error in all may
        // be logged.
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(TutorialManager.TemplateName, error.Message);
        // The object built from the unusable template must not be left behind in the scene.
        Assert.DoesNotContain(host.Runtime.Scenes.ActiveScene.Roots, r => r.Name == "Empty");
    }
}
