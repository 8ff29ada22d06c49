using ColoringBook.Authoring;
using Engine;
using Xunit.Abstractions;

namespace ColoringBook.Tests.Soak;

/// <summary>The soak measures managed memory, so it runs alone, after the tests that run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}

/// <summary>
/// The random-touch soak: a seeded run of random touches over every screen of the game, with no error line allowed,
/// live objects and managed memory back near their warm-up level at the end, and a save file that reads whole.
/// SOAK_SEED and SOAK_TOUCHES replay or lengthen a run.
/// </summary>
[Collection(SoakCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    /// <summary>Objects the run may leave beyond the warm-up count, both counted on the home screen after settling, besides
    /// one for each sticker more than at the warm-up that the thumbnails showed at their most.</summary>
    public const int ObjectBound = 100;

    /// <summary>Managed bytes the run may keep beyond the warm-up level: the page library keeps the pixels of the three pages
    /// used last, which differ in size from page to page, so the level moves by tens of megabytes with the pages last opened.</summary>
    public const long MemoryBound = 64L << 20;

    public const int DefaultTouches = 20_000;

    /// <summary>Touches of the warm-up, which count towards the run; the bounds are measured from where they leave the game.</summary>
    public const int WarmUpTouches = 1_000;
    public const int DefaultSeed = 20261226;
    private static readonly int ReportEvery = int.TryParse(Environment.GetEnvironmentVariable("SOAK_REPORT"), out var r) ? r : 100_000;

    /// <summary>What the run reached; each must have been seen in the default run.</summary>
    private static readonly string[] MainScreens =
    [
        "scene Home", "collection dialog", "scene ColoringMode", "color board", "sticker board", "background board",
        "warning dialog", "parental gate", "ad screen", "house interstitial", "reward prompt", "done",
    ];

    [Fact]
    public void Soak_random_touches_leave_no_error_no_leak_and_a_whole_save()
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable("SOAK_SEED"), out var s) ? s : DefaultSeed;
        int touches = int.TryParse(Environment.GetEnvironmentVariable("SOAK_TOUCHES"), out var t) ? t : DefaultTouches;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using (var run = new SoakDriver(seed))
        {
            int objectsBefore = 0;
            long memoryBefore = 0;
            var censusBefore = new Dictionary<string, int>();
            int stickersBefore = 0, stickersMost = 0;
            try
            {
                run.WarmUp();
                if (touches <= WarmUpTouches) (objectsBefore, memoryBefore, censusBefore, stickersBefore) = (run.LiveObjects(), GC.GetTotalMemory(forceFullCollection: true), run.LiveObjectCensus(), run.ShownStickers());
                for (int i = 0; i < touches; i++)
                {
                    // The bounds are measured from here, by which time the run has made what the game keeps for good.
                    // The step is fixed, so a shorter run replays a longer one's touches exactly up to its last.
                    if (i == WarmUpTouches)
                    {
                        run.GoHome();
                        objectsBefore = run.LiveObjects();
                        censusBefore = run.LiveObjectCensus();
                        stickersBefore = run.ShownStickers();
                        stickersMost = stickersBefore;
                        memoryBefore = GC.GetTotalMemory(forceFullCollection: true);
                    }
                    run.Step();
                    if (i >= WarmUpTouches) stickersMost = Math.Max(stickersMost, run.ShownStickers());
                    if ((i + 1) % ReportEvery == 0)
                    {
                        var line = $"{i + 1} steps, {watch.Elapsed.TotalSeconds:0} s, {run.LiveObjects()} objects, {GC.GetTotalMemory(true) >> 20} MB";
                        output.WriteLine(line);
                        // A long run also writes its progress to a file as it goes, for watching it from outside.
                        if (Environment.GetEnvironmentVariable("SOAK_PROGRESS") is { Length: > 0 } progress) File.AppendAllText(progress, line + Environment.NewLine);
                    }
                }
                run.GoHome();
            }
            catch (Exception e) when (e is not SoakFailure)
            {
                throw new SoakFailure(run, e.ToString());
            }

            int objectsAfter = run.LiveObjects();
            int stickersAfter = Math.Max(stickersMost, run.ShownStickers());
            int objectBound = ObjectBound + Math.Max(0, stickersAfter - stickersBefore);
            long memoryAfter = GC.GetTotalMemory(forceFullCollection: true);
            output.WriteLine($"seed {seed}, {touches} touches in {watch.Elapsed.TotalSeconds:0.0} s ({run.Runtime.Clock.RealTime:0} s of game time, {run.Runtime.Clock.FrameCount} frames)");
            output.WriteLine($"live objects {objectsBefore} -> {objectsAfter} (bound +{objectBound}: stickers shown {stickersBefore} -> at most {stickersAfter}); managed memory {memoryBefore >> 10} KB -> {memoryAfter >> 10} KB (bound +{MemoryBound >> 20} MB)");
            var censusAfter = run.LiveObjectCensus();
            var grown = censusAfter.Keys.Union(censusBefore.Keys)
                .Select(p => (Path: p, More: censusAfter.GetValueOrDefault(p) - censusBefore.GetValueOrDefault(p)))
                .Where(c => c.More != 0).OrderByDescending(c => Math.Abs(c.More)).Take(12).Select(c => $"{c.Path} {c.More:+0;-0}");
            var changes = "live objects that came or went, by name: " + string.Join(", ", grown);
            output.WriteLine(changes);
            output.WriteLine("time: " + string.Join(", ", run.ActionTime.OrderByDescending(v => v.Value).Select(v => $"{v.Key} {v.Value:0.0} s")));
            output.WriteLine("whole rubs that did not commit: " + string.Join(", ", run.FailedRubs.OrderByDescending(v => v.Value).Take(12).Select(v => $"{v.Key} x{v.Value}")));
            output.WriteLine($"most of a page colored in one pass: {run.MostColored:P0}");
            output.WriteLine("visits: " + string.Join(", ", run.Visits.OrderBy(v => v.Key).Select(v => $"{v.Key} {v.Value}")));
            if (objectsAfter > objectsBefore + objectBound)
                throw new SoakFailure(run, $"{objectsAfter} live objects at the end, {objectsBefore} after warm-up; {changes}");
            if (memoryAfter > memoryBefore + MemoryBound)
                throw new SoakFailure(run, $"{memoryAfter >> 10} KB of managed memory at the end, {memoryBefore >> 10} KB after warm-up");
            if (touches >= DefaultTouches)
            {
                var missed = MainScreens.Where(m => !run.Visits.ContainsKey(m)).ToArray();
                if (missed.Length > 0) throw new SoakFailure(run, "never reached: " + string.Join(", ", missed));
            }
            // The save is written as the game is left.
            run.Host.Quit();
            run.Host.Step();
            Assert.Empty(run.Log.Errors);
            CheckSave(run.DataDirectory, run.Finished);
        }
    }

    /// <summary>The save file reads whole in a fresh runtime, and every picture finished during the run is still finished there.</summary>
    private static void CheckSave(string dataDir, HashSet<(string List, string Picture)> finished)
    {
        var log = new MemoryLogSink();
        var host = new HeadlessHost(dataDir, contentRoot: AppContext.BaseDirectory, log: log);
        try
        {
            GameSetup.Install(host.Runtime);
            var reading = SaveFileReading<LocalData>.Read(host.Runtime.App.DataPath + LocalDataManager.SaveFileName, SaveFileAccess.Disk, 3);
            Assert.True(reading.Record != null, "the save file did not read: " + reading.Problem);
            Assert.Empty(reading.Changes);
            var tree = reading.Record!.Tree;
            foreach (var (list, picture) in finished)
                Assert.True(tree.GetColoringObjectData(list, picture) is { isDone: true }, $"{list}/{picture} was finished but is not in the save");
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            host.Runtime.End();
        }
    }
}
