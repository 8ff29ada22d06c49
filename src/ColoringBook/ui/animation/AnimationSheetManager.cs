using System.Collections;
using Engine;
using Engine.UI;

namespace AnimationSheet;

/// <summary>
/// Frame-by-frame animation of a list of sprites on a UI image or a sprite renderer, at a frame rate or over a
/// duration, restarting or going back and forth. The first frame shows during the play call; each later frame
/// is due one interval after the one before (game time, or real time when asked), counted from the start, so a
/// long animation keeps its pace. Bad arguments (no frames, no rate, no host) start nothing and are logged once.
/// </summary>
public static class AnimationSheetManager
{
    public static Routine? PlayAnimationFPS(Image image, IEnumerable<Sprite> listSpriteInput, float fps, Component mono,
        Action<int>? onRun = null, Action? onComplete = null, bool isUsingUnscaleTime = false, int loop = 1, LoopType loopType = LoopType.Restart) =>
        Play(image, s => image.sprite = s, listSpriteInput, fps, mono, onRun, onComplete, isUsingUnscaleTime, loop, loopType);

    public static Routine? PlayAnimationFPS(SpriteRenderer spriteRenderer, IEnumerable<Sprite> listSpriteInput, float fps, Component mono,
        Action<int>? onRun = null, Action? onComplete = null, bool isUsingUnscaleTime = false, int loop = 1, LoopType loopType = LoopType.Restart) =>
        Play(spriteRenderer, s => spriteRenderer.sprite = s, listSpriteInput, fps, mono, onRun, onComplete, isUsingUnscaleTime, loop, loopType);

    /// <summary>Plays so that one pass lasts <paramref name="time"/> seconds.</summary>
    public static Routine? PlayAnimationTime(Image image, IEnumerable<Sprite> listSpriteInput, float time, Component mono,
        Action<int>? onRun = null, Action? onComplete = null, bool isUsingUnscaleTime = false, int loopCount = 1, LoopType loopType = LoopType.Restart)
    {
        var frames = listSpriteInput?.ToArray() ?? Array.Empty<Sprite>();
        return PlayAnimationFPS(image, frames, FpsFor(frames.Length, time), mono, onRun, onComplete, isUsingUnscaleTime, loopCount, loopType);
    }

    public static Routine? PlayAnimationTime(SpriteRenderer spriteRenderer, IEnumerable<Sprite> listSpriteInput, float time, Component mono,
        Action<int>? onRun = null, Action? onComplete = null, bool isUsingUnscaleTime = false, int loop = 1, LoopType loopType = LoopType.Restart)
    {
        var frames = listSpriteInput?.ToArray() ?? Array.Empty<Sprite>();
        return PlayAnimationFPS(spriteRenderer, frames, FpsFor(frames.Length, time), mono, onRun, onComplete, isUsingUnscaleTime, loop, loopType);
    }

    /// <summary>Stops the animation of the handle, if given; its completion callback is not called.</summary>
    public static void StopAnimation(Component? mono, Routine? corou)
    {
        if (corou == null) return;
        if (mono != null && mono.IsAlive) mono.StopRoutine(corou);
        else corou.Stop();
    }

    private static float FpsFor(int frames, float time) => time > 0 ? frames / time : 0;

    private static Routine? Play(Component? target, Action<Sprite> show, IEnumerable<Sprite>? input, float fps, Component? mono,
        Action<int>? onRun, Action? onComplete, bool unscaled, int loop, LoopType loopType)
    {
        // The caller's sequence may change later; the animation keeps the frames it was given.
        var frames = input?.ToArray() ?? Array.Empty<Sprite>();
        string problem = target == null ? "no target" : frames.Length == 0 ? "no frames" : !(fps > 0) || float.IsInfinity(fps) ? $"a frame rate of {fps}"
            : mono is not { IsAlive: true } || !mono.SceneObject.ActiveInHierarchy ? "no active host" : "";
        if (problem != "")
        {
            Log.ErrorOnce($"A sprite-sheet animation was not started: {problem}.");
            return null;
        }
        var state = new State(frames, loop, loopType, s =>
        {
            if (target!.IsAlive) show(s);
        }, onRun, onComplete);
        return mono!.StartRoutine(Run(state, 1.0 / fps, unscaled));
    }

    private static IEnumerator Run(State state, double interval, bool unscaled)
    {
        var clock = Runtime.Current.Clock;
        double Now() => unscaled ? clock.RealTime : clock.Time;
        if (!state.Step()) yield break;
        double due = Now() + interval;
        while (true)
        {
            yield return null;
            if (Now() < due - 1e-6) continue;
            due += interval;
            if (!state.Step()) yield break;
        }
    }

    /// <summary>The running state of one animation.</summary>
    private sealed class State(Sprite[] listSprite, int loop, LoopType loopType, Action<Sprite> show, Action<int>? onRun, Action? onComplete)
    {
        private readonly int sheetLength = listSprite.Length;
        private int frameCount = -1;
        private int loopCount;
        private bool yoyoB = true;

        /// <summary>One step; false once the animation has completed.</summary>
        public bool Step() => loopType == LoopType.Yoyo ? StepYoyo() : StepRestart();

        private bool StepRestart()
        {
            frameCount++;
            if (frameCount != sheetLength) { Show(); return true; }
            frameCount = 0;
            loopCount++;
            if (loopCount != loop) { Show(); return true; }
            onComplete?.Invoke();
            return false;
        }

        private bool StepYoyo()
        {
            if (yoyoB)
            {
                frameCount++;
                if (frameCount == sheetLength)
                {
                    yoyoB = false;
                    frameCount = sheetLength - 1;
                    loopCount++;
                }
            }
            else if (frameCount == 0)
            {
                yoyoB = true;
                loopCount++;
            }
            else frameCount--;
            if (loopCount != loop) { Show(); return true; }
            onComplete?.Invoke();
            return false;
        }

        private void Show()
        {
            show(listSprite[frameCount]);
            onRun?.Invoke(frameCount);
        }
    }
}
