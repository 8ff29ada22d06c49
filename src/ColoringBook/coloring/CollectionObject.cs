using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>A picture's thumbnail: the same regions as its page, a background image and a sticker layer.</summary>
public class CollectionObject : Component
{
    public Image? backgroundImage;
    public Image[] listElementImages = Array.Empty<Image>();
    public Transform? stickerTrans;
}
