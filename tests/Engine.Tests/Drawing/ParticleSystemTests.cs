/*
 * Checks the life of a ParticleSystem through what it draws, how many particles it holds and which
 * routines it leaves in the runtime. Emitter builds a canvas with one emitter and steps once, then
 * each test calls Play and advances the host's clock. The caller owns the returned host and must
 * dispose it, which the tests do with a using on a discard-like local.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Drawing;

public class ParticleSystemTests
{
    private static (HeadlessHost Host, ParticleSystem System) Emitter(Action<ParticleSystem> author)
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Emitter", rectTransform: true);
        o.Transform.SetParent(canvas.Transform, false);
        o.RectTransform!.AnchoredPosition = new Vector2(200, 100);
        var system = o.AddComponent<ParticleSystem>();
        system.seed = 7;
        // The settings go in before the first step, so the system has not yet run a frame with its
        // defaults.
        author(system);
        host.Step();
        return (host, system);
    }

    /// <summary>
    /// Reads the frame of the latest step, so a change to the system shows here after another Step.
    /// </summary>
    private static int Drawn(HeadlessHost host, ParticleSystem s) => host.Renderer.LastFrame.Count(c => c.Owner == s.SceneObject);

    [Fact]
    public void A_burst_is_drawn_where_the_emitter_is_and_leaves_nothing_running_when_it_is_over()
    {
        var (host, system) = Emitter(s => { s.count = 10; s.lifetime = 0.5f; s.lifetimeJitter = 0; s.gravity = 0; s.speedMin = s.speedMax = 0; });
        using var _ = host;
        Assert.Equal(0, Drawn(host, system));
        Assert.Equal(0, host.Runtime.Routines.Count);
        system.Play();
        host.Step();
        Assert.Equal(10, Drawn(host, system));
        // With no speed and no gravity the particles stay on the emitter, whose anchored offset
        // (200, 100) counts from the screen centre (960, 540).
        Assert.All(host.Renderer.LastFrame.Where(c => c.Owner == system.SceneObject),
            c => Assert.Equal(new Vector2(960 + 200, 540 + 100), c.Dest.Bounds.Center, new Vec2Near(0.5f)));
        host.StepSeconds(0.5);
        Assert.Equal(0, system.ParticleCount);
        host.Step();
        Assert.Equal(0, Drawn(host, system));
        Assert.Equal(0, host.Runtime.Routines.Count);
        Assert.False(system.IsPlaying);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 20)]
    public void A_stream_runs_for_its_duration_in_its_own_time(bool unscaled, int expected)
    {
        var (host, system) = Emitter(s => { s.count = 0; s.rate = 20; s.duration = 1; s.lifetime = 5; s.useUnscaledTime = unscaled; });
        using var _ = host;
        host.Clock.TimeScale = 0;
        system.Play();
        host.StepSeconds(2);
        // 20 a second for 1 second makes 20, and a lifetime of 5 keeps them all alive over the 2
        // seconds. At time scale 0 a stream on scaled time makes none and is still emitting.
        Assert.InRange(system.ParticleCount, expected - 1, expected + 1);
        Assert.Equal(!unscaled, system.IsEmitting);
    }

    [Fact]
    public void Stopping_keeps_the_particles_out_and_hiding_the_emitter_clears_them()
    {
        var (host, system) = Emitter(s => { s.count = 5; s.rate = 30; s.lifetime = 1; });
        using var _ = host;
        system.Play();
        host.StepSeconds(0.5);
        system.Stop();
        int left = system.ParticleCount;
        host.Step();
        // The count may fall as particles age but must not rise, which shows that emission has
        // ended.
        Assert.True(system.ParticleCount <= left && system.ParticleCount > 0);
        system.SceneObject.SetActive(false);
        // Hiding clears the particles at once, with no step between; showing the emitter again
        // does not bring them back.
        Assert.Equal(0, system.ParticleCount);
        system.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(0, Drawn(host, system));
    }

    private sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal but differ in their bits, so one shared hash
        /// keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
