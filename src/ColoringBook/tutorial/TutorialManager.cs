using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Transform = Engine.Transform;

namespace Brix.Tutorial;

/// <summary>
/// The hand that shows a young child what to touch next. A guide names a target (a point, an object to
/// follow, or a drag from one point to another); the hand stays hidden while the child keeps touching and
/// shows once more than <see cref="noReactTime"/> seconds of real time pass without a new touch. The next new
/// touch hides it and the wait starts over, until <see cref="Stop"/>.
/// <para>
/// Guide cycle: idle (not running, hand hidden, no routine) → waiting (one pending no-reaction wait, which
/// every new touch restarts) → showing (hand visible and moving, a click wait running, plus the follow
/// routine for the follow guide) → waiting again on the next new touch. <see cref="Stop"/> goes back to idle
/// from either. A start while the hand shows leaves the shown guide running: its next touch restarts it and
/// drops the later start, so a caller that changes the target stops the guide first.
/// </para>
/// </summary>
public sealed class TutorialManager : Component
{
    public const string TemplateName = "Tutorial Canvas";

    /// <summary>The hand image's raised offset (canvas units) at the top of each tap.</summary>
    public static readonly Vector2 vt = new(100, -100);

    /// <summary>Seconds of each half of a tap (down, then up).</summary>
    public const float moveTime = 0.5f;

    /// <summary>
    /// Speed of the drag guide's hand, in world units per second. World units here are reference pixels, a
    /// hundred to the unit of a conventional 2D world, so this is 2.7 of those units a second.
    /// </summary>
    public const float dragSpeed = 270f;

    private static readonly RuntimeLocal<TutorialManager?> instanceSlot = new();
    private static TutorialManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    /// <summary>The whole pointer: placed at the target in world space, mirrored by its x scale.</summary>
    public RectTransform? pointerTrans;

    /// <summary>The hand image inside the pointer; its anchored offset makes the tapping motion.</summary>
    public RectTransform? imageTrans;

    public string sortingLayer = "Default";
    public int orderInLayer;

    /// <summary>Seconds of real time without a new touch before the hand shows.</summary>
    public float noReactTime = 5f;

    private Routine? waitUserNoReactCorou;

    /// <summary>True from a start until <see cref="Stop"/>.</summary>
    public bool isRunning { get; private set; }

    /// <summary>The live instance, made from the template in the current scene when there is none.</summary>
    public static TutorialManager Instance
    {
        get
        {
            if (instance is not { IsAlive: true }) Setup();
            return instance!;
        }
    }

    /// <summary>Stops the live guide, if one exists; never creates one (every button press calls this).</summary>
    public static void StopLive()
    {
        if (instance is { IsAlive: true } live) live.Stop();
    }

    /// <summary>Fixed-point guide: the tapping hand at <paramref name="pos"/>.</summary>
    public void StartPointer(Vector3 pos, bool isRight)
    {
        isRunning = true;
        WaitUserNoReact(() =>
        {
            SetupPointer(pos, isRight, true);
            StartRoutine(IEWaitUserClick(() =>
            {
                StopPointer();
                isRunning = false;
                StartPointer(pos, isRight);
            }));
        });
    }

    /// <summary>Follow guide: the tapping hand sticks to the object's world position every frame.</summary>
    public void StartPointer(Transform transform, bool isRight)
    {
        ArgumentNullException.ThrowIfNull(transform);
        isRunning = true;
        WaitUserNoReact(() =>
        {
            SetupPointer(transform.Position, isRight, true);
            var follow = StartRoutine(IEFollowTrans(transform));
            StartRoutine(IEWaitUserClick(() =>
            {
                StopRoutine(follow);
                StopPointer();
                isRunning = false;
                StartPointer(transform, isRight);
            }));
        });
    }

    /// <summary>Drag guide: the hand slides from <paramref name="startPos"/> to <paramref name="endPos"/> again and again.</summary>
    public void StartPointer(Vector3 startPos, Vector3 endPos, bool isRight)
    {
        isRunning = true;
        WaitUserNoReact(() =>
        {
            SetupPointer(Transform.Position, isRight, false);
            MovePointer(startPos, endPos);
            StartRoutine(IEWaitUserClick(() =>
            {
                StopPointer();
                isRunning = false;
                StartPointer(startPos, endPos, isRight);
            }));
        });
    }

