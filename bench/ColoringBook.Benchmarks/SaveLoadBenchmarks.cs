/*
 * Times four paths over one in-memory progress tree, plus JSON text alone as a baseline. Setup
 * builds the tree, keeps its encoded bytes for Load and writes the file that LoadFromFile reads,
 * so neither read depends on a save benchmark having run first. Both save paths go through Record,
 * so they pay for the JSON text on each call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace ColoringBook.Benchmarks;

/// <summary>
/// Saving and reading a well-used progress tree: 24 pictures of 20 regions with 10 stickers each.
/// A save is the JSON text of the tree wrapped in the NRBF record; the file variants add the atomic
/// write (or the read) of the save file in the engine's data folder.
/// </summary>
[MemoryDiagnoser]
public class SaveLoadBenchmarks
{
    private const int Collections = 4;
    private const int PicturesPerCollection = 6;
    private const int Regions = 20;
    private const int Stickers = 10;

    private HeadlessHost host = null!;
    private UserData tree = null!;
    private byte[] saved = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        // The path is static, so setting it once serves the file benchmarks too; it has to precede
        // the first SaveData.
        BinaryDataManager<LocalData>.dataPath = LocalDataManager.SaveFileName;
        tree = Tree();
        saved = Encode();
        BinaryDataManager<LocalData>.SaveData(Record());
        // Reading back proves the file holds all 4 * 6 = 24 pictures before anything is timed.
        var back = ReadFile();
        if (back.listColoringObjects.Sum(l => l.listDatas.Count) != Collections * PicturesPerCollection)
            throw new InvalidOperationException("The saved tree did not read back whole.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public string SerializeJson() => JsonTool.SerializeObject(tree);

    [Benchmark]
    public byte[] Save() => Encode();

    [Benchmark]
    public void SaveToFile() => BinaryDataManager<LocalData>.SaveData(Record());

    [Benchmark]
    public UserData Load() => Decode(BinaryRecordCodec<LocalData>.Decode(saved));

    [Benchmark]
    public UserData LoadFromFile() => ReadFile();

    private byte[] Encode() => BinaryRecordCodec<LocalData>.Encode(Record());

    private LocalData Record()
    {
        var record = new LocalData();
        record.data[0] = JsonTool.SerializeObject(tree);
        return record;
    }

    private static UserData ReadFile() => BinaryDataManager<LocalData>.LoadData().Tree;

    /// <summary>
    /// ReadContent has to run before Tree is taken, as the codec's record carries the tree as JSON
    /// text in data[0].
    /// </summary>
    private static UserData Decode(LocalData record)
    {
        record.ReadContent();
        return record.Tree;
    }

    private static UserData Tree()
    {
        var tree = new UserData();
        for (int l = 0; l < Collections; l++)
        {
            var list = new UserData.ListColoringObjectsData($"Collection {l}");
            for (int p = 0; p < PicturesPerCollection; p++)
            {
                // Colors run from -1 to 11: in picture 0, region 0 gives -1, region 1 gives 6 and
                // region 2 gives 14 % 13 - 1 = 0. No randomness is used, so every run saves the
                // same content.
                var picture = new UserData.ColoringObjectData
                {
                    objName = $"Collection {l} {p + 1}",
                    elementNumb = Regions,
                    elementColors = Enumerable.Range(0, Regions).Select(i => (i * 7 + p) % 13 - 1).ToArray(),
                    isUnlock = true,
                    bgOrder = p % 5,
                    isDone = p % 2 == 0,
                };
                // Fractional positions put decimals in the JSON; the last sticker (s = 9) lands at
                // (351.25, -239.375).
                for (int s = 0; s < Stickers; s++)
                    picture.AddSticker(new Vector2(-400.25f + s * 83.5f, 310.75f - s * 61.125f), s * 36.5f, s % 8);
                list.listDatas.Add(picture);
            }
            tree.listColoringObjects.Add(list);
        }
        return tree;
    }
}
