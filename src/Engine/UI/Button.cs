namespace Engine.UI;

/// <summary>
/// A pressable element. Its target graphic is tinted while pressed or disabled and it gives a small
/// squash while held. A button that is not interactable raises no click.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    public sealed class ButtonClickedEvent
    {
        private readonly List<Action> calls = new();
        public void AddListener(Action call) => calls.Add(call);
        public void RemoveListener(Action call) => calls.Remove(call);
        public void RemoveAllListeners() => calls.Clear();
        public int Count => calls.Count;
        /// <summary>Runs every listener; one that throws is logged and the others still run.</summary>
        public void Invoke() { foreach (var c in calls.ToArray()) Runtime.GuardCall(c.Target, "A click listener", c); }
    }

    public ButtonClickedEvent onClick = new();
    public Graphic? targetGraphic;
    public bool interactable = true;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.85f, 0.85f, 0.85f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.6f);

    private bool pressed;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; ApplyTint(); }
    }

    public bool IsPressed => pressed;

    /// <summary>Whether this button and every canvas group above it allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = Transform; t != null; t = t.Parent!)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable) return false;
            if (t.Parent == null) break;
        }
        return true;
    }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData e) { pressed = false; ApplyTint(); }

    /// <summary>A button hidden while held hears no release (hidden objects get no pointer events): it lets go here.</summary>
    protected override void OnDisable()
    {
        if (!pressed) return;
        pressed = false;
        ApplyTint();
    }
    public void OnPointerExit(PointerEventData e) { pressed = false; ApplyTint(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        onClick.Invoke();
    }

    private void ApplyTint()
    {
        if (targetGraphic == null) return;
        targetGraphic.StateTint = !interactable ? disabledColor : pressed ? pressedColor : normalColor;
    }
}
