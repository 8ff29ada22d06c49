using Engine;
using Engine.UI;

namespace ColoringBook.App;

/// <summary>
/// Wraps the engine button of its object: each click plays the click sound, stops the tutorial hand,
/// runs the listeners in the order they were added and then raises <see cref="OnClickBtn"/>.
/// </summary>
public class CustomButton : Component
{
    private static readonly RuntimeLocal<Action?> OnClickBtnSlot = new();
    /// <summary>Raised after every click of any button, once its own listeners have run.</summary>
    public static Action? OnClickBtn { get => OnClickBtnSlot.Value; set => OnClickBtnSlot.Value = value; }

    public Button? btn;
    public List<Action?> listCalls = new();

    public Button? Btn => btn;

    /// <summary>A button that is not interactable raises no click.</summary>
    public bool Interactable
    {
        get => btn?.Interactable ?? false;
        set
        {
            if (btn != null) btn.Interactable = value;
        }
    }

    public void AddListener(Action call) => listCalls.Add(call);

    public void RemoveListener(Action call) => listCalls.Remove(call);

    /// <summary>Clears the listeners added here; those added to the engine button directly stay.</summary>
    public void RemoveAllListeners() => listCalls.Clear();

    protected override void Awake()
    {
        btn ??= GetComponent<Button>();
        if (btn == null)
        {
            Log.Error($"CustomButton on '{Name}' has no button to listen to.");
            return;
        }
        btn.onClick.AddListener(Callback_OnClick);
    }

    protected override void OnDestroy() => btn?.onClick.RemoveListener(Callback_OnClick);

    private void Callback_OnClick()
    {
        // A listener that throws is logged and skipped: the other listeners and OnClickBtn still run.
        Guarded("The click sound", ButtonFeedback.PlayClickSound);
        Guarded("Stopping the tutorial", ButtonFeedback.StopTutorial);
        // A listener may add or remove listeners; this click runs the list as it was.
        foreach (var call in listCalls.ToArray()) Guarded("A click listener", call);
        if (OnClickBtn is { } clicked)
            foreach (var subscriber in clicked.GetInvocationList()) Guarded("An OnClickBtn subscriber", (Action)subscriber);
    }

    private void Guarded(string what, Action? call)
    {
        if (call != null) Runtime.GuardCall(this, what, call);
    }
}
