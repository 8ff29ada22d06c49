using System.Text.Json.Serialization;
using Engine;

namespace ColoringBook.Content;

public sealed partial class GameSources
{
    public sealed partial class ListColoringObject
    {
        /// <summary>
        /// One picture of the catalog (not the page component of the book): its name, its art file, whether
        /// it starts locked, and its preset colors. The page and thumbnail templates are resolved from the file.
        /// </summary>
        public sealed partial class ColoringObject
        {
            [JsonPropertyOrder(0)] public string objName = "";

            /// <summary>The page's SVG below the resource folder, e.g. "Art/Pages/Car/car1.svg".</summary>
            [JsonPropertyOrder(1)] public string file = "";

            /// <summary>Hidden in the collection browser until the child unlocks it.</summary>
            [JsonPropertyOrder(2)] public bool locked = true;

            [JsonPropertyOrder(3)] public DefaultStatsColor defaultColor = new();

            private ListColoringObject? owner;
            private Template? page;
            private Template? thumbnail;

            [JsonIgnore] public string ObjName => objName;
            [JsonIgnore] public string File => file;
            [JsonIgnore] public bool Locked => locked;
            [JsonIgnore] public DefaultStatsColor DefaultColor => defaultColor;

            /// <summary>The coloring page; its page component lists the picture's region images.</summary>
            [JsonIgnore] public Template ColoringObj => page ??= Art.PageTemplate(owner?.listName ?? "", this);

            /// <summary>
            /// The number of region images of the coloring page, known from the page's outlines: counting them builds
            /// no page and starts no raster.
            /// </summary>
            [JsonIgnore] public int RegionCount => Art.RegionCount(this);

            /// <summary>The small copy shown in collections and on the reward prompt.</summary>
            [JsonIgnore] public Template ColectionObj => thumbnail ??= Art.ThumbnailTemplate(owner?.listName ?? "", this);

            private ICatalogArt Art => owner?.Catalog?.Art ?? new PlaceholderCatalogArt();

            internal void Prepare(ListColoringObject list)
            {
                owner = list;
                objName ??= "";
                file ??= "";
                defaultColor ??= new DefaultStatsColor();
                defaultColor.elementColors ??= Array.Empty<int>();
            }
        }
    }
}
