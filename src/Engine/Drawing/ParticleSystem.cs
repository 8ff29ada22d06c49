using System.Collections;
using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// A small particle emitter drawn with its canvas: a burst of <see cref="count"/> sprites (and, with a
/// <see cref="rate"/>, a stream while it emits) that fly out from the object's position, fall under gravity,
/// spin, and grow or shrink and fade over their life. Particles move in world space, so moving the object
/// afterwards leaves emitted particles where they are.
/// It costs nothing while idle: there is no every-frame hook; a routine runs only while particles live or the
/// emitter streams, and with no particle alive it draws nothing, so a still screen stays still.
/// </summary>
public sealed class ParticleSystem : Graphic
{
    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int count = 12;
    /// <summary>Particles per second while emitting after the burst; 0 emits the burst only.</summary>
    public float rate;
    /// <summary>Seconds a stream lasts after <see cref="Play"/>; 0 streams until <see cref="Stop"/>.</summary>
    public float duration;
    /// <summary>Seconds a particle lives, and how much that varies either way (a fraction of it).</summary>
    public float lifetime = 0.6f;
    public float lifetimeJitter = 0.25f;
    /// <summary>Start speed range in canvas units per second.</summary>
    public float speedMin = 200f, speedMax = 450f;
    /// <summary>Direction of travel in degrees (0 = right, 90 = up) and the spread around it (360 = every way).</summary>
    public float direction = 90f, spread = 360f;
    /// <summary>Downward pull in canvas units per second squared.</summary>
    public float gravity = 600f;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag = 1.5f;
    /// <summary>Size in canvas units at birth and at death.</summary>
    public float startSize = 40f, endSize = 8f;
    /// <summary>Random size factor range at birth.</summary>
    public float sizeJitter = 0.3f;
    /// <summary>Alpha at birth and at death; the first tenth of a life fades in from 0.</summary>
    public float startAlpha = 1f, endAlpha = 0f;
    /// <summary>Spin range in degrees per second (either way).</summary>
    public float spin = 180f;
    /// <summary>Distance from the centre at which particles are born.</summary>
    public float radius;
    /// <summary>Tints picked per particle; none uses <see cref="Graphic.color"/>.</summary>
    public Color[]? colors;
    /// <summary>The particle picture; none uses a soft round dot.</summary>
    public Sprite? sprite;
    public bool useUnscaledTime;
    /// <summary>Seeds the particle randomness; 0 seeds from the shared random source.</summary>
    public int seed;

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Angle, Spin;
        public Color Tint;
    }

    private Particle[] particles = Array.Empty<Particle>();
    private int alive;
    private bool emitting;
    private float streamAge, streamDebt;
    private Routine? routine;
    private Random? random;

    public ParticleSystem() => raycastTarget = false;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => alive;
    /// <summary>Whether it emits or has particles alive.</summary>
    public bool IsPlaying => emitting || alive > 0;
    public bool IsEmitting => emitting;

    /// <summary>Emits the burst at the object's position now and starts the stream, if any.</summary>
    public void Play()
    {
        if (!IsAlive || !SceneObject.ActiveInHierarchy) return;
        random ??= seed != 0 ? new Random(seed) : new Random(Random.Shared.Next());
        emitting = rate > 0;
        streamAge = 0;
        streamDebt = 0;
        var origin = WorldOrigin();
        for (int i = 0; i < count; i++) Emit(origin);
        if (routine is not { IsRunning: true } && IsPlaying) routine = StartRoutine(Run());
    }

    /// <summary>Stops emitting; particles already out finish their life.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every particle at once and stops emitting.</summary>
    public void Clear()
    {
        emitting = false;
        alive = 0;
        StopRoutine(routine);
        routine = null;
    }

    protected override void OnDisable() => Clear();

    private Vector2 WorldOrigin()
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private float Range(float min, float max) => min + (max - min) * (float)random!.NextDouble();

    private void Emit(Vector2 origin)
    {
        if (alive == particles.Length) Array.Resize(ref particles, Math.Max(16, particles.Length * 2));
        float angle = (direction + Range(-spread / 2, spread / 2)) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float life = MathF.Max(0.05f, lifetime * (1 + Range(-lifetimeJitter, lifetimeJitter)));
        particles[alive++] = new Particle
        {
            Position = origin + dir * radius,
            Velocity = dir * Range(speedMin, speedMax),
            Life = life,
            Size = 1 + Range(-sizeJitter, sizeJitter),
            Angle = Range(0, 360),
            Spin = Range(-spin, spin),
            Tint = colors is { Length: > 0 } c ? c[random!.Next(c.Length)] : color,
        };
    }

    private IEnumerator Run()
    {
        while (IsPlaying)
        {
            yield return null;
            var clock = Runtime.Current.Clock;
            Advance(useUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
        }
        routine = null;
    }

    /// <summary>Moves every particle on by <paramref name="dt"/> seconds, drops the dead and streams new ones.</summary>
    private void Advance(float dt)
    {
        if (dt <= 0) return;
        float keep = MathF.Max(0, 1 - drag * dt);
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { particles[i] = particles[--alive]; continue; }
            p.Velocity.Y -= gravity * dt;
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
        if (!emitting) return;
        streamAge += dt;
        streamDebt += rate * dt;
        var origin = WorldOrigin();
        while (streamDebt >= 1) { streamDebt -= 1; Emit(origin); }
        if (duration > 0 && streamAge >= duration) emitting = false;
    }

    internal override void Render(UiRenderContext ctx)
    {
        if (alive == 0) return;
        var picture = sprite ?? SoftDot;
        var local = new Rect(-0.5f, -0.5f, 1, 1);
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            float t = p.Age / p.Life;
            float size = p.Size * (startSize + (endSize - startSize) * t);
            float alpha = (startAlpha + (endAlpha - startAlpha) * t) * MathF.Min(1, t * 10);
            if (size <= 0 || alpha <= 0) continue;
            var m = Matrix4x4.CreateScale(size, size, 1) * Matrix4x4.CreateRotationZ(p.Angle * MathF.PI / 180f)
                * Matrix4x4.CreateTranslation(p.Position.X, p.Position.Y, 0);
            var tint = p.Tint * DrawColor;
            tint.a = p.Tint.a * DrawColor.a * alpha;
            ctx.DrawRect(picture.Texture, picture.Rect, local, m, tint, SceneObject);
        }
    }

    private static readonly Lazy<Sprite> softDot = new(MakeSoftDot);

    /// <summary>A white round dot with a soft edge, the default particle.</summary>
    public static Sprite SoftDot => softDot.Value;

    private static Sprite MakeSoftDot()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp((1 - d) / 0.45f, 0, 1);
            a = a * a * (3 - 2 * a);
            int o = (y * n + x) * 4;
            // Premultiplied or not, white with alpha reads the same.
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = (byte)(a * 255);
        }
        return new Sprite(new Texture(n, n, px, "soft-dot"), "soft-dot");
    }
}
