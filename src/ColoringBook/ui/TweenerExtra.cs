using Engine.Tweening;

namespace ColoringBook.UI;

/// <summary>Holds the step now running in a repeating animation; killing it ends the whole chain.</summary>
public sealed class TweenerExtra
{
    public Tween? tweener;
}
