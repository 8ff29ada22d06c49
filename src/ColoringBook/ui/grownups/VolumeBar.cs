using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringBook.UI.GrownUps;

/// <summary>
/// The touch side of a volume bar: where a finger presses or drags across the bar sets the level, the step under the
/// finger lit and all before it; at the bar's left end, off.
/// </summary>
public sealed class VolumeBar : Component, IPointerDownHandler, IDragHandler
{
    public VolumeControl? control;

    public void OnPointerDown(PointerEventData e) => Set(e.Position);

    public void OnDrag(PointerEventData e) => Set(e.Position);

    private void Set(Vector2 screen)
    {
        if (control == null || RectTransform is not { } rt) return;
        var corners = rt.GetWorldCorners();
        float left = Canvas.WorldToScreen(SceneObject, new Vector2(corners[0].X, corners[0].Y)).X;
        float right = Canvas.WorldToScreen(SceneObject, new Vector2(corners[2].X, corners[2].Y)).X;
        if (right - left < 1) return;
        float at = (screen.X - left) / (right - left);
        control.Choose(at < 0.5f / VolumeControl.Steps ? 0 : (int)MathF.Ceiling(Math.Clamp(at, 0, 1) * VolumeControl.Steps));
    }
}
