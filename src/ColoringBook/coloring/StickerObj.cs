using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>A placed sticker: shows one sticker image.</summary>
public sealed class StickerObj : Component
{
    public Image? image;

    public void SetImage(Sprite sp)
    {
        if (image != null) image.sprite = sp;
    }
}
