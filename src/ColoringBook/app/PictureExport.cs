using ColoringBook.Art;
using Engine;
using SkiaSharp;

namespace ColoringBook.App;

/// <summary>The picture kept last: its file and a small copy to show.</summary>
public sealed record KeptPicture(string FileName, string Path, Texture? Thumbnail);

/// <summary>
/// The pictures a family keeps. Each finished picture, with its stickers and background, is drawn at the page's full
/// size and written as a new PNG file to the pictures folder (<see cref="PictureFiles"/>), on a worker, while the game
/// goes on; the grown-ups' corner can open that folder with the system's file opener and print the picture kept
/// last with the system's print command. Every outcome is one log line and one line of <see cref="Status"/> for the
/// corner; nothing here throws into the game, and a failed write keeps nothing half-written.
/// <para>
/// The folder is the host's (<see cref="Folder"/>): without one (tests, tools) no picture is written. Programs are
/// started through <see cref="Runner"/> with the folder's or the file's own path as their one argument, never a
/// path read from elsewhere: the picture kept last is remembered by its plain file name and looked up in the folder.
/// </para>
/// </summary>
public sealed class PictureExport
{
    public const string LastPictureKey = "grownups_last_picture";
    public const string Opener = "xdg-open";
    public const string Printer = "lp";

    /// <summary>Pixels across of the small copy the corner shows.</summary>
    public const int ThumbnailWidth = 480;

    /// <summary>Largest picture side read back from the folder; a bigger file there is not one the game wrote.</summary>
    private const int MaxReadSide = 8192;

    private static readonly RuntimeLocal<PictureExport> instanceSlot = new(() => new PictureExport());

    /// <summary>How long quitting waits for pictures still being written.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(5);

    private readonly List<Task<Written>> pending = new();
    private bool quitHooked;
    private bool lastLooked;
    private int writing;
    private bool printing;

    /// <summary>This runtime's service.</summary>
    public static PictureExport Instance => instanceSlot.Value;

    /// <summary>Where the pictures go; set by the host. Without a folder nothing is written.</summary>
    public string? Folder { get; set; }

    public ICommandRunner Runner { get; set; } = new SystemCommandRunner();

    /// <summary>The clock the file names are read from (local time).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public PictureFiles Files { get; set; } = PictureFiles.Disk;

    public TimeSpan PrintTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the opener is waited for; one that goes on running is left to run.</summary>
    public TimeSpan OpenTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The last thing done, in a line for a grown-up; empty until something was.</summary>
    public string Status { get; private set; } = "";

    /// <summary>Whether <see cref="Status"/> tells of something that did not work.</summary>
    public bool StatusIsError { get; private set; }

    /// <summary>Pictures being drawn or written now.</summary>
    public bool IsWriting => writing > 0;

    public bool IsPrinting => printing;

    /// <summary>Raised on the main thread whenever <see cref="Last"/>, <see cref="Status"/> or the busy flags change.</summary>
    public event Action? Changed;

    /// <summary>
    /// The picture kept last, also in an earlier run: remembered by name and found again in the folder (its small copy
    /// is made on a worker the first time this is asked, and <see cref="Changed"/> tells when it is there).
    /// </summary>
    public KeptPicture? Last
    {
        get
        {
            if (!lastLooked) LookForLast();
            return last;
        }
    }

    private KeptPicture? last;

    public bool CanPrint => Runner.Exists(Printer);

    public bool CanOpenFolder => Runner.Exists(Opener);

    /// <summary>
    /// Keeps the finished picture <paramref name="record"/> of the collection <paramref name="listName"/>, unless the
    /// grown-ups switched this off or there is no folder. The art is gathered now; drawing and writing run on a worker.
    /// </summary>
    public void KeepFinished(string listName, UserData.ColoringObjectData record)
    {
        if (!GrownUpSettings.KeepPictures) return;
        if (Folder is not { } folder)
        {
            Log.InfoOnce("No pictures folder is set, so finished pictures are not written as files.");
            return;
        }
        if (Gather(listName, record) is not { } art) return;
        var name = PictureFiles.Name(record.objName, Clock.GetLocalNow());
        var files = Files;
        writing++;
        var work = Task.Run(() => Write(art, folder, name, files));
        pending.Add(work);
        if (!quitHooked)
        {
            quitHooked = true;
            DDOL.Instance.OnApplicationQuitE += FinishWrites;
        }
        Runtime.Current.Queue.Watch(work, done =>
        {
            writing--;
            pending.Remove(work);
            if (done.IsCompletedSuccessfully && done.Result.Path is { } path)
            {
                var kept = new KeptPicture(Path.GetFileName(path), path, Thumbnail(done.Result.Small));
                Remember(kept);
                Report("Saved in the pictures folder.", error: false, $"The finished picture \"{record.objName}\" was kept as {path}.");
                return;
            }
            var why = done.IsCompletedSuccessfully ? done.Result.Error : done.Exception?.GetBaseException().Message;
            Report($"The last picture could not be kept: {why}", error: true,
                $"The finished picture \"{record.objName}\" could not be kept in {folder}: {why}");
        }, "keeping a finished picture");
        Raise();
    }

