/*
 * Carries a picture's preset from the catalog JSON, which fills the fields and skips the
 * properties; CatalogCheck logs out-of-range indices without correcting them.
 */
using System.Text.Json.Serialization;

namespace ColoringBook.Content;

public sealed partial class GameSources
{
    public sealed partial class ListColoringObject
    {
        public sealed partial class ColoringObject
        {
            /// <summary>A picture's preset: a palette index per region (-1 uncolored) and a background index.</summary>
            public sealed class DefaultStatsColor
            {
                /// <summary>
                /// Negative entries pass CatalogCheck, and GameSources.RegionColor paints them
                /// white.
                /// </summary>
                [JsonPropertyOrder(0)] public int[] elementColors = Array.Empty<int>();
                /// <summary>
                /// Stays 0, the first background, when the JSON omits it; unlike region colors, -1
                /// is reported.
                /// </summary>
                [JsonPropertyOrder(1)] public int bgOrder;

                /// <summary>
                /// Hands out the array itself, so writing to it changes the preset.
                /// </summary>
                [JsonIgnore] public int[] ElementColors => elementColors;
                [JsonIgnore] public int BgOrder => bgOrder;
            }
        }
    }
}
