using System.Text.Json.Serialization;
namespace ColoringBook.Content;

/// <summary>
/// A picture left halfway: the colors of the regions committed so far (-1 uncolored), the stickers placed and the
/// background chosen, kept as the child goes so that reopening the picture brings the work back.
/// </summary>
public sealed class PictureDraft
{
    [JsonPropertyOrder(0)] public string listName = "";
    [JsonPropertyOrder(1)] public string objName = "";
    [JsonPropertyOrder(2)] public int[] elementColors = Array.Empty<int>();
    [JsonPropertyOrder(3)] public List<UserData.ColoringObjectData.ObjectPos> stickers = new();
    [JsonPropertyOrder(4)] public int bgOrder;

    /// <summary>The draft of a pass's working record (colors and stickers copied, so the record may go on changing).</summary>
    public static PictureDraft Of(string listName, UserData.ColoringObjectData working) => new()
    {
        listName = listName,
        objName = working.objName,
        elementColors = (int[])working.elementColors.Clone(),
        stickers = working.stickers.Select(UserData.ColoringObjectData.ObjectPos.Copy).ToList(),
        bgOrder = working.bgOrder,
    };

    /// <summary>Whether a working record holds nothing a draft would keep: no color, no sticker, the default background.</summary>
    public static bool IsBlank(UserData.ColoringObjectData working) =>
        working.bgOrder == 0 && working.stickers.Count == 0 && Array.TrueForAll(working.elementColors, c => c < 0);

    public bool Is(string list, string picture) => listName == list && objName == picture;

    public PictureDraft Copy() => new()
    {
        listName = listName,
        objName = objName,
        elementColors = (int[])elementColors.Clone(),
        stickers = stickers.Select(UserData.ColoringObjectData.ObjectPos.Copy).ToList(),
        bgOrder = bgOrder,
    };

    /// <summary>
    /// Puts the draft on a blank working record of its picture. What does not fit the page and the catalog as they are
    /// now is left out: colors past the page's regions or beyond the palette, stickers past the most a page holds or
    /// not in the catalog, a background the catalog lacks. Returns what was left out, one phrase each; empty when
    /// the draft fitted whole.
    /// </summary>
    public List<string> FitInto(UserData.ColoringObjectData working, GameSources catalog)
    {
        var problems = new List<string>();
        int regions = working.elementColors.Length;
        if (elementColors.Length != regions) problems.Add($"{elementColors.Length} colors for {regions} regions");
        int palette = catalog.FillColors.Length;
        int beyond = 0;
        for (int i = 0; i < regions; i++)
        {
            int color = i < elementColors.Length ? elementColors[i] : -1;
            if (color >= palette || color < -1)
            {
                beyond++;
                color = -1;
            }
            working.elementColors[i] = color;
        }
        if (beyond > 0) problems.Add($"{beyond} color(s) beyond the palette of {palette} left uncolored");

        int kinds = catalog.stickerFiles.Length;
        int unknown = 0;
        working.stickers.Clear();
        foreach (var sticker in stickers)
        {
            if (sticker.id < 0 || sticker.id >= kinds || !float.IsFinite(sticker.posX) || !float.IsFinite(sticker.posY))
            {
                unknown++;
                continue;
            }
            if (working.IsFullSticker) continue;
            working.stickers.Add(UserData.ColoringObjectData.ObjectPos.Copy(sticker));
        }
        if (unknown > 0) problems.Add($"{unknown} sticker(s) not in the catalog's {kinds} left out");
        int over = stickers.Count - unknown - working.stickers.Count;
        if (over > 0) problems.Add($"{over} sticker(s) past the {UserData.ColoringObjectData.stickerMax} a page holds left out");

        int backgrounds = catalog.backgroundFiles.Length;
        working.bgOrder = bgOrder;
        if (bgOrder < 0 || bgOrder >= backgrounds)
        {
            problems.Add($"background {bgOrder} not among the {backgrounds} backgrounds, the default shows");
            working.bgOrder = 0;
        }
        return problems;
    }

    /// <summary>Mends what the text left null; <paramref name="path"/> is this draft's place in the text.</summary>
    internal void RepairAfterReading(string path, List<string> repairs)
    {
        listName = ReadRepairs.OrEmpty(listName, "", $"{path}.{nameof(listName)}", repairs);
        objName = ReadRepairs.OrEmpty(objName, "", $"{path}.{nameof(objName)}", repairs);
        elementColors = ReadRepairs.OrEmpty(elementColors, Array.Empty<int>(), $"{path}.{nameof(elementColors)}", repairs);
        stickers = ReadRepairs.Entries(stickers, $"{path}.{nameof(stickers)}", repairs);
    }

    public override string ToString() => $"\"{objName}\" of \"{listName}\"";
}
