using System.Text.Json.Serialization;

namespace ColoringBook.Content;

public sealed partial class GameSources
{
    /// <summary>One collection of pictures; its name keys the collection's progress records.</summary>
    public sealed partial class ListColoringObject
    {
        [JsonPropertyOrder(0)] public string listName = "";
        [JsonPropertyOrder(1)] public ColoringObject[] coloringObjects = Array.Empty<ColoringObject>();

        [JsonIgnore] public string ListName => listName;
        [JsonIgnore] public ColoringObject[] ColoringObjects => coloringObjects;

        /// <summary>The catalog this collection belongs to, once loaded.</summary>
        internal GameSources? Catalog { get; private set; }

        internal void Prepare(GameSources catalog)
        {
            Catalog = catalog;
            listName ??= "";
            coloringObjects = (coloringObjects ?? Array.Empty<ColoringObject>()).Where(p => p != null).ToArray();
            foreach (var picture in coloringObjects) picture.Prepare(this);
        }
    }
}
