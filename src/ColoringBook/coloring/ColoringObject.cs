using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>
/// The coloring page at the root of each picture's coloring template. Its three arrays are parallel and
/// in region order: the region images (each with its checkered overlay as first child), the fill images
/// and the reveal surfaces over them.
/// </summary>
public class ColoringObject : Component
{
    public Image[] listElementImages = Array.Empty<Image>();
    public Image[] listFillImages = Array.Empty<Image>();
    public RevealSurface[] listScratch = Array.Empty<RevealSurface>();

    public Image[] ListElementImages => listElementImages;
    public RevealSurface[] ListScratch => listScratch;
}
