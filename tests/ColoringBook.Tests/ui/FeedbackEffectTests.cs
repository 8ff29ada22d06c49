/*
 * Checks particle effects, touch bursts and counter badges on a headless game. Tests that need a
 * screen call Blank for a quiet scene, then move time on with Step and StepSeconds, so a copy can
 * be looked at just before and just after it is due back. Copies that are not in use wait,
 * switched off, under a named container below DDOL, which Container finds. The two
 * NumberNotification tests need no game at all; the badge test joins both sides by binding a badge
 * to a counter.
 */
using System.Numerics;
using Brix.Common;
using ColoringBook.Authoring;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Ui;

public class FeedbackEffectTests
{
    /// <summary>A game with a blank scene: a camera and one canvas, nothing that moves by itself.</summary>
    private static (GameTestHost Game, Canvas Canvas) Blank()
    {
        // The canvas variable is filled by the scene's builder below, so it may be read only after
        // the scene has been loaded. Returning it earlier would hand the tests a null behind the
        // null-forgiving mark.
        var game = new GameTestHost();
        Canvas? canvas = null;
        game.Runtime.Scenes.Register("Blank", _ =>
        {
            new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            canvas = ColoringBook.Tests.App.UiBuilder.Canvas();
        });
        game.Start("Blank");
        game.Host.Step();
        return (game, canvas!);
    }

    /// <summary>
    /// Single throws when no child or more than one has the name, so the lookup also proves that
    /// exactly one container exists.
    /// </summary>
    private static Transform Container(string name) =>
        DDOL.Instance.Transform.Children.Single(c => c.Name == name);

