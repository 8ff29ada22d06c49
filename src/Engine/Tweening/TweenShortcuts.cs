using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Tweens for transforms and rectangle transforms, created on the running engine's runner with the
/// transform as their target (so destroying its object ends them).
/// </summary>
public static class TweenShortcuts
{
    public static ValueTween<Vector3> DoMove(this Transform t, Vector3 endValue, float duration) =>
        Tweener.To(() => t.Position, v => t.Position = v, endValue, duration).SetTarget(t);

    public static ValueTween<Vector3> DoLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tweener.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetTarget(t);

    public static ValueTween<float> DoMoveX(this Transform t, float endValue, float duration) =>
        Tweener.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, endValue, duration).SetTarget(t);

    public static ValueTween<float> DoMoveY(this Transform t, float endValue, float duration) =>
        Tweener.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, endValue, duration).SetTarget(t);

    public static ValueTween<float> DoLocalMoveX(this Transform t, float endValue, float duration) =>
        Tweener.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, endValue, duration).SetTarget(t);

    public static ValueTween<float> DoLocalMoveY(this Transform t, float endValue, float duration) =>
        Tweener.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, endValue, duration).SetTarget(t);

    public static ValueTween<Vector3> DoScale(this Transform t, Vector3 endValue, float duration) =>
        Tweener.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    public static ValueTween<Vector3> DoScale(this Transform t, float endValue, float duration) =>
        t.DoScale(new Vector3(endValue), duration);

    public static ValueTween<float> DoScaleY(this Transform t, float endValue, float duration) =>
        Tweener.To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, endValue, duration).SetTarget(t);

    /// <summary>Rotates in world space to (or, in the axis-add modes, by) the given angles in degrees.</summary>
    public static RotationTween DoRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, endValue, duration, mode, local: false);

    /// <summary>Rotates in the parent's space to (or, in the axis-add modes, by) the given angles in degrees.</summary>
    public static RotationTween DoLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, endValue, duration, mode, local: true);

    /// <summary>
    /// Jumps to <paramref name="endValue"/> in <paramref name="numJumps"/> hops of
    /// <paramref name="jumpPower"/> height along y; the returned sequence can be extended or eased.
    /// </summary>
    public static Sequence DoJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool local = false)
    {
        var jump = Tweener.Launch(r => new JumpTween(r, t, endValue, jumpPower, numJumps, duration, local)).SetTarget(t);
        return Tweener.Sequence().Append(jump).SetTarget(t);
    }

    /// <summary>
    /// Shakes the local position in the x-y plane: <paramref name="vibrato"/> shakes a second of up to
    /// <paramref name="strength"/> units, each turned up to <paramref name="randomness"/> degrees away
    /// from straight back; with <paramref name="fadeOut"/> they shrink toward the end. Ends at the start position.
    /// </summary>
    public static Tween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweener.Launch(r => new ShakeTween(r, t, duration, strength, vibrato, randomness, snapping, fadeOut)).SetTarget(t);

    public static ValueTween<Vector2> DoAnchorPos(this RectTransform t, Vector2 endValue, float duration) =>
        Tweener.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, endValue, duration).SetTarget(t);

    public static ValueTween<float> DoAnchorPosX(this RectTransform t, float endValue, float duration) =>
        Tweener.To(() => t.AnchoredPosition.X, x => t.AnchoredPosition = t.AnchoredPosition with { X = x }, endValue, duration).SetTarget(t);

    public static ValueTween<float> DoAnchorPosY(this RectTransform t, float endValue, float duration) =>
        Tweener.To(() => t.AnchoredPosition.Y, y => t.AnchoredPosition = t.AnchoredPosition with { Y = y }, endValue, duration).SetTarget(t);

    public static ValueTween<Vector2> DoSizeDelta(this RectTransform t, Vector2 endValue, float duration) =>
        Tweener.To(() => t.SizeDelta, v => t.SizeDelta = v, endValue, duration).SetTarget(t);

    private static RotationTween Rotate(Transform t, Vector3 endValue, float duration, RotateMode mode, bool local)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tween = mode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd
            ? Tweener.Launch(r => new RotationTween(r, t, endValue, duration, mode))
            : local
                ? Tweener.ToRotation(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endValue, duration, mode)
                : Tweener.ToRotation(() => t.EulerAngles, v => t.EulerAngles = v, endValue, duration, mode);
        return tween.SetTarget(t);
    }
}
