namespace Engine;

/// <summary>
/// Marks a subtree whose many layers a window may draw as one picture while the subtree only moves, scales or turns
/// as a whole (a page zooming): see <see cref="CompositeRuns"/>. Drawing without a window ignores it.
/// </summary>
public sealed class DrawnAsOne : Component
{
}
