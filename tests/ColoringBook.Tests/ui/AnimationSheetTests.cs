/*
 * Checks sprite-sheet animations played through AnimationSheetManager, the slicing of sheets by
 * SpriteSheetSO, and the mascot that plays such a sheet when a picture is completed. The animation
 * tests share the Rig, whose callbacks record the frames that were run, their clock times and the
 * completions. The host's clock advances 60 frames a second by explicit steps, so expected frames
 * can be worked out exactly: at 10 frames a second a new one is due every 6 steps. The mascot
 * tests run the whole game instead and look at what the renderer drew.
 */
using AnimationSheet;
using ColoringBook.Art;
using ColoringMode;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Ui;

public class AnimationSheetTests
{
    private sealed class Rig : IDisposable
    {
        public readonly MemoryLogSink Log = new();
        public readonly HeadlessHost Host;
        public readonly Image Image;
        public readonly Sprite[] Frames;
        /// <summary>
        /// Filled by OnRun with the frame index and the clock time at which the callback came, so
        /// order and spacing can both be checked.
        /// </summary>
        public readonly List<(int Frame, double Time)> Runs = new();
        public int Completions;

        public Rig(int frames = 3)
        {
            Host = new HeadlessHost(log: Log);
            var canvas = new SceneObject("Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            var o = new SceneObject("Anim", rectTransform: true);
            o.Transform.SetParent(canvas.Transform, false);
            Image = o.AddComponent<Image>();
            // The texture is exactly as wide as the wanted number of 4x4 cells: 3 frames give 12x4
            // pixels and so 3 sprites with nothing left over.
            var texture = new Texture(frames * 4, 4, name: "sheet");
            Frames = SpriteSheetSO.Slice(texture, 4, 4);
        }

        public void OnRun(int i) => Runs.Add((i, Host.Clock.Time));
        public void OnComplete() => Completions++;
        /// <summary>
        /// Index of the sprite now on the image, or -1 when it shows none of the sheet's frames.
        /// </summary>
        public int Shown => Array.IndexOf(Frames, Image.sprite);
        public IEnumerable<int> RunFrames => Runs.Select(r => r.Frame);
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Each row holds the loop type, the loop count, the frames expected in order and the interval
    /// at which the animation completes, or null if it must still be running. Yoyo counts a pass in
    /// one direction as one loop and shows the end frame twice at the turn, so 2 loops of 3 frames
    /// give 0, 1, 2, 2, 1, 0. A count of 0 runs on under Restart but completes without a frame
    /// under Yoyo.
    /// </summary>
    public static TheoryData<LoopType, int, int[], int?> Passes => new()
    {
        // Steps at 0, 1, 2... intervals; the completion step shows nothing new.
        { LoopType.Restart, 1, new[] { 0, 1, 2 }, 3 },
        { LoopType.Yoyo, 2, new[] { 0, 1, 2, 2, 1, 0 }, 6 },
        { LoopType.Restart, -1, new[] { 0, 1, 2, 0, 1, 2, 0, 1, 2, 0 }, null },
        { LoopType.Yoyo, -1, new[] { 0, 1, 2, 2, 1, 0, 0, 1, 2, 2 }, null },
        { LoopType.Restart, 0, new[] { 0, 1, 2, 0, 1, 2 }, null },
        { LoopType.Yoyo, 0, new int[0], 0 },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void Frames_follow_the_loop_mode_one_interval_apart(LoopType mode, int loop, int[] frames, int? completesAt)
    {
        using var rig = new Rig();
        // 10 frames a second: one step every 6 frames of the 60 Hz manual clock.
        var handle = AnimationSheetManager.PlayAnimationFPS(rig.Image, rig.Frames, 10, rig.Image, rig.OnRun, rig.OnComplete, loop: loop, loopType: mode);
        // Stops half an interval after the last expected frame: for 3 frames that is 15 steps,
        // past the frame due at step 12 and short of step 18.
        rig.Host.Step(6 * (frames.Length - 1) + 3);
        Assert.Equal(frames, rig.RunFrames);
        for (int i = 0; i < rig.Runs.Count; i++) Assert.Equal(i * 0.1, rig.Runs[i].Time, 3);
        // Four more intervals leave time for the completion, and for any surplus frame to show up.
        rig.Host.Step(6 * 4);
        if (completesAt is { } at)
        {
            Assert.Equal(1, rig.Completions);
            Assert.False(handle!.IsRunning);
            Assert.Equal(frames.Length, rig.Runs.Count);
            if (frames.Length > 0) Assert.Equal(frames[^1], rig.Shown);
            // Completion falls one interval after the last frame, so its interval number equals
            // the number of frames; this line checks that the table agrees with itself.
            Assert.Equal(at, frames.Length);
        }
        else
        {
            Assert.Equal(0, rig.Completions);
            Assert.True(handle!.IsRunning);
            // Stopping by hand must end the run without calling the completion callback; the 30
            // steps that follow cover five intervals.
            AnimationSheetManager.StopAnimation(rig.Image, handle);
            int seen = rig.Runs.Count;
            rig.Host.Step(30);
            Assert.Equal(seen, rig.Runs.Count);
            Assert.Equal(0, rig.Completions);
        }
    }

    [Fact]
    public void A_timed_animation_spreads_its_frames_over_the_time_and_keeps_the_frames_it_was_given()
    {
        using var rig = new Rig(10);
        var list = rig.Frames.ToList();
        AnimationSheetManager.PlayAnimationTime(rig.Image, list, 2f, rig.Image, rig.OnRun, rig.OnComplete);
        // Emptying the caller's list after the start must not disturb the running animation.
        list.Clear();
        // Ten frames over 2 seconds are 0.2 s apart, so the last comes at 1.8 s and the completion
        // at 2.0 s, just inside this wait.
        rig.Host.StepSeconds(2.05);
        Assert.Equal(Enumerable.Range(0, 10), rig.RunFrames);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => Math.Round(i * 0.2, 3)), rig.Runs.Select(r => Math.Round(r.Time, 3)));
        Assert.Equal(1, rig.Completions);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 1)]
    public void With_the_game_paused_only_a_real_time_animation_goes_on(bool unscaled, int framesSeen)
    {
        using var rig = new Rig(10);
        // Scaled time stands still from here, while the host's steps still advance real time.
        rig.Host.Clock.TimeScale = 0;
        var renderer = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        // The callback stores 0 as the time because this test uses just the number of runs. The
        // frames go to a SpriteRenderer, while the image serves as the host object.
        AnimationSheetManager.PlayAnimationFPS(renderer, rig.Frames, 10, rig.Image, i => rig.Runs.Add((i, 0)), isUsingUnscaleTime: unscaled, loop: -1);
        // 25 steps take in the frames due at steps 0, 6, 12, 18 and 24, hence 5 in real time; in
        // stopped time the first frame alone is shown.
        rig.Host.Step(6 * 4 + 1);
        Assert.Equal(framesSeen, rig.Runs.Count);
        Assert.Same(rig.Frames[framesSeen - 1], renderer.sprite);
    }

