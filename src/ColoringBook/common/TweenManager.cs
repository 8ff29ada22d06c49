/*
 * Starts and stops tweens for callers that reach it through Instance, which loads the
 * configuration asset on first use and configures TweenOps before handing it out. Most of the work
 * is passed to TweenOps or Tweener. Overloads with a start value write it to the object at once,
 * before the tween exists, so the object jumps there in the same call. Velocity variants turn a
 * distance into a duration first. The ready-made animations near the end pass false for unscaled
 * time, so they follow the game's clock.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Transform = Engine.Transform;

namespace Brix.Common;

/// <summary>
/// The common library's tween facade: the shared property tweens, local-or-world rotation and jumps,
/// canvas-group fades, free numbers, delays and eased values, and its own show/hide, shake and fall animations.
/// </summary>
public sealed class TweenManager : TweenFacade
{
    public const string AssetName = "Tween manager";

    private static readonly RuntimeLocal<TweenManager?> instanceSlot = new();
    private static TweenManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public static TweenManager? Instance
    {
        get
        {
            // A destroyed manager fails the IsAlive test and is loaded again. A failed load leaves
            // null in the slot, so the next access retries and logs again; callers must expect
            // null.
            if (instance is { IsAlive: true }) return instance;
            instance = LoadSource.LoadObject<TweenManager>(AssetName);
            if (instance == null)
                Log.Error($"Missing tween manager: create the configuration asset \"{AssetName}\" in the Resources folder.");
            else TweenOps.Configure();
            return instance;
        }
    }

    /// <summary>
    /// The body is empty because reaching this method through Instance already does the loading and
    /// configuring.
    /// </summary>
    public void Preload() { }

    public Tween TweenChangeAlphaSpriteRend(SpriteRenderer sprite, float to, float time, bool isUsingUnscaleTime) => TweenOps.SpriteAlpha(sprite, to, time, isUsingUnscaleTime);
    public Tween TweenChangeAlphaSpriteRend(SpriteRenderer sprite, float start, float to, float time, bool isUsingUnscaleTime) { sprite.color = sprite.color with { a = start }; return TweenChangeAlphaSpriteRend(sprite, to, time, isUsingUnscaleTime); }
    public Tween TweenColorSpriteRend(SpriteRenderer sprite, Color start, Color to, float time, bool isUsingUnscaleTime) { sprite.color = start; return TweenOps.SpriteColor(sprite, to, time, isUsingUnscaleTime); }
    public Tween TweenChangeAlphaCanvasGroup(CanvasGroup group, float to, float time, bool isUsingUnscaleTime) => TweenOps.GroupAlpha(group, to, time, isUsingUnscaleTime);
    public Tween TweenChangeAlphaCanvasGroup(CanvasGroup group, float start, float to, float time, bool isUsingUnscaleTime) { group.Alpha = start; return TweenChangeAlphaCanvasGroup(group, to, time, isUsingUnscaleTime); }

    public Sequence TweenJumpVelocity(Transform trans, Vector3 to, float jumpPower, int numJump, float velocity, bool isLocal, bool isUsingUnscaleTime) =>
        TweenOps.Jump(trans, to, jumpPower, numJump, TweenOps.Duration(Vector3.Distance(trans.Position, to), velocity), isLocal, isUsingUnscaleTime);
    /// <summary>
    /// The start is written first because the call that follows measures its distance from
    /// trans.Position.
    /// </summary>
    public Sequence TweenJumpVelocity(Transform trans, Vector3 start, Vector3 to, float jumpPower, int numJump, float velocity, bool isLocal, bool isUsingUnscaleTime) { trans.Position = start; return TweenJumpVelocity(trans, to, jumpPower, numJump, velocity, isLocal, isUsingUnscaleTime); }

    public Tween TweenRotate(Transform trans, Vector3 to, float time, bool isLocal, RotateMode mode, bool isUsingUnscaleTime) => TweenOps.Rotate(trans, to, time, mode, isLocal, isUsingUnscaleTime);
    public Tween TweenRotate(Transform trans, Vector3 start, Vector3 to, float time, bool isLocal, RotateMode mode, bool isUsingUnscaleTime) { trans.LocalEulerAngles = start; return TweenRotate(trans, to, time, isLocal, mode, isUsingUnscaleTime); }

    public Tween TweenDelay(float delayTime, Action? callback, bool isUsingUnscaleTime) =>
        Tweener.Sequence().AppendInterval(delayTime).AppendCallback(() => callback?.Invoke()).SetUpdate(isUsingUnscaleTime);

    /// <summary>
    /// The captured local holds the running number: the tween reads it through the getter, and the
    /// setter stores each new value before passing it to onUpdate.
    /// </summary>
    public Tween TweenFloatTime(float from, float to, float duration, Action<float>? onUpdate)
    {
        float value = from;
        return Tweener.To(() => value, v => { value = v; onUpdate?.Invoke(v); }, to, duration);
    }

    /// <summary>
    /// Math.Abs keeps the distance positive for a falling range: from 10 to 4 gives 6.
    /// </summary>
    public Tween TweenFloatVelocity(float from, float to, float velocity, Action<float>? onUpdate) =>
        TweenFloatTime(from, to, TweenOps.Duration(Math.Abs(to - from), velocity), onUpdate);

    /// <summary>
    /// The eased value is not clamped, so from 10 to 20 an eased 0.25 gives 12.5 and an
    /// overshooting 1.1 gives 21.
    /// </summary>
    public float TweenEasedValue(float from, float to, float lifetimePercentage, Ease ease) =>
        from + (to - from) * EaseFunctions.Evaluate(ease, lifetimePercentage);

    public float TweenEasedValue(float from, float to, float lifetimePercentage, EaseCurve curve) =>
        from + (to - from) * curve.Evaluate(lifetimePercentage);

    /// <summary>Kills any tween or sequence that is still active, without completing it.</summary>
    public void KillTween(Tween? tween) => TweenOps.Kill(tween);
    public void KillAllTween() => TweenOps.KillAll();

    public Tween ScaleToShow(Transform obj) => TweenScale(obj, 0f, 1f, 0.4f, false).SetEase(Ease.OutBack);

    public Tween ScaleToHide(Transform obj) => TweenScale(obj, 1f, 0f, 0.4f, false).SetEase(Ease.InBack);

    /// <summary>
    /// Swings at a steady 150 degrees per second: 15 in 0.1 s, 30 back in 0.2 s, 15 in 0.1 s. It
    /// ends at zero local rotation, whatever the rotation was before.
    /// </summary>
    public Sequence ShakeFail(Transform trans) => Tweener.Sequence()
        .Append(TweenOps.Rotate(trans, new Vector3(0, 0, 15), 0.1f, RotateMode.Fast, true, false))
        .Append(TweenOps.Rotate(trans, new Vector3(0, 0, -15), 0.2f, RotateMode.Fast, true, false))
        .Append(TweenOps.Rotate(trans, Vector3.Zero, 0.1f, RotateMode.Fast, true, false));

    /// <summary>
    /// The shrink back to 1 starts only when the growth to 1.2 completes, so killing either tween
    /// means onComplete is not called.
    /// </summary>
    public void ScaleConfirm(Transform trans, Action? onComplete) =>
        TweenScale(trans, 1.2f, 0.2f, false).OnComplete(() => TweenScale(trans, 1f, 0.1f, false).OnComplete(onComplete));

    public Sequence JumpTo(Transform trans, Vector3 to) => TweenJumpTime(trans, to, 3f, 1, 0.5f, false, false);

    public void FallToGroundAnim(Transform trans)
    {
        // Stops an earlier fall still running on this transform, which would otherwise compete for
        // its scale. SetTarget below is what lets this call find the sequence; the absolute scales
        // bring an interrupted squash back to one.
        Runtime.Current.Tweens.Kill(trans);
        Tweener.Sequence()
            .Append(TweenOps.Scale(trans, new Vector3(1.1f, 0.9f, 1f), 0.1f, false))
            .Append(TweenOps.Scale(trans, new Vector3(0.9f, 1.1f, 1f), 0.1f, false))
            .Append(TweenOps.Scale(trans, Vector3.One, 0.05f, false))
            .SetTarget(trans);
    }
}
