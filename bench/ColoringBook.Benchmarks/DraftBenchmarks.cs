using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace ColoringBook.Benchmarks;

/// <summary>
/// Keeping drafts for a well-used book of 12 pictures left halfway (20 regions and 10 stickers each).
/// The main thread's part of a region commit is <see cref="Keep"/> (the commit's draft taken and put in the book)
/// plus, when no write is under way, handing a write to a worker: <see cref="HandOver"/> per write, less a hundredth
/// of <see cref="EmptyFrame"/>. The worker's part is <see cref="EncodeDrafts"/> and <see cref="WriteDraftsFile"/>
/// (encoding and the durable atomic write in the engine's data folder).
/// </summary>
[MemoryDiagnoser]
public class DraftBenchmarks
{
    private const int Pictures = 12;
    private const int Regions = 20;
    private const int Stickers = 10;
    private const int HandOvers = 100;

    private HeadlessHost host = null!;
    private DraftStore store = null!;
    private UserData.ColoringObjectData working = null!;
    private DraftBook book = null!;
    private int color;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(contentRoot: RepositoryPaths.GameSource);
        ContentAssets.Register(host.Runtime.Resources);
        store = LocalDataManager.Instance.Drafts;
        for (int p = 0; p < Pictures; p++) store.Keep("Collection", Record($"Picture {p}", p));
        working = Record("Picture 0", 0);
        book = new DraftBook { drafts = store.Drafts.ToList() };
        // From here on a write stays "under way" (no frame hears it end), so each Keep takes the coalescing path.
        host.Runtime.Queue.WaitUntilSettled(TimeSpan.FromSeconds(10));
        WriteDraftsFile();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The main thread's part of every region commit: the pass's record copied as its picture's draft.</summary>
    [Benchmark]
    public void Keep()
    {
        working.elementColors[color++ % Regions] = color % 13;
        store.Keep("Collection", working);
    }

    /// <summary>A write handed to a worker and its answer taken back in a frame, per write (a hundred a frame).</summary>
    [Benchmark(OperationsPerInvoke = HandOvers)]
    public void HandOver()
    {
        var queue = host.Runtime.Queue;
        for (int i = 0; i < HandOvers; i++)
        {
            var snapshot = new List<PictureDraft>(book.drafts);
            queue.Run(() => snapshot.Count, _ => { }, "bench");
        }
        queue.WaitUntilSettled(TimeSpan.FromSeconds(10));
        host.Step();
    }

    /// <summary>A frame of the empty headless engine, to take out of <see cref="HandOver"/>.</summary>
    [Benchmark]
    public void EmptyFrame() => host.Step();

    /// <summary>Worker: the book as the drafts file's bytes.</summary>
    [Benchmark]
    public byte[] EncodeDrafts() => BinaryRecordCodec<DraftData>.Encode(DraftData.Of(book));

    /// <summary>Worker: a whole write of the drafts file, flushed to disk and renamed over the old one.</summary>
    [Benchmark]
    public void WriteDraftsFile() =>
        AtomicFile.WriteAllBytes(host.Runtime.App.DataPath + DraftStore.FileName, BinaryRecordCodec<DraftData>.Encode(DraftData.Of(book)));

    private static UserData.ColoringObjectData Record(string name, int p)
    {
        var record = new UserData.ColoringObjectData
        {
            objName = name,
            elementNumb = Regions,
            elementColors = Enumerable.Range(0, Regions).Select(i => i < Regions / 2 ? (i * 7 + p) % 13 : -1).ToArray(),
            bgOrder = p % 5,
        };
        for (int s = 0; s < Stickers; s++) record.AddSticker(new Vector2(-400.25f + s * 83.5f, 310.75f - s * 61.125f), s * 36.5f, s % 8);
        return record;
    }
}
