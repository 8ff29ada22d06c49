/*
 * Puts damaged, locked or half-replaced bytes where the game keeps its save, lets the first use of
 * LocalDataManager.Instance read them, then checks the loaded tree, the files in the folder and
 * the log. Files and a replacement asset must be in place before Instance is touched, because
 * loading happens there; Pause(true) then makes the store write. The rule under test is that bytes
 * not read in full are copied aside before the save is overwritten, and that without such a copy
 * nothing is written. Destroying the store and asking for Instance again plays the next start.
 */
using System.Text;
using Engine;

namespace ColoringBook.Tests.Content;

/// <summary>Save files that are damaged, read with losses, out of reach for a moment, or left half-replaced by a kill.</summary>
public class SaveFileRecoveryTests
{
    /// <summary>A save text, compact as the writer makes it before indenting (the line breaks here are only for reading).</summary>
    private static readonly string Whole = """
        {"listName":"Car","objName":"Car 1","listColoringObjects":[{"listName":"Car","listDatas":[{"objName":"Car 1",
        "elementColors":[2,-1],"elementNumb":2,"isUnlock":true,"stickers":[{"id":1,"posX":1.5,"posY":-2,"eulerAngle":0}],
        "bgOrder":1,"isDone":false}]}]}
        """.ReplaceLineEndings("");

    /// <summary>
    /// The tree a start ends with when nothing could be read. Its root name "Tovvik" differs from
    /// the "Car" of the whole text, so the name alone tells the tests which of the two was loaded.
    /// </summary>
    private const string Fresh = """{"listName":"Tovvik","objName":"Tovvik 1","listColoringObjects":[]}""";

    /// <summary>Case, save text, kind of copy kept aside ("" for none), the tree loaded, what the one log line reports.</summary>
    public static TheoryData<string, string, string, string, string> DamagedTexts => new()
    {
        { "read whole", Whole, "", Whole, "" },
        { "member missing", Edit(Whole, ",\"isDone\":false", ""), "", Whole, "" },
        { "other letter case", Edit(Whole, "listColoringObjects", "ListColoringObjects"), "repaired",
            """{"listName":"Car","objName":"Car 1","listColoringObjects":[]}""", "unknown member ListColoringObjects was skipped" },
        { "misspelled member", Edit(Whole, "listDatas", "listData"), "repaired",
            """{"listName":"Car","objName":"Car 1","listColoringObjects":[{"listName":"Car","listDatas":[]}]}""",
            "unknown member listColoringObjects[0].listData was skipped" },
        { "unknown in the root", Edit(Whole, "{\"listName\":\"Car\",\"objName\"", "{\"listName\":\"Car\",\"future\":{},\"objName\""),
            "repaired", Whole, "unknown member future was skipped" },
        { "unknown in a collection", Edit(Whole, "\"listDatas\"", "\"theme\":\"red\",\"listDatas\""), "repaired", Whole,
            "unknown member listColoringObjects[0].theme was skipped" },
        { "unknown in a picture", Edit(Whole, "\"isDone\":false", "\"isDone\":false,\"rating\":5"), "repaired", Whole,
            "unknown member listColoringObjects[0].listDatas[0].rating was skipped" },
        { "unknown in a sticker", Edit(Whole, "\"eulerAngle\":0", "\"eulerAngle\":0,\"scale\":2"), "repaired", Whole,
            "unknown member listColoringObjects[0].listDatas[0].stickers[0].scale was skipped" },
        { "repaired record", Edit(Whole, "\"elementNumb\":2", "\"elementNumb\":3"), "repaired", Whole,
            "Progress of \"Car 1\" had 2 colors for 3 regions; kept the colors." },
        { "null entries",
            Edit(Edit(Whole, "\"listColoringObjects\":[", "\"listColoringObjects\":[null,"), "\"stickers\":[", "\"stickers\":[null,"),
            "repaired", Whole,
            "null entry listColoringObjects[0] was dropped; null entry listColoringObjects[1].listDatas[0].stickers[0] was dropped" },
        { "null text", Edit(Whole, "\"objName\":\"Car 1\",\"listColoringObjects\"", "\"objName\":null,\"listColoringObjects\""), "repaired",
            Edit(Whole, "\"objName\":\"Car 1\",\"listColoringObjects\"", "\"objName\":\"\",\"listColoringObjects\""),
            "objName was null and is now empty" },
        { "unparsable after a record to repair",
            """{"listColoringObjects":[{"listName":"A","listDatas":[{"objName":"P","elementNumb":3}]}],"objName":""",
            "broken", Fresh, "the JSON text does not parse" },
    };

