/*
 * Forwards sprites to an image component that must be assigned from outside first.
 */
using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>A selectable item that shows one image.</summary>
public class SelectionBase : Component
{
    public Image? image;

    public void SetImage(Sprite? sprite)
    {
        // Without an image the sprite is dropped, not kept for later.
        if (image == null)
        {
            Log.Error($"SelectionBase on '{Name}' has no image to show.");
            return;
        }
        image.sprite = sprite;
    }
}
