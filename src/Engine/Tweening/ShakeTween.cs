using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Shakes a transform's local position in the x-y plane: it moves through a series of random offsets,
/// each roughly opposite the one before, and ends back exactly where it began.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Transform transform;
    private readonly float strength;
    private readonly int vibrato;
    private readonly float randomness;
    private readonly bool snapping;
    private readonly bool fadeOut;
    private Vector3 start;
    private Vector2[] offsets = [Vector2.Zero, Vector2.Zero];

    public ShakeTween(TweenRunner runner, Transform transform, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(runner, duration, Ease.Linear)
    {
        this.transform = transform;
        this.strength = float.IsFinite(strength) ? MathF.Abs(strength) : 0f;
        this.vibrato = Math.Max(vibrato, 1);
        this.randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 0f;
        this.snapping = snapping;
        this.fadeOut = fadeOut;
    }

    private protected override void CaptureStart()
    {
        start = transform.LocalPosition;
        offsets = MakeOffsets();
    }

    /// <summary>Zero, then one offset per shake (vibrato shakes a second), then zero again.</summary>
    private Vector2[] MakeOffsets()
    {
        int shakes = Math.Max(2, (int)MathF.Round(vibrato * Duration));
        var points = new Vector2[shakes + 1];
        var random = Random.Shared;
        float angle = random.NextSingle() * 360f;
        for (int i = 1; i < shakes; i++)
        {
            float size = fadeOut ? strength * (shakes - i) / shakes : strength;
            points[i] = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f)) * size;
            angle += 180f + (random.NextSingle() * 2f - 1f) * randomness;
        }
        return points;
    }

    private protected override void Render(int cycle, double local, bool fire, int outerIncrement)
    {
        double progress = Math.Clamp(EasedProgress(cycle, local), 0, 1);
        if (progress >= 1)
        {
            transform.LocalPosition = start;
            return;
        }
        double along = progress * (offsets.Length - 1);
        int i = (int)along;
        var offset = Vector2.Lerp(offsets[i], offsets[i + 1], (float)(along - i));
        // Snapping keeps offsets to whole units, so the shake still returns to a fractional start.
        if (snapping) offset = new Vector2(MathF.Round(offset.X), MathF.Round(offset.Y));
        transform.LocalPosition = start + new Vector3(offset, 0);
    }
}
