/*
 * Pins down the order and timing the engine promises to game code: component hooks, routines,
 * drawing, scene changes and resource loading. Each test makes its own HeadlessHost and moves it
 * frame by frame with Step, so waits can be checked to the exact frame. Hook order is read from
 * the static list in Recorder, which a test must clear before it starts recording. Routines are
 * owned by a component and stop when its object is switched off.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public partial class FrameLoopTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders, because one list is needed to show the order between objects.
        /// Tests in this assembly do not run in parallel, so clearing it at the start of a test is
        /// enough.
        /// </summary>
        public static readonly List<string> Events = new();
        /// <summary>
        /// Awake and OnEnable run inside AddComponent when no template is being built, so they
        /// record an empty label there. Within a template they wait until the tree is built, and
        /// the label is already set.
        /// </summary>
        public string Label = "";
        protected override void Awake() => Events.Add(Label + ":awake");
        protected override void OnEnable() => Events.Add(Label + ":enable");
        protected override void Start() => Events.Add(Label + ":start");
        protected override void Update() => Events.Add(Label + ":update");
        protected override void OnDisable() => Events.Add(Label + ":disable");
        protected override void OnDestroy() => Events.Add(Label + ":destroy");
    }

    /// <summary>
    /// An empty component that gives routines an owner.
    /// </summary>
    private sealed class Host : Component { }

    [Fact]
    public void Frame_runs_hooks_routines_draw_and_end_of_frame_in_order()
    {
        using var host = new HeadlessHost();
        Recorder.Events.Clear();
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        r.Label = "a";
        // Body runs at once up to its first yield, so "routine" is recorded in the next frame.
        r.StartRoutine(Body());
        host.Runtime.Draw = _ => Recorder.Events.Add("draw");
        // Drops the awake and enable entries, so that the list holds just the one frame stepped
        // below.
        Recorder.Events.Clear();
        host.Step();
        Assert.Equal(new[] { "a:start", "a:update", "routine", "draw", "end-of-frame" }, Recorder.Events);

        static IEnumerator Body()
        {
            yield return null;
            Recorder.Events.Add("routine");
            yield return new WaitForEndOfFrame();
            Recorder.Events.Add("end-of-frame");
        }
    }

    [Fact]
    public void Template_wakes_components_after_the_whole_tree_is_built_and_skips_inactive_ones()
    {
        using var host = new HeadlessHost();
        Recorder.Events.Clear();
        var template = new Template("t", () =>
        {
            var root = new SceneObject("root");
            var child = new SceneObject("child");
            child.Transform.SetParent(root.Transform);
            root.AddComponent<Recorder>().Label = "root";
            child.AddComponent<Recorder>().Label = "child";
            // Switched off while the tree is still being built, so the child is not woken with the
            // root. It wakes the first time it is switched on.
            child.SetActive(false);
            Recorder.Events.Add("built");
            return root;
        });
        var made = template.Instantiate();
        Assert.Equal(new[] { "built", "root:awake", "root:enable" }, Recorder.Events);
        made.Transform.GetChild(0).SceneObject.SetActive(true);
        Assert.Equal(new[] { "built", "root:awake", "root:enable", "child:awake", "child:enable" }, Recorder.Events);
        // Switching an object off tells its own components as well as those below it.
        made.SetActive(false);
        Assert.Equal(new[] { "root:disable", "child:disable" }, Recorder.Events.TakeLast(2));
        made.SetActive(true);
        SceneObject.Destroy(made);
        // The object counts as dead as soon as Destroy returns, with no frame between, and its
        // child is destroyed with it.
        Assert.False(made.IsAlive);
        Assert.Contains("child:destroy", Recorder.Events);
    }

    [Fact]
    public void Routine_runs_at_once_to_its_first_wait_and_waits_game_or_real_seconds_exactly()
    {
        using var host = new HeadlessHost();
        var comp = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        comp.StartRoutine(Waits(log));
        Assert.Equal(new[] { "start" }, log);
        // A frame is 1/60 s, so 59 frames fall just short of the second and the 60th completes it.
        // An extra frame caused by rounding would fail here.
        host.Step(59);
        Assert.Single(log);
        host.Step();
        Assert.Equal(new[] { "start", "game 1s" }, log);
        // Game time stands still from here, so the second wait can end only if it counts real
        // seconds. It began in frame 60 and ends 60 frames later.
        Time.timeScale = 0;
        host.Step(60);
        Assert.Equal(new[] { "start", "game 1s", "real 1s" }, log);

        static IEnumerator Waits(List<string> log)
        {
            log.Add("start");
            yield return new WaitForSeconds(1);
            log.Add("game 1s");
            yield return new WaitForSecondsRealtime(1);
            log.Add("real 1s");
        }
    }

    [Fact]
    public void Routine_stops_with_its_host_and_through_its_handle()
    {
        using var host = new HeadlessHost();
        var comp = new SceneObject("h").AddComponent<Host>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var a = comp.StartRoutine(Forever());
        host.Step(2);
        // One tick from the start itself and one for each of the two frames.
        Assert.Equal(3, ticks);
        a.Stop();
        host.Step(2);
        Assert.Equal(3, ticks);
        comp.StartRoutine(Forever());
        // The new routine ticked once on starting, which makes 4. Switching its object off ends it
        // before the next frame.
        comp.SceneObject.SetActive(false);
        host.Step(2);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Background_load_holds_at_point_nine_then_switches_and_keeps_persistent_objects()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("A", _ => new SceneObject("in A"));
        host.Runtime.Scenes.Register("B", _ => new SceneObject("in B"));
        host.Runtime.Scenes.LoadSceneImmediately("A");
        var keep = new SceneObject("keep");
        keep.DontDestroyOnLoad();
        var inA = host.Runtime.Scenes.ActiveScene.Roots.First(o => o.Name == "in A");
        string? loaded = null;
        host.Runtime.Scenes.SceneLoaded += s => loaded = s.Name;
        var op = host.Runtime.Scenes.LoadSceneAsync("B");
        var seen = new List<float>();
        // Progress is noted on each poll, including the last one, when the load is done. That last
        // value is left out of the check below, because the limit of 0.9 applies until the switch.
        host.RunUntil(() => { seen.Add(op.Progress); return op.IsDone; });
        Assert.True(seen.Take(seen.Count - 1).All(p => p <= 0.9f));
        Assert.Contains(0.9f, seen);
        Assert.Equal("B", loaded);
        // The switch destroys what belonged to scene A, while the object marked to persist lives
        // on.
        Assert.False(inA.IsAlive);
        Assert.True(keep.IsAlive);
        Assert.Equal("B", host.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Resources_give_nothing_for_a_missing_name_and_apply_json_overrides()
    {
        var content = Directory.CreateTempSubdirectory("cb-res");
        Directory.CreateDirectory(Path.Combine(content.FullName, "Resources"));
        // The file names just two values. Everything it leaves out must keep what the registered
        // asset set.
        File.WriteAllText(Path.Combine(content.FullName, "Resources", "Settings.json"), "{ \"speed\": 7, \"nested\": { \"b\": 3 } }");
        using var host = new HeadlessHost(contentRoot: content.FullName);
        // Settings is read through generated JSON metadata, which has to be in the chain before
        // the first Load.
        host.Runtime.Resources.JsonOptions.TypeInfoResolverChain.Add(SettingsJson.Default);
        host.Runtime.Resources.RegisterAsset("Settings", () => new Settings { speed = 1, label = "kept" });
        Assert.Null(Resources.Load<Settings>("Nope"));
        var s = Resources.Load<Settings>("Settings")!;
        Assert.Equal(7, s.speed);
        Assert.Equal("kept", s.label);
        // The nested object is merged and not replaced: b goes from 2 to 3, while a keeps its 1.
        Assert.Equal((1, 3), (s.nested.a, s.nested.b));
        // A second Load gives the same instance, so a change made to a loaded asset is seen by all
        // who load it.
        Assert.Same(s, Resources.Load<Settings>("Settings"));
        // A path that climbs out of the content folder resolves to nothing.
        Assert.Null(host.Runtime.Resources.ResolveFile("../outside.json"));
    }

    public sealed class Settings : ConfigAsset
    {
        /// <summary>
        /// These are public fields, not properties, so the JSON context needs IncludeFields to see
        /// them, and their names must match the keys in the file.
        /// </summary>
        public int speed;
        public string label = "";
        public Nested nested = new();
    }

    public sealed class Nested
    {
        public int a = 1;
        public int b = 2;
    }

    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(Settings))]
    internal sealed partial class SettingsJson : System.Text.Json.Serialization.JsonSerializerContext;
}