    [Fact]
    public void An_animation_ends_silently_with_its_host()
    {
        using var rig = new Rig();
        var handle = AnimationSheetManager.PlayAnimationFPS(rig.Image, rig.Frames, 10, rig.Image, rig.OnRun, rig.OnComplete, loop: -1);
        // Seven steps cover the frames at steps 0 and 6, which are the 2 runs expected at the end.
        rig.Host.Step(7);
        // Deactivating the host object ends the animation for good: the handle reports it stopped
        // and no completion is called.
        rig.Image.SceneObject.SetActive(false);
        rig.Host.Step(60);
        Assert.False(handle!.IsRunning);
        Assert.Equal(2, rig.Runs.Count);
        Assert.Equal(0, rig.Completions);
    }

    [Fact]
    public void Bad_sheets_start_nothing_and_are_logged_once()
    {
        using var rig = new Rig();
        // The calls are made twice so that the count at the end shows whether a repeated mistake
        // is logged again.
        for (int i = 0; i < 2; i++)
        {
            Assert.Null(AnimationSheetManager.PlayAnimationFPS(rig.Image, Array.Empty<Sprite>(), 10, rig.Image));
            Assert.Null(AnimationSheetManager.PlayAnimationTime(rig.Image, rig.Frames, 0, rig.Image));
        }
        Assert.Null(rig.Image.sprite);

        var odd = new Texture(10, 4, name: "odd");
        // A width of 10 holds two whole cells of 4 and the remaining 2 pixels are dropped; a cell
        // of 16 does not fit at all and gives an empty array.
        Assert.Equal(2, SpriteSheetSO.Slice(odd, 4, 4).Length);
        Assert.Equal(2, SpriteSheetSO.Slice(odd, 4, 4).Length);
        Assert.Empty(SpriteSheetSO.Slice(odd, 16, 16));
        var sheet = new SpriteSheetSO { listSprites = rig.Frames };
        // The arguments are a start index and a count, so (1, 2) gives frames 1 and 2; a count
        // running past the end is cut to what is there.
        Assert.Equal(rig.Frames[1..3], sheet.GetCustomList(1, 2));
        Assert.Equal(rig.Frames[1..], sheet.GetCustomList(1, 9));
        var errors = rig.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(6, errors.Count);
        // Equal counts mean that no message text occurs twice.
        Assert.Equal(errors.Count, errors.Distinct().Count());
    }

