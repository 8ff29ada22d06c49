using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringBook.UI.GrownUps;

/// <summary>
/// An on/off switch: a pill that turns green with its knob on the right when on, grey with the knob on the left when
/// off, and says which in words beside the knob. A press flips it and tells <see cref="onChanged"/>.
/// </summary>
public sealed class SwitchControl : Component
{
    public const string OnText = "On";
    public const string OffText = "Off";

    public CustomButton? button;
    public Image? track;
    public RectTransform? knob;
    public Text? stateText;
    public Color onColor = Color.FromHex("#3DB35A");
    public Color offColor = Color.FromHex("#B9B3C2");

    /// <summary>How far the knob sits from the centre, in canvas units.</summary>
    public float knobTravel = 36;

    /// <summary>Told the new state after a press; not after <see cref="Show"/>.</summary>
    public Action<bool>? onChanged;

    public bool IsOn { get; private set; }

    protected override void Awake() => button?.AddListener(() =>
    {
        Show(!IsOn);
        onChanged?.Invoke(IsOn);
    });

    /// <summary>Shows <paramref name="on"/> without telling anyone.</summary>
    public void Show(bool on)
    {
        IsOn = on;
        if (track != null) track.color = on ? onColor : offColor;
        if (knob != null) knob.AnchoredPosition = new Vector2(on ? knobTravel : -knobTravel, knob.AnchoredPosition.Y);
        if (stateText == null) return;
        stateText.text = on ? OnText : OffText;
        // The word sits on the side the knob left free.
        stateText.alignment = on ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
    }
}
