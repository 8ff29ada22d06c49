using ColoringBook.Art;
using ColoringBook.Authoring;
using Engine;
using Engine.RaylibHost;

namespace ColoringBook;

public static class Program
{
    /// <summary>The exit code of a start refused because another copy of the game uses the same data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{e.Message} {HostOptions.Usage}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.IconDirectory != null) return AppIcon.WriteFiles(options.IconDirectory);
        var dataDir = options.DataDirectory ?? ApplicationServices.DefaultDataDirectory();
        if (options.GalleryDirectory != null) return WithLog(dataDir, () => Gallery.Run(options.GalleryDirectory, dataDir));

        // Taken before anything opens a file in the folder: a refused start must leave the other game's files alone.
        DataFolderLock? folderLock;
        try { folderLock = DataFolderLock.TryAcquire(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataDir} cannot be used: {e.Message}");
            return 1;
        }
        if (folderLock == null)
        {
            Console.Error.WriteLine($"The game is already running with the data folder {dataDir}; only one copy can use it at a time.");
            return AlreadyRunningExitCode;
        }
        StartupProfile.Start();
        using (folderLock) return WithLog(dataDir, () => RunWindow(options, dataDir));
    }

    private static int RunWindow(HostOptions options, string dataDir)
    {
        var host = new WindowHost(new WindowHostOptions
        {
            Title = "Coloring Book",
            DataDirectory = dataDir,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfterSeconds = options.ScreenshotAfterSeconds,
            QuitAfterSeconds = options.QuitAfterSeconds,
            FrameStatsPath = options.FrameStatsPath,
            IconMaker = () => AppIcon.Png(),
            // The start-up screen's colour, shown while the game sets itself up.
            FirstColor = Scenes.StartColor,
        });
        ReachabilityProbe? reachability = null;
        try
        {
            return host.Run(runtime =>
            {
                GameSetup.Install(runtime);
                // Finished pictures go to the family's pictures folder, or to the one the options name.
                ColoringBook.App.PictureExport.Instance.Folder = options.PicturesDirectory ?? ColoringBook.App.PicturesFolder.Default();
                // The ads wait for a network before they ask for anything; the probe tells them when there is one.
                reachability = new ReachabilityProbe(runtime);
                runtime.Scenes.LoadSceneImmediately(GameSetup.FirstScene);
            });
        }
        finally
        {
            reachability?.Dispose();
        }
    }

    /// <summary>Runs <paramref name="run"/> with the log going to the console and to the data folder's log file.</summary>
    private static int WithLog(string dataDir, Func<int> run)
    {
        var sink = new ConsoleLogSink(Path.Combine(dataDir, "logs", "game.log"));
        Log.AddSink(sink);
        try { return run(); }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