    /// <summary>Ends every cycle and hides the hand; does nothing when no guide runs.</summary>
    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        StopPointer();
        StopAllRoutines();
        waitUserNoReactCorou = null;
    }

    private static void Setup()
    {
        // At the top level of the current scene, so that the hand goes away with the scene.
        var made = ColoringBook.App.LoadSource.LoadPrefab(TemplateName)?.Instantiate();
        var manager = made?.GetComponent<TutorialManager>();
        if (manager == null)
        {
            // Callers go on working without a hand to show.
            Log.Error(made == null
                ? $"The template '{TemplateName}' is missing from the resource folder; the tutorial hand will not show."
                : $"'{TemplateName}' carries no {nameof(TutorialManager)}; the tutorial hand will not show.");
            SceneObject.Destroy(made);
            var bare = new SceneObject(TemplateName, rectTransform: true);
            bare.AddComponent<Canvas>();
            bare.AddComponent<CanvasAttachedCamera>();
            manager = bare.AddComponent<TutorialManager>();
        }
        instance = manager;
        if (manager.GetComponent<Canvas>() is { } canvas)
        {
            canvas.worldCamera = Camera.Main;
            canvas.sortingLayerName = manager.sortingLayer;
            canvas.sortingOrder = manager.orderInLayer;
        }
        manager.pointerTrans?.SceneObject.SetActive(false);
    }

    private void WaitUserNoReact(Action onNoReact)
    {
        StopRoutine(waitUserNoReactCorou);
        waitUserNoReactCorou = StartRoutine(IEWaitUserNoReact(onNoReact));
    }

    private IEnumerator IEWaitUserNoReact(Action onNoReact)
    {
        float timer = 0;
        while (true)
        {
            if (CheckUserClick())
            {
                yield return new WaitForEndOfFrame();
                WaitUserNoReact(onNoReact);
                yield break;
            }
            timer += Runtime.Current.Clock.UnscaledDeltaTime;
            if (timer > noReactTime)
            {
                onNoReact();
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator IEWaitUserClick(Action onUserClick)
    {
        while (!CheckUserClick()) yield return null;
        onUserClick();
    }

    private IEnumerator IEFollowTrans(Transform trans)
    {
        while (true)
        {
            if (pointerTrans != null)
            {
                pointerTrans.Position = trans.Position;
                KeepInside();
            }
            yield return null;
        }
    }

    /// <summary>A finger came down this frame; held or moving fingers do not count.</summary>
    private static bool CheckUserClick()
    {
        foreach (var touch in Runtime.Current.Input.Touches)
            if (touch.Phase == TouchPhase.Began) return true;
        return false;
    }

    private void SetupPointer(Vector3 position, bool isRight, bool isAnim)
    {
        if (pointerTrans == null) return;
        pointerTrans.SceneObject.SetActive(true);
        pointerTrans.Position = position;
        pointerIsRight = isRight;
        KeepInside();
        if (imageTrans != null) Runtime.Current.Tweens.Kill(imageTrans);
        if (isAnim) AnimPointerImage();
    }

    private bool pointerIsRight = true;

    /// <summary>
    /// Mirrors the pointer so that the whole hand stays inside the canvas at every point of its tap: as asked when it
    /// fits, else upside down (a target by the bottom edge gets the hand from above), else from the other side. When
    /// nothing fits (a window smaller than the hand) it points as asked.
    /// </summary>
    private void KeepInside()
    {
        if (pointerTrans == null) return;
        float side = pointerIsRight ? 1 : -1;
        if (imageTrans == null || RectTransform == null)
        {
            pointerTrans.LocalScale = new Vector3(side, 1, 1);
            return;
        }
        var corners = RectTransform.GetWorldCorners();
        var min = Vector3.Min(corners[0], corners[2]);
        var max = Vector3.Max(corners[0], corners[2]);
        foreach (var (x, y) in new[] { (side, 1f), (side, -1f), (-side, 1f), (-side, -1f) })
        {
            pointerTrans.LocalScale = new Vector3(x, y, 1);
            if (HandInside(min, max)) return;
        }
        pointerTrans.LocalScale = new Vector3(side, 1, 1);
    }

    /// <summary>Whether the hand's rectangle, at rest on the target and at the top of a tap, lies within min..max.</summary>
    private bool HandInside(Vector3 min, Vector3 max)
    {
        var r = imageTrans!.LocalRect;
        foreach (var offset in new[] { Vector2.Zero, vt })
        foreach (var corner in new[] { new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMin) })
        {
            var p = pointerTrans!.TransformPoint(new Vector3(offset + corner, 0));
            if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y) return false;
        }
        return true;
    }

    /// <summary>Taps forever: from the raised offset down to the target and back, in real time.</summary>
    private void AnimPointerImage()
    {
        if (imageTrans is not { } image) return;
        image.AnchoredPosition = vt;
        image.DoAnchorPos(Vector2.Zero, moveTime).SetEase(Ease.Linear).SetUpdate(true)
            .OnComplete(() => image.DoAnchorPos(vt, moveTime).SetEase(Ease.Linear).SetUpdate(true).OnComplete(AnimPointerImage));
    }

    /// <summary>Slides the pointer from start to end at <see cref="dragSpeed"/>, restarting at each end, in game time.</summary>
    private void MovePointer(Vector3 startPos, Vector3 endPos)
    {
        if (pointerTrans == null) return;
        pointerTrans.Position = startPos;
        pointerTrans.DoMove(endPos, Vector3.Distance(startPos, endPos) / dragSpeed).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    private void StopPointer()
    {
        var tweens = Runtime.Current.Tweens;
        if (imageTrans != null) tweens.Kill(imageTrans);
        if (pointerTrans == null) return;
        tweens.Kill(pointerTrans);
        pointerTrans.SceneObject.SetActive(false);
    }
}
