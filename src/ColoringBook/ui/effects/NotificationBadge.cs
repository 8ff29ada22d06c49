using Engine;
using Engine.UI;

namespace ColoringBook.UI.Effects;

/// <summary>A badge that shows one notification counter: hidden at 0, the count up to 99, "99+" above.</summary>
public sealed class NotificationBadge : Component
{
    public Image? disc;
    public Text? label;

    private NumberNotification.Note? note;

    /// <summary>Shows <paramref name="target"/> from now on; its value changes redraw the badge.</summary>
    public void Bind(NumberNotification.Note target)
    {
        if (note != null) note.OnValueChange -= Redraw;
        note = target;
        note.OnValueChange += Redraw;
        Redraw();
    }

    protected override void OnDestroy()
    {
        if (note != null) note.OnValueChange -= Redraw;
    }

    private void Redraw()
    {
        if (!IsAlive) return;
        int value = (int)MathF.Ceiling(note?.CurrentValue ?? 0);
        if (disc != null) disc.Enabled = value > 0;
        if (label != null)
        {
            label.Enabled = value > 0;
            label.text = value > 99 ? "99+" : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
