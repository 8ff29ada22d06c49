using Engine;
using Engine.UI;

namespace ColoringBook.App;

/// <summary>Lets touches on nearly transparent pixels of its image pass through to what lies behind.</summary>
public class AlphaHit : Component
{
    protected override void Awake() => Brix.Common.AlphaHit.Apply(this);
}