    [Fact]
    public void The_mascot_cheers_at_a_completed_picture_and_hides_afterwards()
    {
        using var game = new GameTestHost();
        CompletionMascot? mascot = null;
        game.Runtime.Scenes.Register("Blank", _ =>
        {
            var canvas = App.UiBuilder.Canvas();
            var o = App.UiBuilder.Element("Mascot", canvas.Transform, new System.Numerics.Vector2(300, 300));
            mascot = o.AddComponent<CompletionMascot>();
            mascot.image = o.AddComponent<Image>();
            mascot.sheet = Resources.Load<SpriteSheetSO>(MascotSheet.AssetName);
        });
        game.Start("Blank");
        game.Host.Step();
        Assert.Equal(MascotSheet.FrameCount, mascot!.sheet!.listSprites.Length);
        Assert.False(mascot.image!.Enabled);
        // Raises the game's own event directly, so that no picture has to be coloured first.
        GameplayManager.OnCompletePicture?.Invoke();
        Assert.True(mascot.IsCheering && mascot.image.Enabled);
        // The sheet's pixels are drawn on a worker once it is first shown.
        game.Host.Step();
        Texture.WaitForDeferred();
        game.Host.Step(2);
        Assert.True(game.Host.Renderer.WasDrawn(mascot.SceneObject));
        // Passes times frames divided by frames per second is the length of the cheer in seconds;
        // 0.2 s is added as a margin.
        game.Host.StepSeconds(mascot.passes * MascotSheet.FrameCount / mascot.sheet.fps + 0.2);
        Assert.False(mascot.IsCheering || mascot.image.Enabled);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_coloring_screen_carries_the_mascot_hidden_until_a_picture_is_done()
    {
        using var game = new GameTestHost();
        game.Start(ColoringBook.Authoring.Scenes.ColoringMode);
        game.Host.Step(2);
        var mascot = game.Runtime.FindAll<CompletionMascot>().Single();
        Assert.Equal(MascotSheet.FrameCount, mascot.sheet!.listSprites.Length);
        Assert.False(mascot.image!.Enabled);
        Assert.False(game.Host.Renderer.WasDrawn(mascot.SceneObject));
    }
}
