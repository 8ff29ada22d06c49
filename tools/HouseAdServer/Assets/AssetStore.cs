using System.Collections.Concurrent;
using HouseAdServer.Art;
using HouseAdServer.Inventory;

namespace HouseAdServer.Assets;

/// <summary>
/// The icon, banner and video of every house ad, served at "/assets/{slug}/{file}". Pictures are rendered from the
/// ads' art once per process, videos are read from the files built into this program.
/// </summary>
public static class AssetStore
{
    private static readonly ConcurrentDictionary<(string Slug, AssetKind Kind), Lazy<byte[]>> Cache = new();

    public static string Address(string baseAddress, HouseAd ad, AssetKind kind) =>
        $"{baseAddress}/assets/{ad.Slug}/{AssetKinds.FileName(kind)}";

    /// <summary>The asset's bytes, or none when no house ad has that slug.</summary>
    public static byte[]? Find(string slug, AssetKind kind)
    {
        var ad = HouseAdCatalog.All.FirstOrDefault(a => a.Slug == slug);
        return ad is null ? null : Cache.GetOrAdd((slug, kind), _ => new Lazy<byte[]>(() => Make(ad, kind))).Value;
    }

    private static byte[] Make(HouseAd ad, AssetKind kind) => kind switch
    {
        AssetKind.Icon => ArtRenderer.Icon(ad.Art),
        AssetKind.Banner => ArtRenderer.Banner(ad.Art),
        _ => ReadVideo(ad),
    };

    private static byte[] ReadVideo(HouseAd ad)
    {
        var name = $"video/{ad.Slug}.mp4";
        using var stream = typeof(AssetStore).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the program was built without {name}");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
