using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>
/// Drag-and-drop onto a target: the child drags one of several options and drops it; a drop inside the target
/// plays the success sound, marks the task done and names the nearest destination point; any other drop sends
/// the option back to its start.
/// </summary>
public sealed class DragTo
{
    public Action<int>? OnPointerDown;
    /// <summary>Option released: its index, whether it landed inside the target, and the nearest destination.</summary>
    public Action<int, bool, int>? OnPointerUp;
    public Action<int>? OnBeginDrag;
    public Action<int>? OnDrag;
    public Action? OnChangeDestination;

    public EventTrigger[] optionObjs = Array.Empty<EventTrigger>();
    public RectDetect? rectDetect;
    public Vector2[]? destinations;
    public RectTransform? rectTrans;
    public float dragScale = 1;
    /// <summary>Per option, the object brought to the front when its drag starts.</summary>
    public Transform[]? parents;
    public bool isLock;
    /// <summary>Send an option back to its start after a drop inside the target too.</summary>
    public bool isResetPos = true;
    public Vector3[] defaultPos = Array.Empty<Vector3>();
    public bool isFirstTouch = true;
    public bool isInit;

    /// <summary>An option has been dropped inside the target since the set-up or the last <see cref="ChangeRect"/>.</summary>
    public bool IsDone { get; private set; }

    public DragTo() { }

    public DragTo(RectTransform rectTrans, float canvasScale, EventTrigger[] optionObjs, Vector2[]? destinations) =>
        Init(rectTrans, canvasScale, optionObjs, destinations);

    /// <summary>Sets up once: the target, the options' start positions and their touch listeners. Later calls do nothing.</summary>
    public void Init(RectTransform rectTrans, float canvasScale, EventTrigger[] optionObjs, Vector2[]? destinations)
    {
        if (isInit) return;
        IsDone = false;
        isInit = true;
        this.optionObjs = optionObjs ?? Array.Empty<EventTrigger>();
        this.destinations = destinations;
        this.rectTrans = rectTrans;
        rectDetect = new RectDetect(rectTrans, canvasScale);
        if (this.optionObjs.Length == 0) Log.ErrorOnce("A drag target was set up with no options to drag.");
        defaultPos = this.optionObjs.Select(o => o is { IsAlive: true } ? o.Transform.Position : Vector3.Zero).ToArray();
        // Callers subscribe after the set-up; a change of target keeps its listeners.
        OnPointerDown = null;
        OnPointerUp = null;
        OnBeginDrag = null;
        OnDrag = null;
        for (int i = 0; i < this.optionObjs.Length; i++)
        {
            var trigger = this.optionObjs[i];
            if (trigger is not { IsAlive: true })
            {
                Log.ErrorOnce($"Drag option {i} has no event trigger; it cannot be dragged.");
                continue;
            }
            int index = i;
            Master.RemoveAllEventTriggerListener(trigger, EventTriggerType.PointerDown);
            Master.RemoveAllEventTriggerListener(trigger, EventTriggerType.PointerUp);
            Master.RemoveAllEventTriggerListener(trigger, EventTriggerType.Drag);
            Master.AddEventTriggerListener(trigger, EventTriggerType.PointerDown, _ => { if (!isLock) Callback_OnPointerDown(index); });
            Master.AddEventTriggerListener(trigger, EventTriggerType.Drag, e => { if (!isLock) Callback_OnDrag(index, e); });
            Master.AddEventTriggerListener(trigger, EventTriggerType.PointerUp, _ => { if (!isLock) Callback_OnPointerUp(index); });
        }
    }

    /// <summary>A new target and destinations; the task counts as not done again.</summary>
    public void ChangeRect(RectTransform rectTrans, Vector2[]? destinations)
    {
        this.rectTrans = rectTrans;
        this.destinations = destinations;
        rectDetect?.ChangeRect(rectTrans);
        IsDone = false;
        OnChangeDestination?.Invoke();
    }

    /// <summary>Puts every option back at its start and shows it.</summary>
    public void SetAllDefaultPos()
    {
        for (int i = 0; i < optionObjs.Length && i < defaultPos.Length; i++)
        {
            if (optionObjs[i] is not { IsAlive: true } o) continue;
            o.Transform.Position = defaultPos[i];
            o.SceneObject.SetActive(true);
        }
    }

    private void Callback_OnPointerDown(int i)
    {
        AudioPlayer.SoundGlobalI.PlayBtnClickSound();
        OnPointerDown?.Invoke(i);
    }

    private void Callback_OnDrag(int i, PointerEventData e)
    {
        var option = optionObjs[i].Transform;
        if (isFirstTouch)
        {
            isFirstTouch = false;
            SetAllDefaultPos();
            option.LocalScale = new Vector3(dragScale, dragScale, 0);
            if (parents != null && i < parents.Length && parents[i] is { } front) front.SetAsLastSibling();
            OnBeginDrag?.Invoke(i);
        }
        var world = Camera.Main is { } cam
            ? cam.ScreenToWorldPoint(e.Position)
            : new Vector3(Canvas.ScreenToWorld(option.SceneObject, e.Position), 0);
        option.Position = new Vector3(world.X, world.Y, option.Position.Z);
        OnDrag?.Invoke(i);
    }

    private void Callback_OnPointerUp(int i)
    {
        var option = optionObjs[i].Transform;
        var at = option.Position;
        if (rectDetect != null && rectDetect.CheckIn(at))
        {
            AudioPlayer.SoundGlobalI.PlaySuccessSound();
            IsDone = true;
            int destination = NearestDestination(at);
            if (isResetPos) SendBack(i);
            OnPointerUp?.Invoke(i, true, destination);
        }
        else
        {
            SendBack(i);
            OnPointerUp?.Invoke(i, false, 0);
        }
        isFirstTouch = true;
    }

    private void SendBack(int i)
    {
        var option = optionObjs[i].Transform;
        if (i < defaultPos.Length) option.Position = defaultPos[i];
        option.LocalScale = new Vector3(1, 1, 0);
    }

    /// <summary>The destination nearest in x and y; the lowest index wins a tie, and 0 when there are none.</summary>
    public int NearestDestination(Vector3 pos)
    {
        if (destinations is not { Length: > 0 } points) return 0;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int k = 0; k < points.Length; k++)
        {
            float d = Vector2.DistanceSquared(points[k], new Vector2(pos.X, pos.Y));
            if (d < bestDistance) { bestDistance = d; best = k; }
        }
        return best;
    }
}
