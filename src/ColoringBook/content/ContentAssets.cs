using Engine;

namespace ColoringBook.Content;

/// <summary>Registers the content assets' authored defaults; their JSON files in the resource folder fill them in.</summary>
public static class ContentAssets
{
    public static void Register(ResourceStore store)
    {
        ConfigAssetJson.Use(store);
        store.RegisterAsset(GameSources.AssetName, () => new GameSources());
        store.RegisterAsset(LocalDataManager.AssetName, () => new LocalDataManager());
    }
}
