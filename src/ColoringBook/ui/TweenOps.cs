/*
 * Builds the tweens that the facades hand out, and holds the runner-wide operations. Graphics,
 * text, canvas group and camera properties are tweened through a getter and setter pair, while
 * transforms use the engine's own Do methods. The builders finish with Clock, which selects game
 * or real time. None of them sets a start value, so a caller that wants one must write it to the
 * object first. Kill, KillAll and Configure act on tweens already running or on the runner itself.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Transform = Engine.Transform;

namespace ColoringBook.UI;

/// <summary>
/// The property tweens both tween facades share. Each starts one tween at once on one property, in game
/// time or real time, optionally after setting a start value; speed-based forms take distance / speed.
/// </summary>
internal static class TweenOps
{
    /// <summary>
    /// Generic so that the concrete tween type survives the call and the builders can return
    /// ValueTween, Sequence or RotationTween without a cast.
    /// </summary>
    public static T Clock<T>(this T tween, bool realTime) where T : Tween => tween.SetUpdate(realTime);

    /// <summary>
    /// Distance 10 at velocity 4 gives 2.5 seconds, and distance 0 gives 0. Velocity must be
    /// positive: float division by zero does not throw but yields infinity, or NaN when the
    /// distance is zero too.
    /// </summary>
    public static float Duration(float distance, float velocity) => distance / velocity;

    public static ValueTween<float> Fill(Image image, float to, float time, bool real) =>
        Tweener.To(() => image.fillAmount, v => image.FillAmount = v, to, time).SetTarget(image).Clock(real);

    /// <summary>
    /// The setter rereads the colour at each update and replaces only its alpha, so a change of
    /// red, green or blue made elsewhere during the fade is kept.
    /// </summary>
    public static ValueTween<float> ImageAlpha(Image image, float to, float time, bool real) =>
        Tweener.To(() => image.color.a, a => image.color = image.color with { a = a }, to, time).SetTarget(image).Clock(real);

    /// <summary>
    /// Writes the whole colour, alpha included, so it competes with an ImageAlpha tween running on
    /// the same image.
    /// </summary>
    public static ValueTween<Color> ImageColor(Image image, Color to, float time, bool real) =>
        Tweener.To(() => image.color, c => image.color = c, to, time).SetTarget(image).Clock(real);

    public static ValueTween<Color> TextColor(Text text, Color to, float time, bool real) =>
        Tweener.To(() => text.color, c => text.color = c, to, time).SetTarget(text).Clock(real);

    public static ValueTween<float> TextAlpha(Text text, float to, float time, bool real) =>
        Tweener.To(() => text.color.a, a => text.color = text.color with { a = a }, to, time).SetTarget(text).Clock(real);

    /// <summary>
    /// Takes only a setter: the text is produced from st and assigned as it goes. Linear easing
    /// keeps the reveal at an even pace.
    /// </summary>
    public static TextTween RunText(Text text, string st, float time, bool real) =>
        Tweener.ToText(s => text.text = s, st, time).SetEase(Ease.Linear).SetTarget(text).Clock(real);

    /// <summary>
    /// Same rule as for images: only alpha is replaced, so the sprite's tint can change during the
    /// fade.
    /// </summary>
    public static ValueTween<float> SpriteAlpha(SpriteRenderer sr, float to, float time, bool real) =>
        Tweener.To(() => sr.color.a, a => sr.color = sr.color with { a = a }, to, time).SetTarget(sr).Clock(real);

    public static ValueTween<Color> SpriteColor(SpriteRenderer sr, Color to, float time, bool real) =>
        Tweener.To(() => sr.color, c => sr.color = c, to, time).SetTarget(sr).Clock(real);

    public static ValueTween<float> GroupAlpha(CanvasGroup group, float to, float time, bool real) =>
        Tweener.To(() => group.alpha, a => group.Alpha = a, to, time).SetTarget(group).Clock(real);

    public static ValueTween<Vector3> Scale(Transform t, Vector3 to, float time, bool real) => t.DoScale(to, time).Clock(real);

    public static ValueTween<float> ScaleY(Transform t, float to, float time, bool real) => t.DoScaleY(to, time).Clock(real);

    public static ValueTween<Vector2> Size(RectTransform t, Vector2 to, float time, bool real) => t.DoSizeDelta(to, time).Clock(real);

    /// <summary>
    /// The flag picks the space that the target is expressed in: relative to the parent when local,
    /// world otherwise. The clock is then applied to whichever tween was chosen.
    /// </summary>
    public static ValueTween<Vector3> Move(Transform t, Vector3 to, float time, bool local, bool real) =>
        (local ? t.DoLocalMove(to, time) : t.DoMove(to, time)).Clock(real);

    public static ValueTween<float> MoveX(Transform t, float to, float time, bool local, bool real) =>
        (local ? t.DoLocalMoveX(to, time) : t.DoMoveX(to, time)).Clock(real);

    public static ValueTween<float> MoveY(Transform t, float to, float time, bool local, bool real) =>
        (local ? t.DoLocalMoveY(to, time) : t.DoMoveY(to, time)).Clock(real);

    /// <summary>
    /// Pairs with SetPosition and the Move methods. Use the same flag for all of them in one
    /// animation, or a distance or start point is measured in a different space from the target.
    /// </summary>
    public static Vector3 Position(Transform t, bool local) => local ? t.LocalPosition : t.Position;

    public static void SetPosition(Transform t, Vector3 p, bool local)
    {
        if (local) t.LocalPosition = p; else t.Position = p;
    }

    /// <summary>
    /// The time covers the whole jump, not one hop. The clock is set on the returned sequence.
    /// </summary>
    public static Sequence Jump(Transform t, Vector3 to, float power, int hops, float time, bool local, bool real) =>
        t.DoJump(to, power, hops, time, local).Clock(real);

    /// <summary>
    /// The mode decides how the target is read, so the same vector can mean different motions: the
    /// facade's endless spin passes -360 with LocalAxisAdd to get a full turn.
    /// </summary>
    public static RotationTween Rotate(Transform t, Vector3 to, float time, RotateMode mode, bool local, bool real) =>
        (local ? t.DoLocalRotate(to, time, mode) : t.DoRotate(to, time, mode)).Clock(real);

    public static Tween Shake(Transform t, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut, bool real) =>
        t.DoShakePosition(duration, strength, vibrato, randomness, snapping, fadeOut).Clock(real);

    public static ValueTween<Vector2> Anchor(RectTransform t, Vector2 to, float time, bool real) => t.DoAnchorPos(to, time).Clock(real);

    public static ValueTween<float> AnchorX(RectTransform t, float to, float time, bool real) => t.DoAnchorPosX(to, time).Clock(real);

    public static ValueTween<float> AnchorY(RectTransform t, float to, float time, bool real) => t.DoAnchorPosY(to, time).Clock(real);

    /// <summary>
    /// Changes the orthographic size, so it zooms an orthographic camera; a perspective view does
    /// not depend on this value.
    /// </summary>
    public static ValueTween<float> CameraSize(Camera camera, float to, float time, bool real) =>
        Tweener.To(() => camera.orthographicSize, v => camera.OrthographicSize = v, to, time).SetTarget(camera).Clock(real);

    /// <summary>Pauses and kills a tween that is still active, without completing it.</summary>
    public static void Kill(Tween? tween)
    {
        // Null and finished tweens are ignored, so a caller can pass a stored handle without
        // checking whether its animation has ended.
        if (tween == null || !tween.IsActive) return;
        tween.Pause();
        tween.Kill();
    }

    /// <summary>
    /// Reaches the tweens of the current runtime's runner, not just those of one object or caller.
    /// Looping chains end too, as their next step depends on a completion.
    /// </summary>
    public static void KillAll() => Runtime.Current.Tweens.KillAll();

    /// <summary>Sets the tween package up as the facade wants it.</summary>
    public static void Configure()
    {
        // These settings belong to the runner, so they affect tweens beyond the facade's own.
        // Calling this again assigns the same values.
        var runner = Runtime.Current.Tweens;
        runner.SafeMode = true;
        runner.LogBehaviour = TweenLogBehaviour.Verbose;
        runner.SetCapacity(500, 50);
    }
}
