using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>
/// Press and hold an item of a scrolling list to lift it out and drag it; releasing puts it back where it was.
/// Holding is cancelled by an early release, by the pointer leaving the item, or by the list scrolling
/// to the right fast enough.
/// </summary>
public class DragHandler : Component, IPointerExitHandler
{
    private static readonly RuntimeLocal<SceneObject?> itemBeingDraggedSlot = new();
    public static SceneObject? itemBeingDragged { get => itemBeingDraggedSlot.Value; set => itemBeingDraggedSlot.Value = value; }
    private static readonly RuntimeLocal<bool> isCustomerDraggedSlot = new();
    public static bool isCustomerDragged { get => isCustomerDraggedSlot.Value; set => isCustomerDraggedSlot.Value = value; }

    public Transform? customerScrollRect;
    public Transform? dragParent;
    public float holdTime = 0.5f;
    /// <summary>Signed horizontal scroll speed at or above which holding is cancelled.</summary>
    public float maxScrollVelocityInDrag = 100f;

    private Transform? startParent;
    private Vector3 startPos;
    private int startSiblingIndex;
    private ScrollRect? scrollRect;
    private float timer;
    private bool isHolding;
    private bool canDrag;
    private bool isPointerOver;
    private CanvasGroup? canvasGroup;
    private Routine? holdRoutine;

    public Transform? StartParent => startParent;
    public Vector3 StartPos => startPos;

    public void Reset()
    {
        isHolding = false;
        canDrag = false;
        isPointerOver = false;
    }

    public void OnPointerExit(PointerEventData e) => isPointerOver = false;

    protected override void Awake() => canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    protected override void Start() => timer = holdTime;

    protected override void Update()
    {
        bool selected = EventSystem.Current.CurrentSelectedGameObject == SceneObject;
        if (!selected) return;
        if (Input.GetMouseButtonDown(0)) Callback_OnPointerDown();
        if (Input.GetMouseButtonUp(0)) Callback_OnPointerUp();
        if (Input.GetMouseButton(0)) Callback_OnPointerHeld();
    }

    protected override void OnDestroy()
    {
        if (itemBeingDragged != SceneObject) return;
        itemBeingDragged = null;
        isCustomerDragged = false;
    }

    private void Callback_OnPointerDown()
    {
        scrollRect = customerScrollRect?.SceneObject.GetComponent<ScrollRect>();
        isPointerOver = true;
        isHolding = true;
        // A press right after a release may find the last hold still waiting for its next step.
        StopRoutine(holdRoutine);
        timer = holdTime;
        holdRoutine = StartRoutine(Hold());
    }

    private void Callback_OnPointerUp()
    {
        isHolding = false;
        if (!canDrag) return;
        itemBeingDragged = null;
        isCustomerDragged = false;
        if (Transform.Parent == dragParent)
        {
            canvasGroup!.blocksRaycasts = true;
            Transform.SetParent(startParent);
            Transform.SetSiblingIndex(startSiblingIndex);
            Transform.LocalPosition = startPos;
        }
        canDrag = false;
        timer = holdTime;
    }

    private void Callback_OnPointerHeld()
    {
        if (canDrag) FollowPointer();
        else if (!isPointerOver) isHolding = false;
    }

    /// <summary>Puts the item under the pointer; canvas world units are screen pixels from the centre over the canvas scale.</summary>
    private void FollowPointer()
    {
        var canvas = Master.GetTopmostCanvas(this);
        if (canvas == null) return;
        var point = canvas.ScreenToCanvas(Input.mousePosition);
        Transform.Position = new Vector3(point, Transform.Position.Z);
    }

    private IEnumerator Hold()
    {
        while (timer > 0)
        {
            if (scrollRect != null && scrollRect.Velocity.X >= maxScrollVelocityInDrag)
            {
                isHolding = false;
                timer = holdTime;
                yield break;
            }
            if (!isHolding)
            {
                timer = holdTime;
                yield break;
            }
            timer -= Time.deltaTime;
            yield return null;
        }
        Lift();
    }

    private void Lift()
    {
        isCustomerDragged = true;
        itemBeingDragged = SceneObject;
        startPos = Transform.LocalPosition;
        startParent = Transform.Parent;
        startSiblingIndex = Transform.SiblingIndex;
        canDrag = true;
        canvasGroup!.blocksRaycasts = false;
        Transform.SetParent(dragParent);
    }
}
