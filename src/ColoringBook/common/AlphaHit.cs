using Engine;
using Engine.UI;

namespace Brix.Common;

/// <summary>Lets touches on nearly transparent pixels of its image pass through to what lies behind.</summary>
public class AlphaHit : Component
{
    public const float MinimumAlpha = 0.1f;

    protected override void Awake() => Apply(this);

    internal static void Apply(Component owner)
    {
        var image = owner.GetComponent<Image>();
        if (image == null)
        {
            Log.Error($"{owner.GetType().Name} on '{owner.Name}' has no image to set up.");
            return;
        }
        image.alphaHitTestMinimumThreshold = MinimumAlpha;
    }
}