    [Fact]
    public void A_timed_effect_releases_itself_after_its_delay_and_an_early_release_wins()
    {
        var (game, canvas) = Blank();
        // The tuple cannot be declared with using, so the game gets a second name here to be
        // disposed when the test ends.
        using var _ = game;
        var master = ParticleSystemCallMaster.Instance;
        var par = master.PlayParticle(canvas.Transform, EffectTemplates.StarBurst)!;
        // Read isRemove as "still to be released": it is true while the copy is out and false once
        // it has gone back.
        Assert.True(par.isRemove);
        Assert.Equal(canvas.Transform, par.obj!.Transform.Parent);
        // The two steps bracket the delay: the copy is still out after 1.4 s and back after 1.55
        // s.
        game.Host.StepSeconds(1.4);
        Assert.True(par.obj.ActiveSelf);
        game.Host.StepSeconds(0.15);
        Assert.False(par.isRemove);
        Assert.False(par.obj.ActiveSelf);
        Assert.Equal(Container(ParticleSystemCallMaster.ContainerName), par.obj.Transform.Parent);

        // Released by hand first: at once, and the timed release later leaves the copy's next use alone.
        var early = master.PlayParticle(canvas.Transform, EffectTemplates.StarBurst)!;
        // The released copy is handed out again, so the new handle holds the same scene object as
        // the spent one.
        Assert.Same(par.obj, early.obj);
        master.RemoveParticle(early);
        Assert.False(early.obj!.ActiveSelf);
        var again = master.PlayParticle(canvas.Transform, EffectTemplates.StarBurst)!;
        Assert.Same(early.obj, again.obj);
        game.Host.StepSeconds(1.0);
        // The spent handle is released a second time while its scene object serves another use.
        // This has to do nothing, or a late release would take the running effect away from its
        // new owner.
        master.RemoveParticle(early);
        Assert.True(again.isRemove);
        Assert.True(again.obj!.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_started_effect_emits_in_the_next_frame_at_its_anchored_place()
    {
        var (game, canvas) = Blank();
        using var _ = game;
        var par = ParticleSystemCallMaster.Instance.PlayParticle(canvas.Transform, EffectTemplates.StarBurst,
            new Vector2(1, 1), new Vector2(-200, -100))!;
        var system = par.obj!.GetComponent<ParticleSystem>()!;
        // Playing alone emits nothing; the first particles come with the next frame's step.
        Assert.Equal(0, system.ParticleCount);
        game.Host.Step();
        Assert.True(system.ParticleCount > 0);
        game.Host.Step();
        // Top right of a 1920x1080 screen, less the anchored offset.
        var expected = new Vector2(1920 - 200, 1080 - 100);
        var drawn = game.Host.Renderer.LastFrame.Where(c => c.Owner == par.obj).ToList();
        // Assert.All passes on an empty list, so the test must first show that the effect drew
        // something. The centres are then compared with (1720, 980), y counted from the bottom,
        // with 40 pixels left for the spread.
        Assert.NotEmpty(drawn);
        Assert.All(drawn, c => Assert.InRange(Vector2.Distance(c.Dest.Bounds.Center, expected), 0, 40));
    }

    [Fact]
    public void An_unknown_effect_plays_nothing_and_is_logged_once()
    {
        var (game, canvas) = Blank();
        using var _ = game;
        var master = ParticleSystemCallMaster.Instance;
        Assert.Null(master.PlayParticle(canvas.Transform, "No Such Effect"));
        Assert.Null(master.PlayParticle(canvas.Transform, "No Such Effect", Vector2.One, Vector2.Zero));
        // These handles carry a name but no scene object, so stopping and releasing must cope with
        // a null obj. All four calls name the same effect, yet one error is expected in total.
        master.StopParticle(new Par { parName = "No Such Effect" });
        master.RemoveParticle(new Par { parName = "No Such Effect" });
        Assert.Single(game.Errors, e => e.Contains("No Such Effect"));
        Assert.Empty(canvas.Transform.Children);
    }

    [Fact]
    public void A_stopped_stream_lets_its_particles_finish_and_stays_out_until_released()
    {
        var (game, canvas) = Blank();
        using var _ = game;
        var master = ParticleSystemCallMaster.Instance;
        var par = master.PlayParticle(canvas.Transform, EffectTemplates.Sparkle)!;
        game.Host.StepSeconds(3);
        var system = par.obj!.GetComponent<ParticleSystem>()!;
        Assert.True(system.IsEmitting);
        master.StopParticle(par);
        // Counted straight after the stop, before a frame runs. From here the number may fall but
        // not rise, and one frame later at least one particle must be left: stopping ends the
        // emission and does not wipe the particles.
        int left = system.ParticleCount;
        Assert.True(left > 0);
        game.Host.Step();
        Assert.InRange(system.ParticleCount, 1, left);
        game.Host.StepSeconds(2);
        Assert.Equal(0, system.ParticleCount);
        // An empty stream is still out. It goes back when RemoveParticle is called, and a second
        // call on the same handle is harmless.
        Assert.True(par.isRemove && par.obj.ActiveSelf);
        master.RemoveParticle(par);
        master.RemoveParticle(par);
        Assert.False(par.isRemove);
    }

    [Fact]
    public void Start_up_installs_the_touch_bursts_once()
    {
        using var game = new GameTestHost();
        game.Start();
        game.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == Scenes.Home);
        // A further set-up after start-up must not add a second container, or a touch would burst
        // twice.
        Resources.Load<TouchScreenEffect>(TouchScreenEffect.AssetName)!.SetupTouchScreen();
        Assert.Single(DDOL.Instance.Transform.Children, c => c.Name == TouchScreenEffect.ContainerName);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Each_landing_finger_bursts_once_and_copies_are_reused_after_warm_up()
    {
        var (game, _) = Blank();
        using var g = game;
        var effect = Resources.Load<TouchScreenEffect>(TouchScreenEffect.AssetName)!;
        effect.SetupTouchScreen();
        var container = Container(TouchScreenEffect.ContainerName);
        // Copies waiting for reuse stay in the container switched off, so the active ones are the
        // bursts now playing.
        int Active() => container.Children.Count(c => c.SceneObject.ActiveSelf);

        game.Host.PointerDown(new Vector2(300, 300), 0);
        game.Host.PointerDown(new Vector2(1500, 700), 1);
        game.Host.Step();
        Assert.Equal(2, Active());
        var burst = container.Children.First(c => c.SceneObject.ActiveSelf);
        // The canvas has its origin in the middle of the 1920x1080 screen: 300 - 960 = -660 and
        // 300 - 540 = -240.
        Assert.Equal(new Vector3(-660, -240, 0), burst.Position);
        // The fingers stay down for 30 frames and the count stays at two, so a burst belongs to
        // the landing and not to the holding.
        game.Host.Step(30);
        Assert.Equal(2, Active());
        game.Host.PointerUp(0);
        game.Host.PointerUp(1);
        game.Host.StepSeconds(2.1);
        Assert.Equal(0, Active());

        // ChildCount includes the copies that are switched off, so an unchanged count means that
        // the taps reused what was there.
        int made = container.ChildCount;
        game.Host.Tap(new Vector2(900, 500));
        game.Host.Tap(new Vector2(1000, 500));
        Assert.Equal(made, container.ChildCount);

        // Under a screen that stops the game's clock the copies still go back, so taps there make no new ones.
        Time.timeScale = 0;
        game.Host.StepSeconds(2.1);
        // If the copies waited on game time they would stay out while it stands still, and these
        // six taps would soon need new ones.
        for (int i = 0; i < 6; i++)
        {
            game.Host.Tap(new Vector2(900, 500));
            game.Host.StepSeconds(2.1);
        }
        Assert.Equal(0, Active());
        Assert.Equal(made, container.ChildCount);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_still_screen_with_the_touch_bursts_installed_draws_nothing_new()
    {
        var (game, _) = Blank();
        using var g = game;
        Resources.Load<TouchScreenEffect>(TouchScreenEffect.AssetName)!.SetupTouchScreen();
        game.Host.Tap(new Vector2(900, 500));
        // Without proof that the tap drew something, the stillness checked below would say
        // nothing.
        Assert.True(game.Host.Renderer.WasDrawn(Container(TouchScreenEffect.ContainerName).SceneObject));
        game.Host.StepSeconds(2.5);
        var damage = new FrameDamage();
        // Steps one frame and compares its draw commands with those of the frame before; null
        // means that nothing on the screen has to be redrawn.
        Rect? Frame()
        {
            game.Host.Step();
            damage.Begin(1920, 1080, game.Host.Renderer.ClearColor);
            foreach (var c in game.Host.Renderer.LastFrame) damage.Add(c);
            return damage.End();
        }
        // The first call has no earlier frame to compare with, so its result is dropped and it
        // serves as the baseline.
        Frame();
        for (int i = 0; i < 30; i++) Assert.Null(Frame());
    }

    [Fact]
    public void Counter_changes_travel_up_unclamped_and_values_never_go_below_zero()
    {
        var notes = new NumberNotification();
        var a = new NumberNotification.Note("A");
        // The names after the first are the parents, so the chain runs from C to B to A.
        var b = new NumberNotification.Note("B", "A");
        var c = new NumberNotification.Note("C", "B");
        Assert.True(notes.AddNote(a) && notes.AddNote(b) && notes.AddNote(c));
        int calls = 0;
        a.OnValueChange += () => calls++;

        Assert.True(notes.ChangeNoteValue("C", 3));
        Assert.Equal(new[] { 3f, 3f, 3f }, new[] { notes.GetChildValue("A"), notes.GetChildValue("B"), notes.GetChildValue("C") });
        // C goes from 3 to -2, a change of -5. B and A take it too, and all three stop at 0.
        Assert.True(notes.SetNoteValue(c, -2));
        Assert.Equal(new[] { 0f, 0f, 0f }, new[] { a.CurrentValue, b.CurrentValue, c.CurrentValue });
        // The top counter is told once for the change to 3 and once for the change to 0, though
        // both were made on C.
        Assert.Equal(2, calls);

        Assert.False(notes.ChangeNoteValue("Missing", 1));
        // A note that was not added is refused even when its name is known. In the same way, a
        // second note under a taken name cannot be added.
        Assert.False(notes.SetNoteValue(new NumberNotification.Note("A"), 1));
        Assert.False(notes.AddNote(new NumberNotification.Note("B")));
        Assert.Equal(new[] { a, b, c }, notes.listNotes);
        Assert.Equal(0, notes.GetChildValue("Missing"));
    }

    [Fact]
    public void Removing_a_counter_takes_its_count_from_every_ancestor_without_its_own_callback()
    {
        var notes = new NumberNotification();
        var a = new NumberNotification.Note("A");
        // The parent "Nobody" is not registered; changes passing upwards have to skip it.
        var b = new NumberNotification.Note("B", "A", "Nobody");
        var c = new NumberNotification.Note("C", "B");
        notes.AddNote(a); notes.AddNote(b); notes.AddNote(c);
        notes.ChangeNoteValue("A", 1);
        // C's 4 makes B 4 and A 1 + 4 = 5. Removing C takes the 4 off again, which leaves B at 0
        // and A at its own 1.
        notes.SetNoteValue("C", 4);
        int own = 0;
        c.OnValueChange += () => own++;
        Assert.True(notes.RemoveNote("C"));
        Assert.Equal(0, own);
        Assert.Equal(0, b.CurrentValue);
        Assert.Equal(1, a.CurrentValue);
        Assert.Empty(c.parentNamesList);
        Assert.False(notes.ResetNoteValue(c));

        // This removes B and keeps A itself.
        notes.RemoveAllChildrenOfNote(a);
        Assert.Equal(new[] { a }, notes.listNotes);
        notes.ClearAllNote();
        Assert.Empty(notes.listNotes);
    }

    [Fact]
    public void A_badge_shows_its_counter_and_hides_at_zero()
    {
        var (game, canvas) = Blank();
        using var _ = game;
        var badge = Resources.Load<Template>(EffectTemplates.Badge)!.Instantiate(canvas.Transform).GetComponent<NotificationBadge>()!;
        var notes = new NumberNotification();
        var menu = new NumberNotification.Note("Menu");
        var page = new NumberNotification.Note("Page", "Menu");
        notes.AddNote(menu);
        notes.AddNote(page);
        badge.Bind(menu);
        // Binding shows the present value at once, so a counter at 0 hides the badge before any
        // change arrives.
        Assert.False(badge.disc!.Enabled);
        // The badge is bound to Menu, so the changes made on Page reach it through the parent.
        notes.ChangeNoteValue("Page", 3);
        Assert.True(badge.disc.Enabled);
        Assert.Equal("3", badge.label!.text);
        notes.SetNoteValue("Page", 150);
        Assert.Equal("99+", badge.label.text);
        // Removing Page takes its 150 off Menu, which falls to 0 and hides the badge.
        notes.RemoveNote("Page");
        Assert.False(badge.label.Enabled);
    }
}
