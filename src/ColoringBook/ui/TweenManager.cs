/*
 * Turns single tweens into the game's ready-made motions. The singleton is reached through
 * Instance, which loads the asset and configures the tween runner before handing it out. Simple
 * methods here forward to TweenOps, while the composed animations start one tween and launch the
 * next from its completion callback. The looping ones return a TweenerExtra whose tweener field is
 * replaced at each step, so a caller must keep the holder and read the field at the moment it
 * wants to kill the chain.
 */
using System.Numerics;
using Brix.Common;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Transform = Engine.Transform;

namespace ColoringBook.UI;

/// <summary>
/// The game's tween facade: one call starts one tween on one property (by duration or by speed, in game
/// or real time, optionally from a start value) and returns it; plus the house pop, blink, spin and swing
/// animations. The tween package never recycles tweens, so there is no recycling to switch off.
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
            // The cached manager is reused only while it is alive. Otherwise it is loaded again
            // and the runner configured again; a failed load leaves null in the slot, so the next
            // access retries and callers must handle null.
            if (instance is { IsAlive: true }) return instance;
            instance = LoadSource.LoadObject<TweenManager>(AssetName);
            if (instance != null) TweenOps.Configure();
            return instance;
        }
    }

    /// <summary>
    /// Empty because the work is done by reading Instance to get here: that loads the manager and
    /// configures the runner ahead of the first animation.
    /// </summary>
    public void Preload() { }

    public Tween TweenChangeAlphaSprite(SpriteRenderer sprite, float to, float time, bool isUsingUnscaleTime) => TweenOps.SpriteAlpha(sprite, to, time, isUsingUnscaleTime);
    /// <summary>
    /// The start alpha is written before the tween is made, since the tween reads its starting
    /// value from the sprite. The with expression keeps red, green and blue.
    /// </summary>
    public Tween TweenChangeAlphaSprite(SpriteRenderer sprite, float start, float to, float time, bool isUsingUnscaleTime) { sprite.color = sprite.color with { a = start }; return TweenChangeAlphaSprite(sprite, to, time, isUsingUnscaleTime); }
    public Tween TweenColorSprite(SpriteRenderer sprite, Color start, Color to, float time, bool isUsingUnscaleTime) { sprite.color = start; return TweenOps.SpriteColor(sprite, to, time, isUsingUnscaleTime); }

    public Sequence TweenJumpVelocity(Transform trans, Vector3 start, Vector3 to, float jumpPower, int numJump, float velocity, bool isLocal, bool isUsingUnscaleTime)
    {
        trans.Position = start;
        // Speed becomes time from the straight line between the points, ignoring the height of the
        // hops: 6 units at velocity 3 take 2 seconds, whatever jumpPower and numJump are.
        return TweenOps.Jump(trans, to, jumpPower, numJump, TweenOps.Duration(Vector3.Distance(start, to), velocity), isLocal, isUsingUnscaleTime);
    }

    public Tween TweenRotate(Transform trans, Vector3 to, float time, RotateMode mode, bool isUsingUnscaleTime) => TweenOps.Rotate(trans, to, time, mode, false, isUsingUnscaleTime);
    public Tween TweenRotate(Transform trans, Vector3 start, Vector3 to, float time, RotateMode mode, bool isUsingUnscaleTime) { trans.LocalEulerAngles = start; return TweenRotate(trans, to, time, mode, isUsingUnscaleTime); }

    public void KillTween(Tween? tween) => TweenOps.Kill(tween);
    public void KillAllTween() => TweenOps.KillAll();

    public void ScaleOpen(SceneObject panel, Action? onDone)
    {
        // Activated before the tween so that the growth from 0.8 to 1 is visible.
        panel.SetActive(true);
        TweenScale(panel.Transform, 0.8f, 1f, 0.5f, false).SetEase(Ease.OutBack).OnComplete(onDone);
    }

    /// <summary>
    /// Shrinks from the current scale, as no start value is given. The panel is left at scale 0,
    /// which ScaleOpen undoes by starting from 0.8.
    /// </summary>
    public void ScaleOff(SceneObject panel, Action? onDone) =>
        TweenScale(panel.Transform, 0f, 0.5f, false).OnComplete(() =>
        {
            // Hidden before onDone runs, so the callback finds the panel already inactive and may
            // open it again.
            panel.SetActive(false);
            onDone?.Invoke();
        });

    /// <summary>
    /// Unlike ScaleOpen, this does not activate the object; the caller must have done so.
    /// </summary>
    public Tween AnimShowObject(Transform trans, Action? onComplete) =>
        TweenScale(trans, 0.1f, 1f, 0.5f, false).SetEase(Ease.OutBack).OnComplete(onComplete);

    /// <summary>
    /// Goes to scaleCoeff and then to 1, so the object ends at scale 1 even if it began at another.
    /// Both legs are given a speed of 2, so a larger scaleCoeff takes longer.
    /// </summary>
    public void ScaleBlinkEffect(Transform trans, Action? onComplete, float scaleCoeff) =>
        TweenScaleVelocity(trans, scaleCoeff, 2f, false).OnComplete(() => TweenScaleVelocity(trans, 1f, 2f, false).OnComplete(onComplete));

    public TweenerExtra ScaleBlinkEffectTime(Transform trans, float scaleTime, bool isLoop, Action? onCompleteScale)
    {
        var holder = new TweenerExtra();
        void Cycle()
        {
            // The holder is given the growing tween here and the shrinking one when that
            // completes. Killing the held tween skips its completion callback, so nothing further
            // starts.
            holder.tweener = TweenScale(trans, 1.2f, scaleTime, false).OnComplete(() =>
                holder.tweener = TweenScale(trans, 1f, scaleTime, false).OnComplete(() =>
                {
                    // Called once per grow-and-shrink cycle, so a looping blink reports
                    // repeatedly. One cycle lasts twice scaleTime.
                    onCompleteScale?.Invoke();
                    if (isLoop) Cycle();
                }));
        }
        Cycle();
        return holder;
    }

    public TweenerExtra Rotate(Transform trans, float timePerSpin, bool isUsingUnscaleTime)
    {
        var holder = new TweenerExtra();
        // Each turn adds -360 degrees about the local z axis, which brings the object back to the
        // angle it started from, and completion starts the next turn. It repeats until the held
        // tween is killed.
        void Spin() => holder.tweener = TweenOps.Rotate(trans, new Vector3(0, 0, -360), timePerSpin, RotateMode.LocalAxisAdd, true, isUsingUnscaleTime)
            .OnComplete(Spin);
        Spin();
        return holder;
    }

    /// <summary>Blinks an image's alpha 0 to 1 to 0, half a second each way (<paramref name="timeBlink"/> is not used for the steps).</summary>
    public TweenerExtra BlinkImage(Image imageBlink, bool loop, Action? onDone, float timeBlink, bool isUsingUnscaleTime)
    {
        var holder = new TweenerExtra();
        void Cycle()
        {
            holder.tweener = TweenChangeAlphaImage(imageBlink, 0f, 1f, 0.5f, isUsingUnscaleTime).OnComplete(() =>
                holder.tweener = TweenChangeAlphaImage(imageBlink, 1f, 0f, 0.5f, isUsingUnscaleTime).OnComplete(() =>
                {
                    onDone?.Invoke();
                    // The next cycle sets alpha to 0 again, which is where the fade-out just
                    // ended, so the loop has no jump.
                    if (loop) Cycle();
                }));
        }
        Cycle();
        return holder;
    }

    public TweenerExtra SwingObj(Transform trans, float angle, float time, bool isLoop, Action? onComplete, Ease easeType)
    {
        var holder = new TweenerExtra();
        // The outer steps cover half the arc in half the time, keeping the average speed even.
        // With angle 30 and time 1 the targets are 30, -30, 30, -30, 0 over 0.5, 1, 1, 1 and 0.5
        // seconds: 4 seconds per pass.
        var steps = new (float Angle, float Time)[] { (angle, time / 2), (-angle, time), (angle, time), (-angle, time), (0, time / 2) };
        void Step(int i)
        {
            // Past the last entry the object is back at angle 0, so a pass is reported and, when
            // looping, the table restarts from its first entry.
            if (i == steps.Length)
            {
                onComplete?.Invoke();
                if (isLoop) Step(0);
                return;
            }
            holder.tweener = TweenRotate(trans, new Vector3(0, 0, steps[i].Angle), steps[i].Time, RotateMode.Fast, false)
                .SetEase(easeType).OnComplete(() => Step(i + 1));
        }
        Step(0);
        return holder;
    }
}
