using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>
/// A picture's thumbnail: the same regions as its page, a background image and a sticker layer. It shows a stored
/// record (colors, background, stickers) or a catalog preset (colors and background only).
/// </summary>
public class CollectionObject : Component
{
    public Image? backgroundImage;
    public Image[] listElementImages = Array.Empty<Image>();
    public Transform? stickerTrans;
    /// <summary>The dialog whose sticker pool supplies the thumbnail's stickers.</summary>
    public CollectionDialog? collectionDialog;
    /// <summary>The record shown last.</summary>
    public UserData.ColoringObjectData? data;

    /// <summary>Shows <paramref name="record"/>: its region colors, background and stickers.</summary>
    public void Init(UserData.ColoringObjectData record)
    {
        data = record;
        ReturnStickers();
        Paint(record.elementColors, record.bgOrder, record.objName);
        foreach (var s in record.stickers) SpawnSticker(s.posX, s.posY, s.eulerAngle, s.id);
    }

    /// <summary>Shows the catalog's preset: region colors and background, no stickers; the record is not changed.</summary>
    public void Init(GameSources.ListColoringObject.ColoringObject.DefaultStatsColor preset) =>
        Paint(preset.elementColors, preset.bgOrder, Name);

    public void SpawnSticker(float localX, float localY, float eulerAngles, int stickerOrder)
    {
        var sprites = GameSources.Instance?.StickerSprite ?? Array.Empty<Sprite>();
        if (stickerOrder < 0 || stickerOrder >= sprites.Length)
        {
            Log.ErrorOnce($"Sticker {stickerOrder} on \"{data?.objName ?? Name}\" is not in the catalog's {sprites.Length} stickers; it is left out.");
            return;
        }
        var pool = collectionDialog?.StickerPool;
        if (pool == null || stickerTrans == null) return;
        var sticker = pool.GetObjInPool();
        sticker.SetActive(true);
        sticker.Transform.SetParent(stickerTrans, false);
        sticker.GetComponent<StickerObj>()?.SetImage(sprites[stickerOrder]);
        sticker.Transform.LocalScale = Vector3.One;
        sticker.Transform.LocalPosition = new Vector3(localX, localY, 0);
        sticker.Transform.LocalEulerAngles = new Vector3(0, 0, eulerAngles);
    }

    private void ReturnStickers()
    {
        if (stickerTrans == null || collectionDialog?.StickerPool is not { } pool) return;
        foreach (var child in stickerTrans.Children.ToArray()) pool.RemoveObj(child.SceneObject);
    }

    private void Paint(int[] colors, int bgOrder, string what)
    {
        var catalog = GameSources.Instance;
        if (colors.Length != listElementImages.Length)
            Log.ErrorOnce($"\"{what}\" has {colors.Length} colors for {listElementImages.Length} regions; the others show white.");
        for (int i = 0; i < listElementImages.Length; i++)
            listElementImages[i].color = i < colors.Length && catalog != null ? catalog.RegionColor(colors[i]) : Color.white;
        if (backgroundImage == null || catalog == null) return;
        var backgrounds = catalog.BackgroundThumbnailSprite;
        if (bgOrder < 0 || bgOrder >= backgrounds.Length)
        {
            Log.ErrorOnce($"Background {bgOrder} of \"{what}\" is not in the catalog's {backgrounds.Length} backgrounds; the default shows.");
            bgOrder = 0;
        }
        backgroundImage.sprite = backgrounds.Length > 0 ? backgrounds[bgOrder] : null;
    }
}
