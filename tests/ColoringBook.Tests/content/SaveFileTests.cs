/*
 * Checks how LocalDataManager keeps its user tree on disk: as a .NET binary-formatter stream whose
 * LocalData record points to a one-element string array holding JSON. Each store test first opens
 * a ContentTestHost, which gives the save path, the captured errors and the log lines. The first
 * read of LocalDataManager.Instance loads the file or creates it, so a test that needs a prepared
 * file must write it before that read. HandMadeStream builds streams record by record, both as
 * input and as the expected bytes. The damage test skips the store and calls the codec directly.
 */
using System.Formats.Nrbf;
using System.Text;
using Engine;

namespace ColoringBook.Tests.Content;

public class SaveFileTests
{
    /// <summary>
    /// Compared byte for byte with the written file, so the indentation, the "\n" line ends and the
    /// spaces on the blank line inside the empty list all count.
    /// </summary>
    private static readonly string FreshTree = "{\n    \"listName\": \"Tovvik\",\n    \"objName\": \"Tovvik 1\",\n    \"listColoringObjects\": [\n        \n    ]\n}";

    [Fact]
    public void First_use_writes_the_default_tree_in_the_stated_layout()
    {
        using var t = new ContentTestHost();

        // No save is called here: reading Instance alone must leave the file that is read below.
        var store = LocalDataManager.Instance;

        Assert.Equal(("Tovvik", "Tovvik 1"), (store.userData.ListName, store.userData.ObjName));
        Assert.Empty(store.userData.listColoringObjects);
        var bytes = File.ReadAllBytes(t.SaveFile);
        Assert.Equal(HandMadeStream.SaveOf(FreshTree), bytes);

        // The platform's own decoder reads the same bytes, so the layout is confirmed by a second
        // reader and not only by the test's stream builder.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        Assert.Equal("LocalData", root.TypeName.FullName);
        Assert.Equal("ColoringBook, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyName!.FullName);
        Assert.Equal(new[] { "data" }, root.MemberNames);
        var data = (SZArrayRecord<string>)root.GetArrayRecord("data")!;
        Assert.Equal(SerializationRecordType.ArraySingleString, data.RecordType);
        Assert.Equal(new[] { FreshTree }, data.GetArray());
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Larger_trees_round_trip_with_long_length_prefixes()
    {
        using var t = new ContentTestHost();
        // A length prefix carries seven bits per byte, so one byte reaches only 127. Sixty records
        // make the JSON far longer than that and force a prefix of several bytes.
        t.UseCatalog(TestCatalog.Of(("Cars", Enumerable.Range(1, 60).Select(i => TestCatalog.Picture($"Car {i}", new[] { 0, 1, 2, -1 })).ToArray())));
        var tree = LocalDataManager.Instance.userData;
        // GetColoringObjectData creates a record on first use, so this loop also fills the tree,
        // which starts without any records.
        for (int i = 1; i <= 60; i++) tree.GetColoringObjectData("Cars", $"Car {i}")!.AddSticker(new(i, i), i, 1);

        LocalDataManager.Instance.SaveLocalData();
        LocalDataManager.Instance.LoadLocalData();

        // Loading builds new objects, so equality is checked through their JSON; NotSame then
        // shows that the tree was really read back and not just left in place.
        Assert.Equal(JsonTool.SerializeObject(tree), JsonTool.SerializeObject(LocalDataManager.Instance.userData));
        Assert.NotSame(tree, LocalDataManager.Instance.userData);
        Assert.Equal(60, LocalDataManager.Instance.userData.listColoringObjects[0].listDatas.Count);
    }

    [Fact]
    public void A_stream_with_other_ids_and_a_tail_after_its_end_loads()
    {
        using var t = new ContentTestHost();
        var json = """{"listName":"Car","objName":"Car 2","listColoringObjects":[{"listName":"Car","listDatas":[{"objName":"Car 2","elementColors":[4,-1],"elementNumb":2,"isUnlock":true,"stickers":[],"bgOrder":3,"isDone":false}]}]}""";
        // Ids 17, 40, 99 and 1234 follow no sequence, and the library name differs from the one
        // the game writes. The reader must therefore follow the reference from member to array,
        // and accept bytes after the end record.
        var stream = new HandMadeStream()
            .Header(rootId: 17)
            .Library(40, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
            .Class(17, "LocalData", 40, "data").Reference(99)
            .StringArray(99, 1).String(1234, json)
            .End()
            .Raw(Encoding.UTF8.GetBytes("\"stickers\":[]}]}]}\u000b garbage of an older, longer save"))
            .ToArray();
        File.WriteAllBytes(t.SaveFile, stream);

        var record = LocalDataManager.Instance.userData.listColoringObjects.Single().listDatas.Single();

        Assert.Equal(("Car 2", true, 3), (record.ObjName, record.IsUnlock, record.BgOrder));
        Assert.Equal(new[] { 4, -1 }, record.ElementColors);
        // Loading a readable file must not rewrite it: even the tail stays until the next save.
        Assert.Equal(stream, File.ReadAllBytes(t.SaveFile));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Saving_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        using var t = new ContentTestHost();
        // The 5000-character name makes the old file much longer than the new one, so writing over
        // it without cutting it would leave old bytes at the end and fail the comparison.
        var old = HandMadeStream.SaveOf(JsonTool.SerializeObject(new UserData { ObjName = new string('x', 5000) }));
        File.WriteAllBytes(t.SaveFile, old);
        var store = LocalDataManager.Instance;
        store.userData.ObjName = "short";

        store.SaveLocalData();

        Assert.Equal(HandMadeStream.SaveOf(JsonTool.SerializeObject(store.userData)), File.ReadAllBytes(t.SaveFile));
        // The pattern matches any neighbour with "coloringbook" in its name, so a leftover working
        // file would show up as a second entry.
        Assert.Equal(new[] { t.SaveFile }, Directory.GetFiles(Path.GetDirectoryName(t.SaveFile)!, "*coloringbook*"));
    }

    [Fact]
    public void A_save_file_removed_while_running_is_written_again()
    {
        using var t = new ContentTestHost();
        var store = LocalDataManager.Instance;
        // The store has already loaded, so the save has to create the file anew instead of relying
        // on an existing one.
        File.Delete(t.SaveFile);
        store.userData.ListName = "Car";

        store.SaveLocalData();

        store.LoadLocalData();
        Assert.Equal("Car", store.userData.ListName);
    }

    [Theory]
    [InlineData("empty file")]
    [InlineData("not a stream")]
    [InlineData("cut short")]
    [InlineData("no data member")]
    [InlineData("data is null")]
    [InlineData("data is empty")]
    [InlineData("text is null")]
    [InlineData("text is empty")]
    [InlineData("text is not json")]
    [InlineData("text is an array")]
    [InlineData("text is null json")]
    public void An_unreadable_file_is_kept_aside_and_a_fresh_tree_is_used_and_written(string kind)
    {
        using var t = new ContentTestHost();
        var broken = Unreadable(kind);
        // Must come before Instance is first read, because that read does the loading.
        File.WriteAllBytes(t.SaveFile, broken);

        var tree = LocalDataManager.Instance.userData;

        Assert.Equal(("Tovvik", "Tovvik 1"), (tree.ListName, tree.ObjName));
        Assert.Empty(tree.listColoringObjects);
        // Exactly one copy may be set aside. It must hold the unreadable bytes unchanged, and the
        // single logged error must name its path so that the data can be found again.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(t.SaveFile)!, "coloringbook.brix.broken-*"));
        Assert.Equal(broken, File.ReadAllBytes(aside));
        var error = Assert.Single(t.Errors);
        Assert.Contains($"kept as {aside}", error);
        Assert.Equal(HandMadeStream.SaveOf(FreshTree), File.ReadAllBytes(t.SaveFile));
    }

    [Fact]
    public void Every_damaged_byte_or_cut_of_a_stream_is_read_or_refused_never_thrown()
    {
        var whole = HandMadeStream.SaveOf("{\"listName\":\"A\"}");
        // For each position i this yields eight copies with that byte replaced, plus the first i
        // bytes alone; i = 0 gives an empty input. Cloning keeps the damage to one byte per copy.
        var damaged = Enumerable.Range(0, whole.Length).SelectMany(i => new byte[] { 0x00, 0x01, 0x06, 0x09, 0x0B, 0x7F, 0x80, 0xFF }
            .Select(v => { var b = (byte[])whole.Clone(); b[i] = v; return b; })
            .Append(whole[..i]));

        foreach (var bytes in damaged)
        {
            // The result is not checked, since a changed byte may still leave a readable stream.
            // UnreadableSaveException is the one accepted refusal; another exception type escapes
            // and fails the test.
            try { BinaryRecordCodec<LocalData>.Decode(bytes); }
            catch (UnreadableSaveException) { }
        }
    }

    [Fact]
    public void Pausing_saves_and_resuming_only_logs()
    {
        using var t = new ContentTestHost();
        var store = LocalDataManager.Instance;
        store.userData.ListName = "Car";

        t.Host.Pause(true);
        var paused = File.ReadAllBytes(t.SaveFile);
        // Changed between pause and resume as a probe: if resuming saved, the file would differ
        // from the bytes taken at the pause and "Sea" would load instead of "Car".
        store.userData.ListName = "Sea";
        t.Host.Pause(false);

        Assert.Equal(new[] { "local data True", "save data", "local data False" }, t.Lines.Lines.Select(l => l.Message));
        Assert.Equal(paused, File.ReadAllBytes(t.SaveFile));
        store.LoadLocalData();
        Assert.Equal("Car", store.userData.ListName);
    }

    [Fact]
    public void Quitting_saves()
    {
        using var t = new ContentTestHost();
        LocalDataManager.Instance.userData.ObjName = "Car 1";

        t.Host.Quit();

        Assert.Equal(1, t.Lines.Count("save data"));
        // Reloading replaces the tree in memory, so "Car 1" can only come from the file written on
        // quitting.
        LocalDataManager.Instance.LoadLocalData();
        Assert.Equal("Car 1", LocalDataManager.Instance.userData.ObjName);
    }

    [Fact]
    public void A_replaced_store_no_longer_saves_its_old_tree()
    {
        using var t = new ContentTestHost();
        var first = LocalDataManager.Instance;
        first.userData.ListName = "Old";
        first.Destroy();

        var second = LocalDataManager.Instance;
        second.userData.ListName = "New";
        // If the destroyed store still reacted to the pause, there would be two "save data" lines
        // and its old tree could overwrite the new one.
        t.Host.Pause(true);

        Assert.NotSame(first, second);
        Assert.Equal(1, t.Lines.Count("save data"));
        second.LoadLocalData();
        Assert.Equal("New", second.userData.ListName);
    }

    [Fact]
    public void A_missing_store_asset_falls_back_to_a_fresh_store_with_an_error()
    {
        using var t = new ContentTestHost(registerAssets: false);

        var store = LocalDataManager.Instance;
        t.Host.Pause(true);

        // The fallback store must be kept and reused, not rebuilt on each access, and it must
        // answer the pause like a registered one.
        Assert.Same(store, LocalDataManager.Instance);
        Assert.Contains(t.Errors, e => e.StartsWith("Configuration asset \"Data manager\" is missing"));
        Assert.Equal(1, t.Lines.Count("save data"));
        Assert.True(File.Exists(t.SaveFile));
    }

    [Fact]
    public void A_new_engine_gets_a_fresh_store()
    {
        LocalDataManager first;
        // The inner host is disposed before the next one starts, so the static Instance must not
        // carry the first store over.
        using (var t = new ContentTestHost())
        {
            first = LocalDataManager.Instance;
            first.userData.ListName = "Car";
        }
        using var next = new ContentTestHost();

        Assert.NotSame(first, LocalDataManager.Instance);
        Assert.Equal("Tovvik", LocalDataManager.Instance.userData.ListName);
    }

    /// <summary>
    /// Each kind breaks one layer while the layers around it stay valid: the container, the member,
    /// the array or the JSON text. Ids are fixed as 1 for the record, 2 for the library, 3 for the
    /// array and 4 for the string.
    /// </summary>
    private static byte[] Unreadable(string kind)
    {
        var whole = HandMadeStream.SaveOf(FreshTree);
        HandMadeStream Head() => new HandMadeStream().Header(1).Library(2, "ColoringBook");
        // A null text is written as a null record in the array's only slot, which differs from a
        // string record of length zero.
        byte[] WithText(string? text) => (text == null
            ? Head().Class(1, "LocalData", 2, "data").Reference(3).StringArray(3, 1).Null()
            : Head().Class(1, "LocalData", 2, "data").Reference(3).StringArray(3, 1).String(4, text)).End().ToArray();
        // An unknown kind throws, so a misspelt InlineData value fails instead of testing the
        // wrong input.
        return kind switch
        {
            "empty file" => Array.Empty<byte>(),
            "not a stream" => Encoding.UTF8.GetBytes(FreshTree),
            "cut short" => whole[..(whole.Length / 2)],
            "no data member" => Head().Class(1, "LocalData", 2, "other").Reference(3).StringArray(3, 1).String(4, FreshTree).End().ToArray(),
            "data is null" => Head().Class(1, "LocalData", 2, "data").Null().End().ToArray(),
            "data is empty" => Head().Class(1, "LocalData", 2, "data").Reference(3).StringArray(3, 0).End().ToArray(),
            "text is null" => WithText(null),
            "text is empty" => WithText(""),
            "text is not json" => WithText("progress!"),
            "text is an array" => WithText("[1, 2]"),
            "text is null json" => WithText("null"),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }
}
