/*
 * Tests how drafts get from memory to disk and back. Most tests build an engine with a two-picture
 * catalog, change drafts through LocalDataManager.Instance.Drafts, then let the worker finish with
 * Settle or force the write with a pause or quit, and decode the file to compare it. Damaged files
 * are built by hand and must be on disk before Drafts is first used, as that is when they are
 * read. WatchedSaveFiles and FailingSaveFiles take the place of the disk operations to count
 * overlapping writes and to act out a full disk.
 */
using System.Text;
using Engine;

namespace ColoringBook.Tests.Content;

/// <summary>
/// The drafts file: written on a worker as drafts change, one write at a time with the newest state last, finished
/// on pause and quit, and read, damaged or not, as the save file is.
/// </summary>
public class DraftFileTests
{
    /// <summary>A drafts text, compact as the writer makes it before indenting.</summary>
    private const string Two = """
        {"drafts":[{"listName":"Tovvik","objName":"Tovvik 1","elementColors":[0,-1,2],
        "stickers":[{"id":1,"posX":10,"posY":-5,"eulerAngle":3}],"bgOrder":1},
        {"listName":"Tovvik","objName":"Tovvik 2","elementColors":[-1,3,-1],"stickers":[],"bgOrder":0}]}
        """;

    /// <summary>
    /// The raw literal spans several lines; joining them gives the same text on every platform, so
    /// cuts at a fixed position such as [..90] fall on the same character.
    /// </summary>
    private static string Compact(string text) => text.ReplaceLineEndings("");

    /// <summary>
    /// The catalog and the optional disk operations are registered before a test first asks for
    /// LocalDataManager.Instance, so that the manager is built with them. Both pictures have three
    /// regions, which is why the drafts here carry three colors.
    /// </summary>
    private static ContentTestHost Host(SaveFileAccess? files = null)
    {
        var t = new ContentTestHost();
        t.UseCatalog(TestCatalog.Of(("Tovvik", new[]
        {
            TestCatalog.Picture("Tovvik 1", new[] { -1, -1, -1 }), TestCatalog.Picture("Tovvik 2", new[] { -1, -1, -1 }),
        })));
        if (files != null) t.Resources.RegisterAsset(LocalDataManager.AssetName, () => new LocalDataManager { files = files });
        return t;
    }

    /// <summary>
    /// The two parts are joined without a separator, so FileName has to bring its own.
    /// </summary>
    private static string DraftsFile(ContentTestHost t) => t.Host.Runtime.App.DataPath + DraftStore.FileName;