    /// <summary>Opens the pictures folder (made when missing) with the system's file opener.</summary>
    public void OpenFolder()
    {
        if (Folder is not { } folder)
        {
            Report("There is no pictures folder.", error: true, "The pictures folder cannot be opened: none is set.");
            return;
        }
        var runner = Runner;
        var command = new Command(Opener, [folder], OpenTimeout) { KillOnTimeout = false, CaptureErrors = false };
        Runtime.Current.Queue.Run(async _ =>
        {
            try
            {
                if (File.Exists(folder)) return new CommandResult(CommandOutcome.Failed, Message: $"{folder} is a file, not a folder");
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new CommandResult(CommandOutcome.Failed, Message: e.Message);
            }
            return await runner.Run(command).ConfigureAwait(false);
        }, done =>
        {
            var result = Result(done);
            if (result.Outcome is CommandOutcome.Done or CommandOutcome.StillRunning)
                Report("The pictures folder was opened.", error: false, $"The pictures folder {folder} was opened.");
            else if (result.Outcome == CommandOutcome.Missing)
                Report("This computer has no file opener.", error: true, $"The pictures folder cannot be opened: {Opener} is not installed.");
            else Report($"The folder could not be opened: {result.Message}", error: true, $"{Opener} could not open {folder}: {result.Message}");
        }, "opening the pictures folder");
    }

    /// <summary>Prints the picture kept last with the system's print command; one print at a time.</summary>
    public void PrintLast()
    {
        if (printing) return;
        if (Last is not { } picture || !File.Exists(picture.Path))
        {
            Report("There is no kept picture to print yet.", error: true, "Nothing to print: no picture has been kept.");
            return;
        }
        printing = true;
        var command = new Command(Printer, [picture.Path], PrintTimeout);
        Runtime.Current.Queue.Run(_ => Runner.Run(command), done =>
        {
            printing = false;
            var result = Result(done);
            switch (result.Outcome)
            {
                case CommandOutcome.Done:
                    Report("Sent to the printer.", error: false, $"{picture.Path} was sent to the printer.");
                    break;
                case CommandOutcome.Missing:
                    Report("This computer has no print command.", error: true, $"Cannot print: {Printer} is not installed.");
                    break;
                case CommandOutcome.TimedOut:
                    Report("The printer did not answer; printing was stopped.", error: true,
                        $"Printing {picture.Path} took longer than {PrintTimeout.TotalSeconds:0} s; {Printer} was stopped.");
                    break;
                default:
                    Report($"Printing did not work: {result.Message}", error: true, $"Printing {picture.Path} failed: {result.Message}");
                    break;
            }
        }, "printing a picture");
        Raise();
    }

    /// <summary>
    /// The window closed right after a picture was finished: quitting waits a few seconds for the writes under way, so
    /// the picture is still kept, and remembers the newest one for the next start.
    /// </summary>
    private void FinishWrites()
    {
        var left = pending.ToArray();
        if (left.Length == 0) return;
        bool finished;
        try { finished = Task.WaitAll(left, QuitWait); }
        catch (AggregateException) { finished = true; }
        if (!finished) Log.Error("A finished picture was still being written when the game closed; it may be missing.");
        if (left.LastOrDefault(t => t.IsCompletedSuccessfully && t.Result.Path != null) is { } newest)
            PlayerPrefs.SetString(LastPictureKey, Path.GetFileName(newest.Result.Path!));
    }

    private static CommandResult Result(Task<CommandResult> done) => done.IsCompletedSuccessfully
        ? done.Result
        : new CommandResult(CommandOutcome.Failed, Message: done.Exception?.GetBaseException().Message ?? "it was stopped");

    private sealed record Written(string? Path, string? Error, SKBitmap? Small);

