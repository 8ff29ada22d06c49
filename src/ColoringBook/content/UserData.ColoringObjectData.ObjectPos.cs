using System.Text.Json.Serialization;

namespace ColoringBook.Content;

public sealed partial class UserData
{
    public sealed partial class ColoringObjectData
    {
        /// <summary>A placed sticker: its image index, position in the sticker layer and rotation in degrees.</summary>
        public sealed class ObjectPos
        {
            [JsonPropertyOrder(0)] public int id;
            [JsonPropertyOrder(1)] public float posX;
            [JsonPropertyOrder(2)] public float posY;
            [JsonPropertyOrder(3)] public float eulerAngle;

            public static ObjectPos Copy(ObjectPos source) =>
                new() { id = source.id, posX = source.posX, posY = source.posY, eulerAngle = source.eulerAngle };
        }
    }
}
