/*
 * Takes finished pictures through PictureExport and checks the files, the status text, the error
 * lines and the commands that result. KeepFinished starts a write that goes on while the game
 * steps, so tests wait for IsWriting to drop or Last to change before they look at the folder. A
 * fake runner records the commands for opening and printing, and a clock that stands still makes
 * file names predictable. Failing disks are played by subclasses of PictureFiles that replace its
 * Create. PictureExport.Instance belongs to the game started last, so it is set up anew after each
 * start.
 */
using ColoringBook.App;
using ColoringBook.Art;
using ColoringBook.Tour;
using Engine;
using SkiaSharp;

namespace ColoringBook.Tests.App;

/// <summary>Finished pictures kept as files: written whole or not at all, opened and printed through a fake runner.</summary>
public sealed class PictureExportTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kept-").FullName;
    private readonly List<GameTestHost> games = new();

    /// <summary>
    /// Games are disposed before the folder is deleted, so none is left running on files that are
    /// gone.
    /// </summary>
    public void Dispose()
    {
        foreach (var game in games) game.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Neither level of this path exists at first, so the export has to create both.
    /// </summary>
    private string Folder => Path.Combine(root, "Pictures", "ColoringBook");

    private FakeCommandRunner Runner { get; } = new();

    /// <summary>A game whose pictures go to <see cref="Folder"/>, named at a time that stands still.</summary>
    private GameTestHost Game(string? dataDir = null, PictureFiles? files = null)
    {
        var game = new GameTestHost(dataDir);
        games.Add(game);
        var export = PictureExport.Instance;
        export.Folder = Folder;
        export.Runner = Runner;
        export.Clock = new StillClock();
        // With no files given, the export keeps its own and writes to the real disk.
        if (files != null) export.Files = files;
        return game;
    }

    /// <summary>"Car 1" as a child might finish it: every region colored, a background and two stickers.</summary>
    private static UserData.ColoringObjectData Finished(string picture = "Car 1")
    {
        var record = new UserData.ColoringObjectData(LocalDataManager.Instance.userData.GetColoringObjectData("Car", picture)!);
        // Color indexes run from 0 to 6 and start over, so region 7 has color 0 again.
        for (int i = 0; i < record.elementColors.Length; i++) record.elementColors[i] = i % 7;
        record.bgOrder = 2;
        record.AddSticker(new System.Numerics.Vector2(120, 60), 15, 3);
        record.AddSticker(new System.Numerics.Vector2(-200, -100), -10, 5);
        record.isDone = true;
        return record;
    }

    /// <summary>
    /// Starts the write and steps the game until it ends, in success or failure, so callers can
    /// check files and errors straight away.
    /// </summary>
    private static void Keep(GameTestHost game, UserData.ColoringObjectData record)
    {
        PictureExport.Instance.KeepFinished("Car", record);
        game.RunUntil(() => !PictureExport.Instance.IsWriting);
    }

    /// <summary>
    /// Sorted because the system lists files in no fixed order. A missing folder gives an empty
    /// list, the same as an empty folder; hidden temporary files are listed too, so a leftover
    /// would show.
    /// </summary>
    private string[] Files() => Directory.Exists(Folder) ? Directory.GetFiles(Folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : [];

    [Fact]
    public void Each_finished_picture_becomes_a_new_file_at_the_pages_size_and_coloring_it_again_keeps_the_first()
    {
        var game = Game();
        var play = new PlayDriver(game.Host);
        play.ToFirstCollection();
        play.OpenPicture("Car 1");
        play.FinishPicture();
        game.RunUntil(() => PictureExport.Instance.Last != null);
        var first = PictureExport.Instance.Last!;
        var page = PageLibrary.Get(GameSources.GetColoringObject("Car", "Car 1")!.file).Geometry;

        // The space in "Car 1" becomes a hyphen, and the rest is the still clock's 3 January 2027,
        // 12:30:05 UTC.
        Assert.Equal("Car-1_2027-01-03_12-30-05.png", first.FileName);
        using (var kept = SKBitmap.Decode(first.Path))
            Assert.Equal((2000, 1500), (kept.Width, kept.Height));
        Assert.Equal(((int)page.Width, (int)page.Height), (2000, 1500));
        Assert.Equal(PictureExport.ThumbnailWidth, first.Thumbnail!.Width);
        // What was written is the finished page as stored: its colors, its background and its sticker.
        var stored = LocalDataManager.Instance.userData.GetColoringObjectData("Car", "Car 1")!;
        Assert.True(stored.isDone);
        // Equal bytes are a fair demand here: both sides use the same renderer and PNG encoder, so
        // a difference means that other page data was drawn.
        Assert.Equal(Rendered(stored), File.ReadAllBytes(first.Path));

        play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null, 10);
        play.WaitSeconds(0.6);
        play.OpenPicture("Car 1");
        play.FinishPicture(background: 3);
        // Last still holds the first picture until the second is written, so waiting for it to be
        // non-null would end too early.
        game.RunUntil(() => PictureExport.Instance.Last != first);

        // The clock has not moved, so both pictures ask for the same name; the second gets "_2"
        // and the first file stays.
        Assert.Equal(["Car-1_2027-01-03_12-30-05.png", "Car-1_2027-01-03_12-30-05_2.png"], Files());
        // The setting holds the bare file name, not its path.
        Assert.Equal(PictureExport.Instance.Last!.FileName, PlayerPrefs.GetString(PictureExport.LastPictureKey));
        Assert.Empty(game.Errors);
    }

    /// <summary>The bytes the export writes for <paramref name="record"/>, drawn here on the test's thread.</summary>
    private static byte[] Rendered(UserData.ColoringObjectData record)
    {
        // Builds the page from the stored record the way the export should: color indexes become
        // catalog colors, and the background and sticker numbers pick files from the catalog's
        // lists.
        var catalog = GameSources.Instance!;
        var resources = Runtime.Current.Resources;
        var page = new FinishedPage(
            PageLibrary.Get(GameSources.GetColoringObject("Car", record.objName)!.file).Geometry,
            record.elementColors.Select(c => catalog.RegionColor(c).ToSkColor()).ToArray(),
            resources.LoadText(catalog.backgroundFiles[record.bgOrder]),
            record.stickers.Select(s => new PlacedSticker(resources.LoadText(catalog.stickerFiles[s.id])!, s.posX, s.posY, s.eulerAngle)).ToList());
        using var bitmap = FinishedPicture.Render(page);
        return FinishedPicture.Png(bitmap);
    }

    [Fact]
    public void A_page_is_drawn_with_its_background_regions_ink_and_stickers_where_the_page_shows_them()
    {
        // Two regions, x 20 to 180 and x 220 to 380, both y 20 to 280, leave a gap and a margin
        // where the background must show.
        const string svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 400 300\"><g id=\"regions\">"
            + "<rect x=\"20\" y=\"20\" width=\"160\" height=\"260\"/><rect x=\"220\" y=\"20\" width=\"160\" height=\"260\"/></g></svg>";
        const string green = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 40 30\"><rect width=\"40\" height=\"30\" fill=\"#00FF00\"/></svg>";
        // A sticker whose right half is yellow and left half magenta, to tell its turn.
        const string sticker = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\">"
            + "<rect width=\"50\" height=\"100\" fill=\"#FF00FF\"/><rect x=\"50\" width=\"50\" height=\"100\" fill=\"#FFFF00\"/></svg>";
        var page = PageLibrary.FromText(svg, "two").Geometry;
        // A sticker-layer unit is two page units; a sticker is 150 layer units (300 page units) a side.
        var stickers = new[] { new PlacedSticker(sticker, 100, 0, 90) };

        using var bitmap = FinishedPicture.Render(new FinishedPage(page, [SKColors.Red, SKColors.Blue], green, stickers));

        // The sticker covers x 250 to 550 and y 0 to 300, so the page's right edge at 400 cuts it.
        // The points read next lie left of 250 and show the bare page: red region, green margin,
        // ink on the first region's edge, blue region.
        Assert.Equal((400, 300), (bitmap.Width, bitmap.Height));
        Assert.Equal(SKColors.Red, bitmap.GetPixel(60, 150));
        Assert.Equal(SKColors.Lime, bitmap.GetPixel(200, 10));
        Assert.Equal(PageRaster.InkColor, bitmap.GetPixel(20, 150));
        Assert.Equal(SKColors.Blue, bitmap.GetPixel(230, 150));
        // Centred 200 page units right of the page's centre and turned a quarter counter-clockwise: its yellow half is now
        // on top, its magenta half below.
        Assert.Equal(SKColors.Yellow, bitmap.GetPixel(390, 100));
        Assert.Equal(SKColors.Magenta, bitmap.GetPixel(390, 200));
        // Just inside the sticker's left edge at 250, so a sticker drawn smaller would miss this
        // point.
        Assert.Equal(SKColors.Magenta, bitmap.GetPixel(260, 200));
    }

    /// <summary>
    /// Missing is the case that must succeed, as the export creates the folder; the other three
    /// must fail without leaving a file.
    /// </summary>
    public enum BadFolder { Missing, FileInItsPlace, ReadOnly, DiskFull }

    [Theory]
    [InlineData(BadFolder.Missing)]
    [InlineData(BadFolder.FileInItsPlace)]
    [InlineData(BadFolder.ReadOnly)]
    [InlineData(BadFolder.DiskFull)]
    public void A_folder_that_cannot_take_the_picture_is_one_line_and_leaves_nothing_half_written(BadFolder bad)
    {
        // A refused or full disk is played in code, so the test needs no special file rights or
        // small disk. The file in the folder's place is a real one, made below.
        PictureFiles? files = bad switch
        {
            BadFolder.ReadOnly => new RefusingFiles(),
            BadFolder.DiskFull => new FullDisk(),
            _ => null,
        };
        var game = Game(files: files);
        if (bad == BadFolder.FileInItsPlace)
        {
            // The parent must exist before a plain file can take the folder's name.
            Directory.CreateDirectory(Path.GetDirectoryName(Folder)!);
            File.WriteAllText(Folder, "not a folder");
        }

        Keep(game, Finished());

        if (bad == BadFolder.Missing)
        {
            Assert.Equal(["Car-1_2027-01-03_12-30-05.png"], Files());
            Assert.Empty(game.Errors);
            return;
        }
        var error = Assert.Single(game.Errors);
        Assert.Contains("\"Car 1\" could not be kept", error);
        Assert.True(PictureExport.Instance.StatusIsError);
        Assert.Null(PictureExport.Instance.Last);
        // On the full disk a kilobyte had already reached a real file, so an empty list proves
        // that the export removed it.
        if (bad == BadFolder.FileInItsPlace) Assert.Equal("not a folder", File.ReadAllText(Folder));
        else Assert.Empty(Files());
        // The game goes on, and the next picture tries again.
        Keep(game, Finished("Car 2"));
        // One line for each picture shows that the first failure did not stop later attempts.
        Assert.Equal(2, game.Errors.Count());
    }

    private sealed class RefusingFiles : PictureFiles
    {
        /// <summary>
        /// Fails before any file exists, unlike the full disk, which fails in the middle of one.
        /// </summary>
        protected override Stream Create(string path) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
    }

    /// <summary>A disk that takes the first kilobyte of a file and then is full.</summary>
    private sealed class FullDisk : PictureFiles
    {
        /// <summary>
        /// The real file is opened underneath, so the part that fits truly lands on the disk and
        /// has to be cleaned up.
        /// </summary>
        protected override Stream Create(string path) => new FillingStream(base.Create(path));

        private sealed class FillingStream(Stream inner) : Stream
        {
            private long room = 1024;
            /// <summary>
            /// Passes on to the span version, so both ways of writing use up the same room.
            /// </summary>
            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
            public override void Write(ReadOnlySpan<byte> buffer)
            {
                // Writes what still fits before failing: a first block of 1500 bytes puts 1024 in
                // the file and then throws, and a block that fits exactly passes.
                int fits = (int)Math.Min(room, buffer.Length);
                inner.Write(buffer[..fits]);
                room -= fits;
                if (fits < buffer.Length) throw new IOException("No space left on device");
            }
            public override void Flush() => inner.Flush();
            /// <summary>
            /// Closes the real file along with this stream; otherwise its handle would stay open
            /// after the failed write.
            /// </summary>
            protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
        }
    }

    [Fact]
    public void Closing_the_game_right_after_a_picture_was_finished_still_keeps_it()
    {
        var game = Game();
        // Called directly and not through Keep, which would wait for the write; Quit has to see it
        // through.
        PictureExport.Instance.KeepFinished("Car", Finished());
        game.Host.Quit();
        Assert.Equal(["Car-1_2027-01-03_12-30-05.png"], Files());
        Assert.Equal("Car-1_2027-01-03_12-30-05.png", PlayerPrefs.GetString(PictureExport.LastPictureKey));
    }

    [Fact]
    public void Temporary_files_of_writes_cut_short_go_and_nothing_else_of_the_folder_is_touched()
    {
        var game = Game();
        Directory.CreateDirectory(Folder);
        // This name has the full pattern of a temporary file: a dot, the picture's name and time,
        // 32 hex digits and ".tmp".
        var leftover = Path.Combine(Folder, $".Car-2_2027-01-01_08-00-00.{Guid.NewGuid():N}.tmp");
        // Has the same pattern but a fresh write time, so it could belong to a write still going
        // on and must stay.
        var recent = Path.Combine(Folder, $".Car-3_2027-01-03_12-29-59.{Guid.NewGuid():N}.tmp");
        // These are made two hours old as well, so only their names, which lack part of the
        // pattern, keep them.
        string[] others = [".notes.tmp", "holiday.tmp", ".Car-4.png.tmp"];
        foreach (var file in others.Select(o => Path.Combine(Folder, o)).Append(leftover).Append(recent))
        {
            File.WriteAllText(file, "x");
            // Ages are set against the real time, not the still clock.
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow - TimeSpan.FromHours(file == recent ? 0 : 2));
        }

        Keep(game, Finished());

        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(recent));
        Assert.All(others, o => Assert.True(File.Exists(Path.Combine(Folder, o))));
    }

    [Fact]
    public void With_keeping_switched_off_nothing_is_drawn_or_written()
    {
        var game = Game();
        GrownUpSettings.KeepPictures = false;
        PictureExport.Instance.KeepFinished("Car", Finished());
        // Checked before any step: a write that had been started would show here.
        Assert.False(PictureExport.Instance.IsWriting);
        game.Host.Step();
        Assert.False(Directory.Exists(Folder));
    }

    public enum PrintAnswer { Printed, Refused, Hung }

    [Theory]
    [InlineData(PrintAnswer.Printed, "Sent to the printer.")]
    [InlineData(PrintAnswer.Refused, "Printing did not work: lp: The printer or class does not exist.")]
    [InlineData(PrintAnswer.Hung, "The printer did not answer; printing was stopped.")]
    public void Printing_runs_the_print_command_on_the_kept_file_and_says_how_it_went(PrintAnswer answer, string status)
    {
        var game = Game();
        Keep(game, Finished());
        Runner.Answer = _ => answer switch
        {
            PrintAnswer.Printed => new CommandResult(CommandOutcome.Done),
            PrintAnswer.Refused => new CommandResult(CommandOutcome.Failed, 1, "lp: The printer or class does not exist."),
            _ => new CommandResult(CommandOutcome.TimedOut),
        };

        PictureExport.Instance.PrintLast();
        // The fake runner answers at once, yet the flag is still up when PrintLast returns, so the
        // second press below meets a print under way.
        Assert.True(PictureExport.Instance.IsPrinting);
        // A second press while printing starts nothing more.
        PictureExport.Instance.PrintLast();
        game.RunUntil(() => !PictureExport.Instance.IsPrinting);

        var run = Assert.Single(Runner.Runs);
        Assert.Equal(PictureExport.Printer, run.Program);
        Assert.Equal([Path.Combine(Folder, "Car-1_2027-01-03_12-30-05.png")], run.Arguments);
        // Matches the message for a printer that hangs, which says that printing was stopped.
        Assert.True(run.KillOnTimeout);
        Assert.Equal(status, PictureExport.Instance.Status);
        // A refusal and a time-out each log one error; success logs none.
        Assert.Equal(answer == PrintAnswer.Printed ? 0 : 1, game.Errors.Count());
    }

    [Fact]
    public void The_folder_is_made_and_given_to_the_opener_which_may_go_on_running()
    {
        var game = Game();
        // A file manager may stay open for as long as the user likes, so still running counts as
        // success here.
        Runner.Answer = _ => new CommandResult(CommandOutcome.StillRunning);

        PictureExport.Instance.OpenFolder();
        game.RunUntil(() => PictureExport.Instance.Status.Length > 0);

        var run = Assert.Single(Runner.Runs);
        // The opener is not killed when its time is up and its error output is not captured, the
        // opposite of printing on the first point.
        Assert.Equal((PictureExport.Opener, false, false), (run.Program, run.KillOnTimeout, run.CaptureErrors));
        Assert.Equal([Folder], run.Arguments);
        Assert.True(Directory.Exists(Folder));
        Assert.Equal("The pictures folder was opened.", PictureExport.Instance.Status);

        // Swaps the folder for a file of the same name. The plain delete works because the opened
        // folder is empty.
        Directory.Delete(Folder);
        File.WriteAllText(Folder, "");
        PictureExport.Instance.OpenFolder();
        game.RunUntil(() => PictureExport.Instance.StatusIsError);
        // Still the one run from before: the second call failed before it reached the opener.
        Assert.Single(Runner.Runs);
        Assert.Contains("is a file, not a folder", Assert.Single(game.Errors));
    }

    [Fact]
    public void The_picture_kept_last_is_found_again_next_time_and_a_name_from_elsewhere_is_never_used()
    {
        var data = Path.Combine(root, "data");
        // Made without the Game helper, which keeps games alive until the test ends; this one must
        // be closed before the next opens the same data.
        using (var first = new GameTestHost(data))
        {
            PictureExport.Instance.Folder = Folder;
            PictureExport.Instance.Clock = new StillClock();
            Keep(first, Finished());
            // Puts the name of the last picture on disk, where the next run looks for it.
            Assert.True(PlayerPrefs.Save());
        }
        var game = Game(data);
        // The picture is loaded during later frames, so it is not there right after the start.
        Assert.Null(PictureExport.Instance.Last);
        game.RunUntil(() => PictureExport.Instance.Last != null);
        Assert.Equal(PictureExport.ThumbnailWidth, PictureExport.Instance.Last!.Thumbnail!.Width);

        // A fresh data folder, so no earlier picture is remembered and the planted name is the
        // only one.
        var other = Game(Path.Combine(root, "other"));
        File.WriteAllText(Path.Combine(root, "secret.png"), "");
        PlayerPrefs.SetString(PictureExport.LastPictureKey, "../secret.png");
        Assert.Null(PictureExport.Instance.Last);
        PictureExport.Instance.PrintLast();
        // A name with a path in it must never reach the printer as an argument.
        Assert.Empty(Runner.Runs);
        Assert.Equal(2, other.Errors.Count());
        Assert.Contains(other.Errors, e => e.Contains("not a name the game gives"));
        // The refused name is also removed from the settings, so it is not met again on a later
        // read.
        Assert.False(PlayerPrefs.HasKey(PictureExport.LastPictureKey));
    }
}