    /// <summary>
    /// An empty aside value means the text counts as read whole, as when a missing isDone simply
    /// becomes false. Any other value is the kind that must appear in the name of the one copy.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_file_not_read_whole_is_kept_aside_unchanged_before_anything_writes_over_it(
        string @case, string text, string aside, string loaded, string reported)
    {
        using var t = new ContentTestHost();
        // Held in memory because the save on disk is overwritten below, and the copy must match
        // these bytes exactly.
        var file = HandMadeStream.SaveOf(text);
        File.WriteAllBytes(t.SaveFile, file);

        // Loading happens on this access and writing on the pause after it, so a copy made too
        // late would already hold the new save.
        var tree = LocalDataManager.Instance.userData;
        t.Host.Pause(true);

        // The expected text is compact and the serializer indents, so FormatJson brings both to
        // one layout. The case name is passed as the message so that a failure tells which row
        // broke.
        Assert.True(JsonTool.FormatJson(loaded) == JsonTool.SerializeObject(tree), @case);
        Assert.Equal(HandMadeStream.SaveOf(JsonTool.SerializeObject(tree)), File.ReadAllBytes(t.SaveFile));
        // The save itself and the dot-prefixed temporary files do not match this pattern; only
        // names with a kind and a hyphen after the save's name do.
        var kept = Directory.GetFiles(Folder(t), "coloringbook.brix.*-*");
        // Drops the two routine messages of loading and saving, so whatever remains is a report of
        // damage.
        var told = t.Lines.Lines.Where(l => l.Message is not ("local data True" or "save data")).ToList();
        if (aside == "")
        {
            Assert.Empty(kept);
            Assert.Empty(told);
            return;
        }
        var copy = Assert.Single(kept);
        Assert.StartsWith($"{t.SaveFile}.{aside}-", copy);
        Assert.Equal(file, File.ReadAllBytes(copy));
        // One line has to carry all the losses of a load: the "null entries" row drops two entries
        // and expects both in one message, joined by a semicolon.
        var line = Assert.Single(told);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(reported, line.Message);
        Assert.Contains($"kept as {copy}", line.Message);
    }

    /// <summary>
    /// With no copy aside, the damaged file is the sole place where the lost parts still exist, so
    /// the run must leave it alone even though play goes on in memory.
    /// </summary>
    [Theory]
    [InlineData("broken")]
    [InlineData("repaired")]
    public void A_file_that_cannot_be_kept_aside_is_not_written_that_run_and_a_later_run_with_room_recovers(string damage)
    {
        using var t = new ContentTestHost();
        // The first form is no save stream at all, so the default tree is loaded; the second reads
        // as "Car" with one unknown member skipped. Both must block writing alike.
        var file = damage == "broken"
            ? Encoding.UTF8.GetBytes("not a save")
            : HandMadeStream.SaveOf(Edit(Whole, "\"isDone\":false", "\"isDone\":false,\"rating\":5"));
        File.WriteAllBytes(t.SaveFile, file);
        var files = new FailingSaveFiles { RefuseAside = true };
        t.Resources.RegisterAsset(LocalDataManager.AssetName, () => new LocalDataManager { files = files });

        var store = LocalDataManager.Instance;
        Assert.Equal(damage == "broken" ? "Tovvik" : "Car", store.userData.ListName);
        // Changes the tree so that a write slipping through would alter the file and be noticed.
        store.userData.ListName = "Sea";
        t.Host.Pause(true);
        t.Host.Pause(false);
        t.Host.Quit();
        // Hands the writer another tree directly, after pause and quit had their turn, so the
        // refusal has to cover the file and not just the tree that was loaded from it.
        BinaryDataManager<LocalData>.SaveData(new LocalData());

        Assert.Equal(file, File.ReadAllBytes(t.SaveFile));
        Assert.Equal(new[] { t.SaveFile }, Directory.GetFiles(Folder(t)).Where(f => f.Contains("coloringbook")));
        Assert.Single(t.Errors);
        Assert.Equal(0, t.Lines.Count("save data"));
        // Several attempts to save were made above, yet the notice appears once.
        Assert.Single(t.Lines.Lines, l => l.Message.StartsWith("Not saved this run: "));

        // Ends this run's store; the asset registered next, with ordinary file access, then serves
        // the second start.
        store.Destroy();
        t.Resources.RegisterAsset(LocalDataManager.AssetName, () => new LocalDataManager());
        var next = LocalDataManager.Instance;
        next.userData.ObjName = "Sea 2";
        t.Host.Pause(true);

        // The damaged bytes survived the first run, so the second can put them aside and only then
        // write its own save.
        Assert.Equal(file, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Folder(t), $"coloringbook.brix.{damage}-*"))));
        // Reads the tree back from disk, since the one in memory holds "Sea 2" whether or not it
        // was written.
        next.LoadLocalData();
        Assert.Equal("Sea 2", next.userData.ObjName);
    }

    /// <summary>
    /// Saving writes a single text, so the second one would vanish with the first save. That makes
    /// this a loss to be kept aside, although the first text parses without trouble.
    /// </summary>
    [Fact]
    public void A_data_array_with_two_texts_is_read_as_repaired_and_kept_aside_before_the_second_text_is_dropped()
    {
        using var t = new ContentTestHost();
        // Object 1 refers to array 3, which holds two strings, 4 and 5, where a save needs just
        // one.
        var file = new HandMadeStream().Header(1).Library(2, "ColoringBook, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
            .Class(1, "LocalData", 2, "data").Reference(3)
            .StringArray(3, 2).String(4, Whole).String(5, Fresh)
            .End().ToArray();
        File.WriteAllBytes(t.SaveFile, file);

        var tree = LocalDataManager.Instance.userData;
        t.Host.Pause(true);

        Assert.Equal(JsonTool.FormatJson(Whole), JsonTool.SerializeObject(tree));
        Assert.Equal(file, Assert.Single(Kept(Folder(t), "repaired")));
        Assert.Contains("the data array held 2 texts; only the first was read", Assert.Single(t.Errors));
        Assert.Equal(HandMadeStream.SaveOf(JsonTool.SerializeObject(tree)), File.ReadAllBytes(t.SaveFile));
    }

    [Fact]
    public void A_copy_aside_cut_short_by_a_full_disk_is_removed_and_each_start_tries_one_copy()
    {
        using var t = new ContentTestHost();
        var file = HandMadeStream.SaveOf(Edit(Whole, "\"isDone\":false", "\"isDone\":false,\"rating\":5"));
        File.WriteAllBytes(t.SaveFile, file);
        // Shared by all three starts below, so its count of copies runs on from one store to the
        // next.
        var files = new FailingSaveFiles { DiskFullAfter = 40 };
        t.Resources.RegisterAsset(LocalDataManager.AssetName, () => new LocalDataManager { files = files });

        for (int start = 1; start <= 3; start++)
        {
            var store = LocalDataManager.Instance;
            Assert.Equal("Car", store.userData.ListName);
            t.Host.Pause(true);
            // Loading and pausing together may try one copy: after the second start the count is
            // 2, not 4.
            Assert.Equal(start, files.Copies);
            // A partial copy left behind would look like a good one, and one more would pile up at
            // each start.
            Assert.Empty(Directory.GetFiles(Folder(t), "coloringbook.brix.*-*"));
            Assert.Equal(file, File.ReadAllBytes(t.SaveFile));
            Assert.Equal(start, t.Errors.Count());
            Assert.Contains("could not be kept aside (No space left on device); it will not be written this run", t.Errors.Last());
            // Without this the next turn would not be a new start that reads the file again.
            store.Destroy();
        }
    }

    /// <summary>
    /// Being out of reach says nothing about the content, so the file is neither put aside nor
    /// replaced, unlike a damaged one.
    /// </summary>
    [Theory]
    [InlineData(2, "busy")]
    [InlineData(2, "refused")]
    [InlineData(int.MaxValue, "busy")]
    public void A_read_error_is_tried_again_and_a_file_out_of_reach_is_left_alone_for_the_run(int failures, string error)
    {
        using var t = new ContentTestHost();
        var file = HandMadeStream.SaveOf(Whole);
        File.WriteAllBytes(t.SaveFile, file);
        var files = new FailingSaveFiles
        {
            ReadFailures = failures,
            ReadError = error == "busy"
                ? () => new IOException("The file is in use.")
                : () => new UnauthorizedAccessException("Access is denied."),
        };
        t.Resources.RegisterAsset(LocalDataManager.AssetName, () => new LocalDataManager { files = files });

        var tree = LocalDataManager.Instance.userData;
        t.Host.Pause(true);
        t.Host.Quit();

        // With three tries, 2 failures leave the third to succeed, while int.MaxValue uses them
        // all up.
        bool reached = failures < BinaryDataManager<LocalData>.ReadTries;
        // Pauses fall between tries, with none after the last. Both kinds of row therefore come to
        // 2: two failures before a success, or three failures with two gaps.
        Assert.Equal(reached ? failures : BinaryDataManager<LocalData>.ReadTries - 1, files.Pauses);
        Assert.Equal(reached ? "Car" : "Tovvik", tree.ListName);
        Assert.Equal(new[] { t.SaveFile }, Directory.GetFiles(Folder(t)).Where(f => f.Contains("coloringbook")));
        if (reached)
        {
            Assert.Empty(t.Errors);
            return;
        }
        Assert.StartsWith($"Save file {t.SaveFile} could not be read after 3 tries", Assert.Single(t.Errors));
        Assert.Equal(file, File.ReadAllBytes(t.SaveFile));
        Assert.Equal(0, t.Lines.Count("save data"));
    }

    /// <summary>
    /// A whole save wins over any leftover, even a newer one. Otherwise the leftovers are tried
    /// from the newest back, and the first complete one becomes the save.
    /// </summary>
    [Theory]
    [InlineData("whole")]
    [InlineData("broken")]
    [InlineData("missing")]
    public void Temporary_files_of_an_interrupted_save_are_removed_or_the_newest_complete_one_is_loaded(string real)
    {
        using var t = new ContentTestHost();
        var dir = Folder(t);
        var realFile = real == "broken" ? Encoding.UTF8.GetBytes("not a save") : HandMadeStream.SaveOf(Whole);
        if (real != "missing") File.WriteAllBytes(t.SaveFile, realFile);
        // The longer match reaches the root alone; the collection inside is also named "Car", but
        // listDatas follows its name.
        var newer = Edit(Whole, "\"listName\":\"Car\",\"objName\"", "\"listName\":\"Newer\",\"objName\"");
        // The newest by time is cut to 40 bytes, so choosing by time without checking the content
        // would fail. The one an hour older is complete and must win over the still older third.
        var newest = Leftover(dir, "0000000c", HandMadeStream.SaveOf(Whole)[..40], 0);
        var complete = Leftover(dir, "0000000b", HandMadeStream.SaveOf(newer), -1);
        Leftover(dir, "0000000a", HandMadeStream.SaveOf(Fresh), -2);
        // Its tag is as long as the others but is not made of hexadecimal digits, so it must
        // survive the cleanup.
        var notOurs = Leftover(dir, "notours!", HandMadeStream.SaveOf(Fresh), -3);
        // Read before loading, which removes this file.
        var leftoverBytes = File.ReadAllBytes(complete);

        var tree = LocalDataManager.Instance.userData;

        Assert.Equal(real == "whole" ? "Car" : "Newer", tree.ListName);
        Assert.False(File.Exists(newest));
        Assert.True(File.Exists(notOurs));
        Assert.Empty(Directory.GetFiles(dir, ".coloringbook.brix.0000000?.tmp"));
        // No pause is needed here: loading a leftover already puts its bytes in the save's place.
        Assert.Equal(HandMadeStream.SaveOf(real == "whole" ? Whole : newer), File.ReadAllBytes(t.SaveFile));
        Assert.Equal(real == "broken" ? new[] { realFile } : Array.Empty<byte[]>(), Kept(dir, "broken"));
        Assert.Equal(real == "whole" ? Array.Empty<byte[]>() : new[] { leftoverBytes }, Kept(dir, "leftover"));
        if (real == "whole") Assert.Empty(t.Errors);
        else Assert.Contains($"the unfinished save {complete} was loaded instead", Assert.Single(t.Errors));
    }

    /// <summary>
    /// If the run wrote a fresh save, the next start would find that one whole and delete the
    /// leftover, losing the progress in it. So the pause must write nothing.
    /// </summary>
    [Fact]
    public void An_unfinished_save_out_of_reach_is_left_alone_until_a_start_that_can_read_it()
    {
        using var t = new ContentTestHost();
        var leftover = Leftover(Folder(t), "0000000b", HandMadeStream.SaveOf(Whole), 0);
        // Limits the failure to the leftover; other paths stay readable.
        var files = new FailingSaveFiles { ReadFailures = int.MaxValue, ReadFailsFor = p => p == leftover };
        t.Resources.RegisterAsset(LocalDataManager.AssetName, () => new LocalDataManager { files = files });

        var store = LocalDataManager.Instance;
        t.Host.Pause(true);

        Assert.Equal("Tovvik", store.userData.ListName);
        Assert.False(File.Exists(t.SaveFile));
        Assert.True(File.Exists(leftover));
        Assert.Contains($"the unfinished save {leftover} could not be read", Assert.Single(t.Errors));

        store.Destroy();
        t.Resources.RegisterAsset(LocalDataManager.AssetName, () => new LocalDataManager());

        Assert.Equal("Car", LocalDataManager.Instance.userData.ListName);
        Assert.Equal(HandMadeStream.SaveOf(Whole), File.ReadAllBytes(t.SaveFile));
        Assert.False(File.Exists(leftover));
    }

    private static string Folder(ContentTestHost t) => Path.GetDirectoryName(t.SaveFile)!;

    /// <summary>
    /// Returns contents rather than names, because the end of a copy's name is not known
    /// beforehand. No copies give an empty array.
    /// </summary>
    private static byte[][] Kept(string dir, string kind) =>
        Directory.GetFiles(dir, $"coloringbook.brix.{kind}-*").Select(File.ReadAllBytes).ToArray();

    /// <summary>A temporary file as an interrupted save leaves it, written <paramref name="hoursAgo"/> hours before now.</summary>
    private static string Leftover(string dir, string tag, byte[] bytes, int hoursAgo)
    {
        var path = Path.Combine(dir, $".coloringbook.brix.{tag}.tmp");
        File.WriteAllBytes(path, bytes);
        // Set after the write, which would stamp the current time. The number is added to now, so
        // callers pass zero or less: -1 dates the file one hour back.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(hoursAgo));
        return path;
    }

    /// <summary>
    /// Fails when the text to replace is absent, since a row would otherwise test the unedited save
    /// without notice. Replace changes each match, so the searched text must be long enough to
    /// occur once.
    /// </summary>
    private static string Edit(string text, string from, string to)
    {
        Assert.Contains(from, text);
        return text.Replace(from, to);
    }
}
