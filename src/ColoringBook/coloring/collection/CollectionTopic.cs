using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>A tab of the collection browser: selects one collection.</summary>
public sealed class CollectionTopic : Component
{
    public CustomButton? btn;
    public string listName = "";
    /// <summary>The tab's own image, tinted while its collection is selected.</summary>
    public Image? image;

    public CustomButton? Btn => btn;
    public string ListName => listName;
}
