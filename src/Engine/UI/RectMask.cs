namespace Engine.UI;

/// <summary>Clips everything below it to its rectangle, for drawing and for touches.</summary>
public sealed class RectMask : Component
{
}
