using BenchmarkDotNet.Attributes;
using Brix.Common;
using Engine;
using HouseAdServer.Assets;

namespace ColoringBook.Benchmarks;

/// <summary>
/// The main-thread work a house ad costs once its parts have arrived: decoding its icon and large picture, saving
/// its video, and (once per run) writing the default ad's pictures as PNG. Each of these runs inside one frame.
/// </summary>
[MemoryDiagnoser]
public class HouseAdBenchmarks
{
    private HeadlessHost host = null!;
    private byte[] icon = Array.Empty<byte>();
    private byte[] banner = Array.Empty<byte>();
    private byte[] video = Array.Empty<byte>();
    private Sprite bannerSprite = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        icon = AssetStore.Find("balloon-party", AssetKind.Icon)!;
        banner = AssetStore.Find("balloon-party", AssetKind.Banner)!;
        video = AssetStore.Find("balloon-party", AssetKind.Video)!;
        bannerSprite = FileLib.ConvertBytesToSprite(banner) ?? throw new InvalidOperationException("the banner does not decode");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public Sprite? DecodeIcon() => FileLib.ConvertBytesToSprite(icon);

    [Benchmark]
    public Sprite? DecodeBanner() => FileLib.ConvertBytesToSprite(banner);

    [Benchmark]
    public bool SaveVideo() => FileLib.SaveFileOnDisk("temp_video_0.mp4", video);

    [Benchmark]
    public byte[] EncodeBannerPng() => FileLib.ConvertSpriteToBytes(bannerSprite);
}
