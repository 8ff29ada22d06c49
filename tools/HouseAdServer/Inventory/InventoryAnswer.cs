/*
 * Turns the offered house ads into the JSON object that answers "ad-get". Build keeps the order it
 * is given and writes one object per ad, with asset addresses made from the caller's base address
 * and store and website addresses from the catalog. No ads give an empty "data" array rather than
 * a missing one.
 */
using System.Text.Json.Nodes;
using HouseAdServer.Assets;

namespace HouseAdServer.Inventory;

/// <summary>The answer of "ad-get": the lifetime show limit and the house ads on offer, their assets on this server.</summary>
public static class InventoryAnswer
{
    public static JsonObject Build(IEnumerable<HouseAd> ads, int adCount, string baseAddress)
    {
        var data = new JsonArray();
        foreach (var ad in ads)
        {
            data.Add(new JsonObject
            {
                ["id"] = ad.Id,
                ["ad_game_store_id"] = ad.GameStoreId,
                ["icon"] = AssetStore.Address(baseAddress, ad, AssetKind.Icon),
                ["title"] = ad.Title,
                ["short"] = ad.Short,
                ["video_url"] = AssetStore.Address(baseAddress, ad, AssetKind.Video),
                ["website"] = HouseAdCatalog.Website(ad),
                ["banner"] = AssetStore.Address(baseAddress, ad, AssetKind.Banner),
                ["install_url"] = HouseAdCatalog.InstallUrl(ad),
            });
        }
        return new JsonObject { ["code"] = 200, ["ad_count"] = adCount, ["data"] = data };
    }
}
