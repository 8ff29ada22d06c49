using ColoringBook.Authoring;
using Engine;
using Engine.RaylibHost;

namespace ColoringBook;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        var dataDir = options.DataDirectory ?? ApplicationServices.DefaultDataDirectory();
        var sink = new ConsoleLogSink(Path.Combine(dataDir, "logs", "game.log"));
        Log.AddSink(sink);
        try
        {
            if (options.GalleryDirectory != null) return Gallery.Run(options.GalleryDirectory, dataDir);
            var host = new WindowHost(new WindowHostOptions
            {
                Title = "Coloring Book",
                DataDirectory = dataDir,
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotAfterSeconds = options.ScreenshotAfterSeconds,
                QuitAfterSeconds = options.QuitAfterSeconds,
                IconPng = Gallery.AppIconPng(),
            });
            return host.Run(runtime =>
            {
                GameSetup.Install(runtime);
                runtime.Scenes.LoadSceneImmediately(GameSetup.FirstScene);
            });
        }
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
