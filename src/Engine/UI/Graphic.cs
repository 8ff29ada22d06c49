namespace Engine.UI;

/// <summary>Base of drawable UI elements: a color and whether it takes touches.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    public Color Color { get => color; set => color = value; }
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>Multiplier set by a button's press and disabled states; kept apart from the authored color.</summary>
    internal Color StateTint { get; set; } = Color.white;

    /// <summary>The color as drawn.</summary>
    public Color DrawColor => color * StateTint;

    /// <summary>Whether a touch at this local point (relative to the pivot) hits the element.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 localPoint) => RectTransform.LocalRect.Contains(localPoint);

    /// <summary>Adds this element's draw commands for the frame.</summary>
    internal abstract void Render(UiRenderContext context);
}
