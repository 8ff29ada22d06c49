using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>The coloring page at the root of each picture's coloring template.</summary>
public class ColoringObject : Component
{
    public Image[] listElementImages = Array.Empty<Image>();
    public Image[] listFillImages = Array.Empty<Image>();

    public Image[] ListElementImages => listElementImages;
}
