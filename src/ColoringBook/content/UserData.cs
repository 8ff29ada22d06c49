using System.Text.Json.Serialization;
using Engine;

namespace ColoringBook.Content;

/// <summary>
/// Everything the game remembers about the child's work: the collection and picture chosen last, and a
/// record per picture ever asked for. Records are made lazily from the catalog's presets.
/// </summary>
public sealed partial class UserData : IRepairedAfterReading
{
    [JsonPropertyOrder(0)] public string listName = "Tovvik";
    [JsonPropertyOrder(1)] public string objName = "Tovvik 1";
    [JsonPropertyOrder(2)] public List<ListColoringObjectsData> listColoringObjects = new();

    [JsonIgnore] public string ListName { get => listName; set => listName = value; }
    [JsonIgnore] public string ObjName { get => objName; set => objName = value; }

    /// <summary>
    /// The stored record of that picture (not a copy), made from the catalog's preset the first time.
    /// Nothing when the catalog lacks the picture; then no empty collection record is left behind either.
    /// </summary>
    public ColoringObjectData? GetColoringObjectData(string listName, string objectName)
    {
        var list = listColoringObjects.Find(l => l.listName == listName);
        var stored = list?.listDatas.Find(d => d.objName == objectName);
        if (stored != null) return stored;

        var picture = GameSources.GetColoringObject(listName, objectName);
        if (picture == null) return null;
        var record = Seed(objectName, picture);
        if (list == null)
        {
            list = new ListColoringObjectsData(listName);
            listColoringObjects.Add(list);
        }
        list.listDatas.Add(record);
        return record;
    }

    /// <summary>
    /// A record showing the preset. The region count comes from the page template; when the preset disagrees
    /// with it, the record gets a fitted copy of the preset so its colors always match its regions.
    /// </summary>
    private static ColoringObjectData Seed(string objectName, GameSources.ListColoringObject.ColoringObject picture)
    {
        var preset = picture.defaultColor;
        int regions = picture.RegionCount;
        if (regions == preset.elementColors.Length) return new ColoringObjectData(objectName, regions, preset);

        Log.Error($"Preset of \"{objectName}\" has {preset.elementColors.Length} colors for {regions} regions; the missing ones start uncolored.");
        var fitted = new GameSources.ListColoringObject.ColoringObject.DefaultStatsColor
        {
            elementColors = Enumerable.Range(0, regions)
                .Select(i => i < preset.elementColors.Length ? preset.elementColors[i] : -1).ToArray(),
            bgOrder = preset.bgOrder,
        };
        return new ColoringObjectData(objectName, regions, fitted);
    }

    void IRepairedAfterReading.RepairAfterReading(List<string> repairs)
    {
        listName = ReadRepairs.OrEmpty(listName, "", nameof(listName), repairs);
        objName = ReadRepairs.OrEmpty(objName, "", nameof(objName), repairs);
        listColoringObjects = ReadRepairs.Entries(listColoringObjects, nameof(listColoringObjects), repairs,
            (list, path) => list.RepairAfterReading(path, repairs));
    }
}