    /// <summary>Any thread: draws the page, writes its file and makes its small copy.</summary>
    private static Written Write(GatheredPage art, string folder, string name, PictureFiles files)
    {
        using var bitmap = FinishedPicture.Render(art.Load());
        var png = FinishedPicture.Png(bitmap);
        try
        {
            var path = files.Write(folder, name, png);
            return new Written(path, null, FinishedPicture.Small(bitmap, ThumbnailWidth));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Written(null, e.Message, null);
        }
    }

    /// <summary>The page's shapes, colors and the names of its art files, read on the main thread; the art loads on a worker.</summary>
    private sealed record GatheredPage(PageGeometry Page, SKColor[] Colors, string? Background,
        (string File, float X, float Y, float Angle)[] Stickers, ResourceStore Resources)
    {
        public FinishedPage Load()
        {
            var stickerArt = new Dictionary<string, string?>(StringComparer.Ordinal);
            string? Text(string file)
            {
                if (!stickerArt.TryGetValue(file, out var text)) stickerArt[file] = text = Resources.LoadText(file);
                return text;
            }
            var stickers = Stickers.Select(s => (Text(s.File), s))
                .Where(p => p.Item1 != null)
                .Select(p => new PlacedSticker(p.Item1!, p.s.X, p.s.Y, p.s.Angle)).ToList();
            return new FinishedPage(Page, Colors, Background == null ? null : Resources.LoadText(Background), stickers);
        }
    }

    private static GatheredPage? Gather(string listName, UserData.ColoringObjectData record)
    {
        var catalog = GameSources.Instance;
        var picture = GameSources.GetColoringObject(listName, record.objName);
        if (catalog == null || picture == null)
        {
            Log.Error($"The finished picture \"{record.objName}\" of \"{listName}\" is not in the catalog; it was not kept as a file.");
            return null;
        }
        var page = PageLibrary.Get(picture.file).Geometry;
        var colors = record.elementColors.Select(c => catalog.RegionColor(c).ToSkColor()).ToArray();
        var backgrounds = catalog.backgroundFiles;
        var background = record.bgOrder >= 0 && record.bgOrder < backgrounds.Length ? backgrounds[record.bgOrder] : null;
        var stickers = record.stickers
            .Where(s => s.id >= 0 && s.id < catalog.stickerFiles.Length)
            .Select(s => (catalog.stickerFiles[s.id], s.posX, s.posY, s.eulerAngle)).ToArray();
        return new GatheredPage(page, colors, background, stickers, Runtime.Current.Resources);
    }

    private void Remember(KeptPicture kept)
    {
        last = kept;
        lastLooked = true;
        PlayerPrefs.SetString(LastPictureKey, kept.FileName);
    }

    /// <summary>Finds the picture named in the prefs in the folder and makes its small copy on a worker.</summary>
    private void LookForLast()
    {
        lastLooked = true;
        var name = PlayerPrefs.GetString(LastPictureKey);
        if (name.Length == 0 || Folder is not { } folder) return;
        if (!PictureFiles.IsKeptName(name))
        {
            Log.ErrorOnce($"The remembered picture \"{name}\" is not a name the game gives its pictures; it is forgotten.");
            PlayerPrefs.DeleteKey(LastPictureKey);
            return;
        }
        var path = Path.Combine(folder, name);
        Runtime.Current.Queue.Run(() => ReadSmall(path), done =>
        {
            // A picture kept meanwhile is the newer one.
            if (last != null) return;
            if (done.IsCompletedSuccessfully && done.Result is { } small)
            {
                last = new KeptPicture(name, path, Thumbnail(small));
                Raise();
            }
        }, "reading the picture kept last");
    }

    /// <summary>Any thread: the small copy of a kept file, or nothing when it is gone or is not a picture of a sane size.</summary>
    private static SKBitmap? ReadSmall(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var codec = SKCodec.Create(path);
            if (codec == null || codec.Info.Width > MaxReadSide || codec.Info.Height > MaxReadSide) return null;
            using var full = SKBitmap.Decode(codec);
            return full == null ? null : FinishedPicture.Small(full, ThumbnailWidth);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static Texture? Thumbnail(SKBitmap? small)
    {
        if (small == null) return null;
        using (small) return Texture.FromBitmap(small, "kept picture");
    }

    private void Report(string status, bool error, string line)
    {
        Status = status;
        StatusIsError = error;
        if (error) Log.Error(line);
        else Log.Info(line);
        Raise();
    }

    private void Raise()
    {
        if (Changed is not { } changed) return;
        foreach (var listener in changed.GetInvocationList())
            Runtime.GuardCall(listener.Target, "A kept-pictures listener", () => ((Action)listener)());
    }
}