    /// <summary>The drafts stream of these texts, as the game writes it for one.</summary>
    private static byte[] DraftsOf(params string[] texts)
    {
        // Ids 1 to 3 go to the object, its library and the string array, so the texts are numbered
        // from 4: two texts get 4 and 5. The array length is written from the same count, which
        // keeps the stream well formed even when the number of texts is odd for a drafts file.
        var s = new HandMadeStream().Header(1).Library(2, "ColoringBook, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
            .Class(1, "DraftData", 2, "data").Reference(3).StringArray(3, texts.Length);
        for (int i = 0; i < texts.Length; i++) s.String(4 + i, texts[i]);
        return s.End().ToArray();
    }

    /// <summary>
    /// Insists that ReadContent has nothing to report, so each test that reads through here also
    /// checks that the game wrote a file needing no repair.
    /// </summary>
    private static DraftBook Read(string path)
    {
        var record = BinaryRecordCodec<DraftData>.Decode(File.ReadAllBytes(path));
        Assert.Empty(record.ReadContent());
        return record.Book;
    }

    /// <summary>
    /// The color count follows the array, so the two agree. The array is stored as passed, and a
    /// test may go on changing it through the record.
    /// </summary>
    private static UserData.ColoringObjectData Working(string picture, params int[] colors) =>
        new() { objName = picture, elementColors = colors, elementNumb = colors.Length };

    /// <summary>Waits, without moving the clock, for the write on its way, and lets its answer reach the store.</summary>
    private static void Settle(ContentTestHost t)
    {
        var drafts = LocalDataManager.Instance.Drafts;
        // One round may not be enough: a finished write can be followed by another with changes
        // kept meanwhile. Each round waits for the worker and then steps the host so that the
        // answer is taken in; the limits of 100 rounds and 20 seconds turn a hang into a failure.
        for (int i = 0; i < 100 && drafts.IsWriting; i++)
        {
            Assert.True(t.Host.Runtime.Queue.WaitUntilSettled(TimeSpan.FromSeconds(20)));
            t.Host.Step();
        }
        Assert.False(drafts.IsWriting);
    }

    [Fact]
    public void A_draft_is_written_on_a_worker_when_it_changes_and_the_next_start_reads_it_back()
    {
        using var t = Host();
        var drafts = LocalDataManager.Instance.Drafts;
        // Opening the store alone creates no file; the first change does.
        Assert.False(File.Exists(DraftsFile(t)));

        var working = Working("Tovvik 1", 2, -1, 0);
        working.AddSticker(new(12.5f, -3), 7, 1);
        drafts.Keep("Tovvik", working);
        Assert.True(drafts.IsWriting);
        // Changes the live record while its write may still be running, to show that Keep took a
        // copy of the colors.
        working.elementColors[1] = 3;
        Settle(t);

        var draft = Assert.Single(Read(DraftsFile(t)).drafts);
        Assert.Equal(("Tovvik", "Tovvik 1", 0), (draft.listName, draft.objName, draft.bgOrder));
        // What was kept is the record at the change, not what it became afterwards.
        Assert.Equal(new[] { 2, -1, 0 }, draft.elementColors);
        Assert.Equal((1, 12.5f, -3f, 7f), (draft.stickers[0].id, draft.stickers[0].posX, draft.stickers[0].posY, draft.stickers[0].eulerAngle));
        Assert.True(drafts.LastWriteMilliseconds > 0);

        // Drops the loaded manager, so the next Instance has to read the drafts from disk as a new
        // start would.
        LocalDataManager.Instance.Destroy();
        Assert.Equal(new[] { 2, -1, 0 }, LocalDataManager.Instance.Drafts.Find("Tovvik", "Tovvik 1")!.elementColors);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Changes_during_a_write_are_written_together_after_it_one_write_at_a_time_and_the_newest_last()
    {
        var files = new WatchedSaveFiles();
        using var t = Host(files);
        var drafts = LocalDataManager.Instance.Drafts;
        var working = Working("Tovvik 1", -1, -1, -1);
        // Forty changes with only four steps between them, so many arrive while a write is still
        // out. The last round, i = 39, leaves color 39 % 4 = 3 in the first region, the value
        // expected in the file.
        for (int i = 0; i < 40; i++)
        {
            working.bgOrder = i % 2;
            working.elementColors[0] = i % 4;
            drafts.Keep("Tovvik", working);
            if (i % 10 == 9) t.Host.Step();
        }
        Settle(t);

        Assert.Equal(1, files.MostAtOnce);
        // How many changes share one write depends on the worker's speed, so only the bounds are
        // fixed: at least one write, and no more than one per change.
        Assert.InRange(files.Writes, 1, 40);
        Assert.Equal(new[] { 3, -1, -1 }, Read(DraftsFile(t)).drafts.Single().elementColors);

        // A pause while a write is on its way: the newest state is on disk when the pause returns, and the late write
        // of an older state does not come after it.
        working.elementColors[1] = 2;
        // The first Keep hands over 3, 2, -1 and the second 3, 2, 1, so a last color of -1 in the
        // file would betray the older state.
        drafts.Keep("Tovvik", working);
        working.elementColors[2] = 1;
        drafts.Keep("Tovvik", working);
        t.Host.Pause(true);
        Assert.Equal(new[] { 3, 2, 1 }, Read(DraftsFile(t)).drafts.Single().elementColors);
        Settle(t);
        Assert.Equal(new[] { 3, 2, 1 }, Read(DraftsFile(t)).drafts.Single().elementColors);
        // Checked again to cover the pause as well: its write must not overlap one the worker has
        // under way.
        Assert.Equal(1, files.MostAtOnce);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void A_pause_or_quit_writes_what_is_not_written_yet_before_it_returns(string end)
    {
        using var t = Host();
        var drafts = LocalDataManager.Instance.Drafts;
        // Three changes in a row with no step between them, so the end has to write what is still
        // waiting, including the removal of the first draft.
        drafts.Keep("Tovvik", Working("Tovvik 1", 1, -1, -1));
        drafts.Keep("Tovvik", Working("Tovvik 2", -1, -1, 3));
        drafts.Clear("Tovvik", "Tovvik 1");
        if (end == "pause") t.Host.Pause(true);
        else t.Host.Quit();

        var kept = Assert.Single(Read(DraftsFile(t)).drafts);
        Assert.Equal("Tovvik 2", kept.objName);
    }

    [Fact]
    public void A_record_with_nothing_on_it_leaves_no_draft()
    {
        using var t = Host();
        var drafts = LocalDataManager.Instance.Drafts;
        var working = Working("Tovvik 1", 1, -1, -1);
        drafts.Keep("Tovvik", working);
        working.SetDefaultData();
        // Keeping a record that was reset removes the draft stored before it, instead of storing
        // an empty one.
        drafts.Keep("Tovvik", working);
        t.Host.Pause(true);
        // The file exists and reads whole with an empty list, so a removal reaches the disk like
        // other changes.
        Assert.Empty(Read(DraftsFile(t)).drafts);
        Assert.Null(drafts.Find("Tovvik", "Tovvik 1"));
    }

    /// <summary>Case, the file's bytes, the kind of copy kept aside ("" for none), the drafts read, what the one log line says.</summary>
    public static TheoryData<string, byte[], string, string[], string> DamagedFiles => new()
    {
        { "whole", DraftsOf(Compact(Two)), "", ["Tovvik 1", "Tovvik 2"], "" },
        { "empty file", Array.Empty<byte>(), "broken", [], "could not be read" },
        { "cut short", DraftsOf(Compact(Two))[..60], "broken", [], "could not be read" },
        { "not a stream", Encoding.UTF8.GetBytes(Compact(Two)), "broken", [], "could not be read" },
        { "empty text", DraftsOf(""), "broken", [], "the JSON text is empty" },
        { "JSON cut short", DraftsOf(Compact(Two)[..90]), "broken", [], "does not parse" },
        { "two texts", DraftsOf(Compact(Two), "{}"), "repaired", ["Tovvik 1", "Tovvik 2"], "the data array held 2 texts" },
        { "a picture twice", DraftsOf(Compact(Two).Replace("Tovvik 2", "Tovvik 1")), "repaired", ["Tovvik 1"],
            "drafts[0] was a second draft of \"Tovvik 1\" of \"Tovvik\"; the later one was kept" },
        { "null entries", DraftsOf(Compact(Two).Replace("[{\"listName\"", "[null,{\"listName\"").Replace("\"stickers\":[{", "\"stickers\":[null,{")),
            "repaired", ["Tovvik 1", "Tovvik 2"], "null entry drafts[0] was dropped; null entry drafts[1].stickers[0] was dropped" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_drafts_file_not_read_whole_is_kept_aside_and_the_drafts_that_could_be_read_are_used(
        string @case, byte[] file, string aside, string[] pictures, string reported)
    {
        using var t = Host();
        // Nothing has been saved in this fresh data folder yet, so the test makes sure it exists
        // before placing the file.
        Directory.CreateDirectory(Path.GetDirectoryName(DraftsFile(t))!);
        File.WriteAllBytes(DraftsFile(t), file);

        var drafts = LocalDataManager.Instance.Drafts;

        // Compares names in order, and gives the case name as the message because the raw bytes
        // would say little.
        Assert.True(pictures.SequenceEqual(drafts.Drafts.Select(d => d.objName)), @case);
        // The pattern needs a further dot and a dash after the file name, so it finds copies such
        // as "….broken-…" but not the drafts file itself.
        var kept = Directory.GetFiles(Path.GetDirectoryName(DraftsFile(t))!, "coloringbook-drafts.brix.*-*");
        if (aside == "")
        {
            Assert.Empty(kept);
            Assert.Empty(t.Errors);
            return;
        }
        // The copy holds the bytes exactly as they were found, also when the drafts were repaired,
        // so nothing is lost by the later overwrite.
        Assert.Equal(file, File.ReadAllBytes(Assert.Single(kept, k => k.StartsWith($"{DraftsFile(t)}.{aside}-"))));
        // One line covers the whole file: the case with two null entries reports both in it.
        var line = Assert.Single(t.Errors);
        Assert.Contains(reported, line);
        // The next change writes a whole file over what was kept aside.
        drafts.Keep("Tovvik", Working("Tovvik 2", 3, -1, -1));
        t.Host.Pause(true);
        Assert.Contains(Read(DraftsFile(t)).drafts, d => d.objName == "Tovvik 2" && d.elementColors[0] == 3);
    }

    [Fact]
    public void A_draft_of_a_picture_the_catalog_lacks_is_told_once_and_kept_through_later_writes()
    {
        using var t = Host();
        Directory.CreateDirectory(Path.GetDirectoryName(DraftsFile(t))!);
        File.WriteAllBytes(DraftsFile(t), DraftsOf(Compact(Two).Replace("Tovvik 2", "Gone 9")));

        var drafts = LocalDataManager.Instance.Drafts;
        // A change to another picture forces the file to be rewritten, which is where the unknown
        // draft could get lost.
        drafts.Keep("Tovvik", Working("Tovvik 1", -1, -1, 2));
        t.Host.Pause(true);

        Assert.Contains("\"Gone 9\" of \"Tovvik\" names a picture the catalog lacks", Assert.Single(t.Errors));
        // The changed draft keeps its first place and the unknown one stays behind it.
        Assert.Equal(new[] { "Tovvik 1", "Gone 9" }, Read(DraftsFile(t)).drafts.Select(d => d.objName));
    }

    [Fact]
    public void A_full_disk_costs_one_line_leaves_the_file_as_it_was_and_the_next_change_with_room_writes_again()
    {
        var files = new FailingSaveFiles();
        using var t = Host(files);
        Directory.CreateDirectory(Path.GetDirectoryName(DraftsFile(t))!);
        var before = DraftsOf(Compact(Two));
        File.WriteAllBytes(DraftsFile(t), before);
        var drafts = LocalDataManager.Instance.Drafts;
        // Only writes of the drafts file fail; the save file still has room. It is set after the
        // drafts were loaded from the good file.
        files.FullFor = p => p.EndsWith(DraftStore.FileName, StringComparison.Ordinal);

        drafts.Keep("Tovvik", Working("Tovvik 1", 3, 3, 3));
        Settle(t);
        drafts.Keep("Tovvik", Working("Tovvik 1", 2, 2, 2));
        Settle(t);
        // The third time the full disk can be met, after two settled changes; the error must still
        // be told just once.
        t.Host.Pause(true);

        Assert.Equal(before, File.ReadAllBytes(DraftsFile(t)));
        Assert.Contains("The drafts could not be saved", Assert.Single(t.Errors));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(DraftsFile(t))!, ".coloringbook-drafts.brix.*.tmp"));

        files.FullFor = _ => false;
        drafts.Keep("Tovvik", Working("Tovvik 1", 1, 1, 1));
        Settle(t);
        Assert.Equal(new[] { 1, 1, 1 }, Read(DraftsFile(t)).drafts.First().elementColors);
        // The recovery is logged, but not as an error, so the count of errors stays at one.
        Assert.Single(t.Errors);
        Assert.Equal(1, t.Lines.Count("The drafts are saved again."));
    }

    /// <summary>Disk operations that count how many writes of the drafts file run at once.</summary>
    private sealed class WatchedSaveFiles : SaveFileAccess
    {
        private int running;
        private int most;
        private int writes;

        public int MostAtOnce => Volatile.Read(ref most);
        public int Writes => Volatile.Read(ref writes);

        public override void Write(string path, byte[] bytes)
        {
            // Writes of other files go through uncounted, since they may rightly run beside a
            // drafts write.
            if (!path.EndsWith(DraftStore.FileName, StringComparison.Ordinal))
            {
                base.Write(path, bytes);
                return;
            }
            int now = Interlocked.Increment(ref running);
            Interlocked.Increment(ref writes);
            // Raises the maximum without a lock. With most at 1 and now at 2, the exchange stores
            // 2 only if most is still 1; otherwise the loop reads the newer value and tries again
            // until most is no smaller than now.
            for (int seen = most; now > seen; seen = most) Interlocked.CompareExchange(ref most, now, seen);
            try { base.Write(path, bytes); }
            finally { Interlocked.Decrement(ref running); }
        }
    }
}
