namespace Engine.UI;

/// <summary>
/// Marks a button (or a <see cref="FocusTarget"/>) on the same element as a way back: Escape taps it, as a finger would,
/// when a tap could reach it. Of several that can be reached, the one drawn on top is taken, so a dialog's close
/// button wins over the screen under it.
/// </summary>
public sealed class BackButton : Component
{
}
