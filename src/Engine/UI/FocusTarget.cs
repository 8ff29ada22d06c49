namespace Engine.UI;

/// <summary>
/// Makes an element that is not a button reachable by the keyboard focus (<see cref="KeyboardFocus"/>): the ring goes
/// around <see cref="frame"/> (or the element's own rectangle) and Enter or Space taps the centre of that rectangle.
/// Enabled only while a tap there means something, such as a page that takes a sticker.
/// </summary>
public sealed class FocusTarget : Component
{
    /// <summary>The rectangle the ring surrounds and whose centre a key press taps; none means this element's own.</summary>
    public RectTransform? frame;

    public RectTransform? Frame => frame is { SceneObject.IsAlive: true } f ? f : SceneObject.RectTransform;
}
