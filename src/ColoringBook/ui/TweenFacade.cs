/*
 * Turns tween requests on images, texts, transforms and cameras into calls to TweenOps, which
 * builds the tweens; the class has no fields of its own. An overload that takes a start value
 * writes it to the property, then calls its sibling without one. A velocity method reads the
 * property's current value, passes the distance to the target and the velocity to
 * TweenOps.Duration, and uses the result as the tween's time. The returned tween is not remembered
 * here, so a caller that wants to control it later must hold on to it.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Transform = Engine.Transform;

namespace ColoringBook.UI;

/// <summary>
/// The property tweens both tween facades offer: one call starts one tween on one property (by duration or
/// by speed, in game or real time, optionally from a start value) and returns it. A start value is set at
/// once; a speed-based tween then measures its distance from it.
/// </summary>
public abstract class TweenFacade : ConfigAsset
{
    public Tween TweenFillImageTime(Image image, float to, float time, bool isUsingUnscaleTime) => TweenOps.Fill(image, to, time, isUsingUnscaleTime);
    /// <summary>
    /// The extra number goes before the target: with two floats they are target and time, with
    /// three they are start, target and time. Adding or dropping one argument therefore changes
    /// what the others mean, without a compile error.
    /// </summary>
    public Tween TweenFillImageTime(Image image, float start, float to, float time, bool isUsingUnscaleTime) { image.FillAmount = start; return TweenFillImageTime(image, to, time, isUsingUnscaleTime); }
    /// <summary>
    /// The distance is taken once, when the call is made. From a fill of 0.25 to 1 it is 0.75, and
    /// the absolute value gives the same 0.75 when the image empties from 1 to 0.25.
    /// </summary>
    public Tween TweenFillImageVelocity(Image image, float to, float velocity, bool isUsingUnscaleTime) =>
        TweenOps.Fill(image, to, TweenOps.Duration(Math.Abs(image.fillAmount - to), velocity), isUsingUnscaleTime);
    /// <summary>
    /// The start must be written before the delegation, because the called overload reads
    /// fillAmount to measure its distance; the other way round, the duration would come from the
    /// old fill.
    /// </summary>
    public Tween TweenFillImageVelocity(Image image, float start, float to, float velocity, bool isUsingUnscaleTime) { image.FillAmount = start; return TweenFillImageVelocity(image, to, velocity, isUsingUnscaleTime); }

    public Tween TweenChangeAlphaImage(Image image, float to, float time, bool isUsingUnscaleTime) => TweenOps.ImageAlpha(image, to, time, isUsingUnscaleTime);
    /// <summary>
    /// Only the alpha is replaced; the with expression copies the current colour, so red, green and
    /// blue stay as they were.
    /// </summary>
    public Tween TweenChangeAlphaImage(Image image, float start, float to, float time, bool isUsingUnscaleTime) { image.color = image.color with { a = start }; return TweenChangeAlphaImage(image, to, time, isUsingUnscaleTime); }
    public Tween TweenColorImage(Image image, Color to, float time, bool isUsingUnscaleTime) => TweenOps.ImageColor(image, to, time, isUsingUnscaleTime);
    public Tween TweenColorImage(Image image, Color start, Color to, float time, bool isUsingUnscaleTime) { image.color = start; return TweenColorImage(image, to, time, isUsingUnscaleTime); }
    public Tween TweenerColorText(Text text, Color to, float time, bool isUsingUnscaleTime) => TweenOps.TextColor(text, to, time, isUsingUnscaleTime);
    public Tween TweenerColorText(Text text, Color start, Color to, float time, bool isUsingUnscaleTime) { text.color = start; return TweenerColorText(text, to, time, isUsingUnscaleTime); }
    public Tween TweenChangeAlphaText(Text text, float to, float time, bool isUsingUnscaleTime) => TweenOps.TextAlpha(text, to, time, isUsingUnscaleTime);
    public Tween TweenChangeAlphaText(Text text, float start, float to, float time, bool isUsingUnscaleTime) { text.color = text.color with { a = start }; return TweenChangeAlphaText(text, to, time, isUsingUnscaleTime); }
    public Tween TweenRunTextTime(Text text, string st, float time, bool isUsingUnscaleTime) => TweenOps.RunText(text, st, time, isUsingUnscaleTime);
    /// <summary>
    /// Despite the name, the pace is seconds per letter, so a larger number runs slower: 20
    /// characters at 0.05 take 1 second. Length counts UTF-16 units, so spaces and any markup add
    /// time too, and an empty string gives a time of zero. A null string throws here.
    /// </summary>
    public Tween TweenRunTextVelocity(Text text, string st, float secondPerLetter, bool isUsingUnscaleTime) => TweenOps.RunText(text, st, secondPerLetter * st.Length, isUsingUnscaleTime);

    public Tween TweenScaleTime(Transform trans, Vector3 to, float time, bool isUsingUnscaleTime) => TweenOps.Scale(trans, to, time, isUsingUnscaleTime);
    public Tween TweenScaleTime(Transform trans, Vector3 start, Vector3 to, float time, bool isUsingUnscaleTime) { trans.LocalScale = start; return TweenScaleTime(trans, to, time, isUsingUnscaleTime); }
    public Tween TweenScaleY(Transform trans, float to, float time, bool isUsingUnscaleTime) => TweenOps.ScaleY(trans, to, time, isUsingUnscaleTime);
    /// <summary>
    /// Only Y jumps to the start value; X and Z keep their current scale.
    /// </summary>
    public Tween TweenScaleY(Transform trans, float start, float to, float time, bool isUsingUnscaleTime) { trans.LocalScale = trans.LocalScale with { Y = start }; return TweenScaleY(trans, to, time, isUsingUnscaleTime); }
    /// <summary>
    /// One number fills all three axes, Z included, so an object with uneven scale ends up uniform.
    /// Use TweenScaleTime to give each axis its own target.
    /// </summary>
    public Tween TweenScale(Transform trans, float to, float time, bool isUsingUnscaleTime) => TweenOps.Scale(trans, new Vector3(to), time, isUsingUnscaleTime);
    public Tween TweenScale(Transform trans, float start, float to, float time, bool isUsingUnscaleTime) { trans.LocalScale = new Vector3(start); return TweenScale(trans, to, time, isUsingUnscaleTime); }
    /// <summary>
    /// Distance is measured on X alone, which stands for the whole change only while the scale is
    /// uniform. From 1 to 1.5 it is 0.5, whatever Y and Z hold.
    /// </summary>
    public Tween TweenScaleVelocity(Transform trans, float to, float velocity, bool isUsingUnscaleTime) =>
        TweenScale(trans, to, TweenOps.Duration(Math.Abs(to - trans.LocalScale.X), velocity), isUsingUnscaleTime);
    /// <summary>
    /// Sets all three axes to the start value, so the X that the called overload measures from is
    /// the start itself.
    /// </summary>
    public Tween TweenScaleVelocity(Transform trans, float start, float to, float velocity, bool isUsingUnscaleTime) { trans.LocalScale = new Vector3(start); return TweenScaleVelocity(trans, to, velocity, isUsingUnscaleTime); }

    public Tween TweenSizeDelta(RectTransform trans, Vector2 to, float time, bool isUsingUnscaleTime) => TweenOps.Size(trans, to, time, isUsingUnscaleTime);
    public Tween TweenSizeDelta(RectTransform trans, Vector2 start, Vector2 to, float time, bool isUsingUnscaleTime) { trans.SizeDelta = start; return TweenSizeDelta(trans, to, time, isUsingUnscaleTime); }
    /// <summary>
    /// The target's X is the size delta's X at the moment of the call, so the tween aims to leave
    /// the width alone. A width set later, while it runs, is not part of that target.
    /// </summary>
    public Tween TweenSizeDeltaY(RectTransform trans, float to, float time, bool isUsingUnscaleTime) => TweenOps.Size(trans, trans.SizeDelta with { Y = to }, time, isUsingUnscaleTime);

    public Tween TweenMoveTime(Transform trans, Vector3 to, float time, bool isLocal, bool isUsingUnscaleTime) => TweenOps.Move(trans, to, time, isLocal, isUsingUnscaleTime);
    /// <summary>
    /// The same isLocal goes to the setter and to the tween, so start and target are both read in
    /// the parent's space or both in world space.
    /// </summary>
    public Tween TweenMoveTime(Transform trans, Vector3 start, Vector3 to, float time, bool isLocal, bool isUsingUnscaleTime) { TweenOps.SetPosition(trans, start, isLocal); return TweenMoveTime(trans, to, time, isLocal, isUsingUnscaleTime); }
    /// <summary>
    /// The distance is measured in the space the move uses; mixing the two would give a wrong time
    /// under a moved or scaled parent. From (0, 0, 0) to (3, 4, 0) it is 5.
    /// </summary>
    public Tween TweenMoveVelocity(Transform trans, Vector3 to, float velocity, bool isLocal, bool isUsingUnscaleTime) =>
        TweenOps.Move(trans, to, TweenOps.Duration(Vector3.Distance(TweenOps.Position(trans, isLocal), to), velocity), isLocal, isUsingUnscaleTime);
    public Tween TweenMoveVelocity(Transform trans, Vector3 start, Vector3 to, float velocity, bool isLocal, bool isUsingUnscaleTime) { TweenOps.SetPosition(trans, start, isLocal); return TweenMoveVelocity(trans, to, velocity, isLocal, isUsingUnscaleTime); }
    public Tween TweenMoveVelocityX(Transform trans, float to, float velocity, bool isLocal, bool isUsingUnscaleTime) =>
        TweenOps.MoveX(trans, to, TweenOps.Duration(Math.Abs(TweenOps.Position(trans, isLocal).X - to), velocity), isLocal, isUsingUnscaleTime);
    /// <summary>
    /// Reads the whole position in the chosen space, swaps in the new X and writes it back, so Y
    /// and Z survive. The write comes first because the called overload measures from the current
    /// X.
    /// </summary>
    public Tween TweenMoveVelocityX(Transform trans, float start, float to, float velocity, bool isLocal, bool isUsingUnscaleTime) { TweenOps.SetPosition(trans, TweenOps.Position(trans, isLocal) with { X = start }, isLocal); return TweenMoveVelocityX(trans, to, velocity, isLocal, isUsingUnscaleTime); }
    public Tween TweenMoveVelocityY(Transform trans, float to, float velocity, bool isLocal, bool isUsingUnscaleTime) =>
        TweenOps.MoveY(trans, to, TweenOps.Duration(Math.Abs(TweenOps.Position(trans, isLocal).Y - to), velocity), isLocal, isUsingUnscaleTime);
    /// <summary>
    /// The counterpart for Y: X and Z are kept, and the start is in place before the distance is
    /// measured.
    /// </summary>
    public Tween TweenMoveVelocityY(Transform trans, float start, float to, float velocity, bool isLocal, bool isUsingUnscaleTime) { TweenOps.SetPosition(trans, TweenOps.Position(trans, isLocal) with { Y = start }, isLocal); return TweenMoveVelocityY(trans, to, velocity, isLocal, isUsingUnscaleTime); }

    /// <summary>
    /// Gives back a Sequence where the neighbouring methods give a Tween. The time covers the call
    /// as a whole and is passed on undivided, along with the number of jumps.
    /// </summary>
    public Sequence TweenJumpTime(Transform trans, Vector3 to, float jumpPower, int numJump, float time, bool isLocal, bool isUsingUnscaleTime) =>
        TweenOps.Jump(trans, to, jumpPower, numJump, time, isLocal, isUsingUnscaleTime);
    public Sequence TweenJumpTime(Transform trans, Vector3 start, Vector3 to, float jumpPower, int numJump, float time, bool isLocal, bool isUsingUnscaleTime) { trans.Position = start; return TweenJumpTime(trans, to, jumpPower, numJump, time, isLocal, isUsingUnscaleTime); }
    public Tween TweenShake(Transform trans, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut, bool isUsingUnscaleTime) =>
        TweenOps.Shake(trans, duration, strength, vibrato, randomness, snapping, fadeOut, isUsingUnscaleTime);

    public Tween TweenMoveAnchorTime(RectTransform trans, Vector2 to, float time, bool isUsingUnscaleTime) => TweenOps.Anchor(trans, to, time, isUsingUnscaleTime);
    public Tween TweenMoveAnchorTime(RectTransform trans, Vector2 start, Vector2 to, float time, bool isUsingUnscaleTime) { trans.AnchoredPosition = start; return TweenMoveAnchorTime(trans, to, time, isUsingUnscaleTime); }
    /// <summary>
    /// Works on the anchored position, not on the transform's position, so the velocity is in
    /// anchored units per second and the distance is the straight line in two dimensions.
    /// </summary>
    public Tween TweenMoveAnchorVelocity(RectTransform trans, Vector2 to, float velocity, bool isUsingUnscaleTime) =>
        TweenOps.Anchor(trans, to, TweenOps.Duration(Vector2.Distance(trans.AnchoredPosition, to), velocity), isUsingUnscaleTime);
    public Tween TweenMoveAnchorVelocity(RectTransform trans, Vector2 start, Vector2 to, float velocity, bool isUsingUnscaleTime) { trans.AnchoredPosition = start; return TweenMoveAnchorVelocity(trans, to, velocity, isUsingUnscaleTime); }
    public Tween TweenMoveAnchorTimeX(RectTransform trans, float to, float time, bool isUsingUnscaleTime) => TweenOps.AnchorX(trans, to, time, isUsingUnscaleTime);
    /// <summary>
    /// Only the anchored X is moved to the start; the anchored Y keeps its value.
    /// </summary>
    public Tween TweenMoveAnchorTimeX(RectTransform trans, float start, float to, float time, bool isUsingUnscaleTime) { trans.AnchoredPosition = trans.AnchoredPosition with { X = start }; return TweenMoveAnchorTimeX(trans, to, time, isUsingUnscaleTime); }
    public Tween TweenMoveAnchorVelocityX(RectTransform trans, float to, float velocity, bool isUsingUnscaleTime) =>
        TweenOps.AnchorX(trans, to, TweenOps.Duration(Math.Abs(trans.AnchoredPosition.X - to), velocity), isUsingUnscaleTime);
    /// <summary>
    /// Places the start first, so the distance runs from start to target: from -300 to 100 it is
    /// 400, wherever the element stood before.
    /// </summary>
    public Tween TweenMoveAnchorVelocityX(RectTransform trans, float start, float to, float velocity, bool isUsingUnscaleTime) { trans.AnchoredPosition = trans.AnchoredPosition with { X = start }; return TweenMoveAnchorVelocityX(trans, to, velocity, isUsingUnscaleTime); }
    public Tween TweenMoveAnchorTimeY(RectTransform trans, float to, float time, bool isUsingUnscaleTime) => TweenOps.AnchorY(trans, to, time, isUsingUnscaleTime);
    public Tween TweenMoveAnchorTimeY(RectTransform trans, float start, float to, float time, bool isUsingUnscaleTime) { trans.AnchoredPosition = trans.AnchoredPosition with { Y = start }; return TweenMoveAnchorTimeY(trans, to, time, isUsingUnscaleTime); }
    public Tween TweenMoveAnchorVelocityY(RectTransform trans, float to, float velocity, bool isUsingUnscaleTime) =>
        TweenOps.AnchorY(trans, to, TweenOps.Duration(Math.Abs(trans.AnchoredPosition.Y - to), velocity), isUsingUnscaleTime);
    /// <summary>
    /// As with X, the start is written before the called overload measures, and the anchored X is
    /// left alone.
    /// </summary>
    public Tween TweenMoveAnchorVelocityY(RectTransform trans, float start, float to, float velocity, bool isUsingUnscaleTime) { trans.AnchoredPosition = trans.AnchoredPosition with { Y = start }; return TweenMoveAnchorVelocityY(trans, to, velocity, isUsingUnscaleTime); }

    public Tween TweenOrthoCameraSize(Camera camera, float to, float time, bool isUsingUnscaleTime) => TweenOps.CameraSize(camera, to, time, isUsingUnscaleTime);
    /// <summary>
    /// The velocity is in units of orthographic size per second, and zooming in or out by the same
    /// amount gives the same distance: 5 to 8 and 8 to 5 are both 3.
    /// </summary>
    public Tween TweenOrthoCameraSizeVelocity(Camera camera, float to, float velocity, bool isUsingUnscaleTime) =>
        TweenOps.CameraSize(camera, to, TweenOps.Duration(Math.Abs(camera.orthographicSize - to), velocity), isUsingUnscaleTime);
}
