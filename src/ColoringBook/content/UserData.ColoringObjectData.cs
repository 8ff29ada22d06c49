using System.Numerics;
using System.Text.Json.Serialization;

namespace ColoringBook.Content;

public sealed partial class UserData
{
    /// <summary>
    /// One picture's progress: a palette index per region (-1 uncolored), the background, the placed
    /// stickers, and whether the child unlocked it. <c>elementColors</c> always has <c>elementNumb</c> entries.
    /// </summary>
    public sealed partial class ColoringObjectData
    {
        public const int stickerMax = 30;

        [JsonPropertyOrder(0)] public string objName = "";
        [JsonPropertyOrder(1)] public int[] elementColors = Array.Empty<int>();
        [JsonPropertyOrder(2)] public int elementNumb;
        [JsonPropertyOrder(3)] public bool isUnlock;
        [JsonPropertyOrder(4)] public List<ObjectPos> stickers = new();
        [JsonPropertyOrder(5)] public int bgOrder;
        [JsonPropertyOrder(6)] public bool isDone;

        [JsonConstructor]
        public ColoringObjectData() { }

        /// <summary>A record showing the preset; it shares the preset's color array.</summary>
        public ColoringObjectData(string objName, int elementNumb, GameSources.ListColoringObject.ColoringObject.DefaultStatsColor defaultData)
        {
            ArgumentNullException.ThrowIfNull(defaultData);
            this.objName = objName;
            this.elementNumb = elementNumb;
            elementColors = defaultData.elementColors;
            bgOrder = defaultData.bgOrder;
        }

        /// <summary>A blank page of the same picture, keeping whether it is unlocked.</summary>
        public ColoringObjectData(ColoringObjectData source)
        {
            ArgumentNullException.ThrowIfNull(source);
            objName = source.objName;
            elementNumb = source.elementNumb;
            isUnlock = source.isUnlock;
            elementColors = Uncolored(source.elementColors.Length);
        }

        [JsonIgnore] public string ObjName => objName;
        [JsonIgnore] public int[] ElementColors => elementColors;
        [JsonIgnore] public List<ObjectPos> Stickers => stickers;
        [JsonIgnore] public bool IsUnlock { get => isUnlock; set => isUnlock = value; }
        [JsonIgnore] public int BgOrder { get => bgOrder; set => bgOrder = value; }
        [JsonIgnore] public bool IsDone { get => isDone; set => isDone = value; }

        [JsonIgnore] public bool IsCompleteColoring => Array.TrueForAll(elementColors, c => c >= 0);
        [JsonIgnore] public int GetNotColoringYetElement => Array.FindIndex(elementColors, c => c < 0);
        [JsonIgnore] public bool IsFullSticker => stickers.Count >= stickerMax;

        /// <summary>Takes over another record; the color array is shared, the stickers are duplicated.</summary>
        public void Copy(ColoringObjectData data)
        {
            ArgumentNullException.ThrowIfNull(data);
            objName = data.objName;
            elementColors = data.elementColors;
            elementNumb = data.elementNumb;
            isUnlock = data.isUnlock;
            stickers.Clear();
            foreach (var s in data.stickers) stickers.Add(ObjectPos.Copy(s));
            bgOrder = data.bgOrder;
            isDone = data.isDone;
        }

        /// <summary>Clears the page; the picture's name, region count and unlock stay.</summary>
        public void SetDefaultData()
        {
            elementColors = Uncolored(elementNumb);
            stickers.Clear();
            bgOrder = 0;
            isDone = false;
        }

        /// <summary>Places a sticker unless the page already holds <see cref="stickerMax"/>.</summary>
        public void AddSticker(Vector2 pos, float eulerAngle, int order)
        {
            if (IsFullSticker) return;
            stickers.Add(new ObjectPos { id = order, posX = pos.X, posY = pos.Y, eulerAngle = eulerAngle });
        }

        private static int[] Uncolored(int count) => Enumerable.Repeat(-1, count).ToArray();

        /// <summary>
        /// Mends what the text left null, and a region count that disagrees with the colors (the colors are
        /// what the child made, so they stay); <paramref name="path"/> is this record's place in the text.
        /// </summary>
        internal void RepairAfterReading(string path, List<string> repairs)
        {
            objName = ReadRepairs.OrEmpty(objName, "", $"{path}.{nameof(objName)}", repairs);
            elementColors = ReadRepairs.OrEmpty(elementColors, Array.Empty<int>(), $"{path}.{nameof(elementColors)}", repairs);
            stickers = ReadRepairs.Entries(stickers, $"{path}.{nameof(stickers)}", repairs);
            if (elementNumb == elementColors.Length) return;
            repairs.Add($"Progress of \"{objName}\" had {elementColors.Length} colors for {elementNumb} regions; kept the colors.");
            elementNumb = elementColors.Length;
        }
    }
}
