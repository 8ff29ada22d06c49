using System.Text.Json.Serialization;
using Engine;

namespace ColoringBook.Content;

/// <summary>
/// The authored catalog: collections of pictures, the fill palette, sticker and background images and
/// the sticker template. Read-only at run time; loaded once per engine from the configuration asset
/// "Game Sources". Pictures, stickers and backgrounds name their art; the engine objects behind those
/// names come from the <see cref="ICatalogArt"/> registered under <see cref="ICatalogArt.ResourceName"/>.
/// </summary>
public sealed partial class GameSources : ConfigAsset
{
    public const string AssetName = "Game Sources";

    private static readonly RuntimeLocal<GameSources?> instanceSlot = new();
    private static GameSources? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    [JsonPropertyOrder(0)] public ListColoringObject[] listColoringObjects = Array.Empty<ListColoringObject>();

    /// <summary>Palette; in JSON each entry is "#RRGGBB", "#RRGGBBAA" or an object of r, g, b, a.</summary>
    [JsonPropertyOrder(1), JsonConverter(typeof(PaletteJsonConverter))]
    public Color[] fillColors = Array.Empty<Color>();

    /// <summary>Sticker images by file below the resource folder, in sticker index order.</summary>
    [JsonPropertyOrder(2)] public string[] stickerFiles = Array.Empty<string>();

    /// <summary>Background images by file below the resource folder; entry 0 is every page's default.</summary>
    [JsonPropertyOrder(3)] public string[] backgroundFiles = Array.Empty<string>();

    private ICatalogArt? art;
    private Sprite[]? stickerSprites;
    private Sprite[]? backgroundSprites;
    private Sprite[]? backgroundThumbnails;
    private Template? stickerTemplate;
    private bool prepared;

    [JsonIgnore] public ListColoringObject[] ListColoringObjects => listColoringObjects;
    [JsonIgnore] public Color[] FillColors => fillColors;
    [JsonIgnore] public Sprite[] StickerSprite => stickerSprites ??= stickerFiles.Select((file, i) => Art.Sticker(i, file)).ToArray();
    [JsonIgnore] public Sprite[] BackgroundSprite => backgroundSprites ??= backgroundFiles.Select((file, i) => Art.Background(i, file)).ToArray();
    /// <summary>The backgrounds small, in the same order: thumbnails and the board show these.</summary>
    [JsonIgnore] public Sprite[] BackgroundThumbnailSprite => backgroundThumbnails ??= backgroundFiles.Select((file, i) => Art.BackgroundThumbnail(i, file)).ToArray();
    [JsonIgnore] public Template StickerObj => stickerTemplate ??= Art.StickerTemplate();

    /// <summary>The art resolver of this engine, or the placeholder when none is registered.</summary>
    internal ICatalogArt Art => art ??= Resources.Load<ICatalogArt>(ICatalogArt.ResourceName) ?? new PlaceholderCatalogArt();

    /// <summary>
    /// The catalog of the running engine, loaded on first use; nothing while the asset is missing (the
    /// next use tries again). A catalog of an engine that is gone counts as missing.
    /// </summary>
    public static GameSources? Instance
    {
        get
        {
            if (instance is { IsAlive: true }) return instance;
            instance = LoadSource.LoadObject<GameSources>(AssetName);
            if (instance == null) Log.Error($"Configuration asset \"{AssetName}\" is missing from the resource folder.");
            else instance.Prepare();
            return instance;
        }
    }

    /// <summary>The picture of that collection with that name (exact, case-sensitive), or nothing with a logged line.</summary>
    public static ListColoringObject.ColoringObject? GetColoringObject(string listName, string objName)
    {
        var picture = Instance?.Find(listName, objName);
        if (picture == null) Log.Error("Cannot get coloring object: " + listName + " " + objName);
        return picture;
    }

    /// <summary>Whether the catalog holds that picture; asks without logging.</summary>
    public bool Contains(string listName, string objName) => Find(listName, objName) != null;

    /// <summary>How a region with this stored or preset index is painted: white when uncolored (or out of range).</summary>
    public Color RegionColor(int index) => index >= 0 && index < fillColors.Length ? fillColors[index] : Color.white;

    private ListColoringObject.ColoringObject? Find(string listName, string objName)
    {
        foreach (var list in listColoringObjects)
        {
            if (list.listName != listName) continue;
            foreach (var picture in list.coloringObjects)
                if (picture.objName == objName) return picture;
            return null;
        }
        return null;
    }

    /// <summary>Mends holes left by the JSON (nulls), links pictures to their collection and reports broken authoring.</summary>
    private void Prepare()
    {
        if (prepared) return;
        prepared = true;
        listColoringObjects = (listColoringObjects ?? Array.Empty<ListColoringObject>()).Where(l => l != null).ToArray();
        fillColors ??= Array.Empty<Color>();
        stickerFiles = (stickerFiles ?? Array.Empty<string>()).Select(f => f ?? "").ToArray();
        backgroundFiles = (backgroundFiles ?? Array.Empty<string>()).Select(f => f ?? "").ToArray();
        foreach (var list in listColoringObjects) list.Prepare(this);
        foreach (var problem in CatalogCheck.Problems(this)) Log.Error($"{AssetName}: {problem}");
    }
}
