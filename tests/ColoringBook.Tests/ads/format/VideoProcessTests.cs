using System.Diagnostics;
using Brix.Ads.Format;
using ColoringBook.Authoring;
using Engine;

namespace ColoringBook.Tests.Ads.Format;

/// <summary>
/// No ffmpeg or ffprobe outlives what it was started for. The tools run through stand-ins that write each process's
/// id to a file before becoming the real tool (or, for an endless decode, a process that never ends); each case then
/// waits for every one of those processes to be gone.
/// </summary>
public class VideoProcessTests
{
    private const int Generous = 5000;

    /// <summary>Stand-ins that note their process id, then run the real tool.</summary>
    private static string CountedTools() => VideoFiles.WrappedTools("echo $$ >> \"$DIR/pids\"\nexec \"$TOOL\" \"$@\"");

    /// <summary>
    /// Stand-ins whose ffprobe is the real one and whose ffmpeg decodes for ever, writing nothing; each tells the
    /// "started" pipe that it runs, so the test knows when it is under way.
    /// </summary>
    private static string EndlessTools()
    {
        var dir = VideoFiles.WrappedTools("echo $$ >> \"$DIR/pids\"\n"
            + "case \"$0\" in *ffmpeg) echo started > \"$DIR/started\"; exec sleep 600;; esac\nexec \"$TOOL\" \"$@\"");
        VideoFiles.Run("mkfifo", [Path.Combine(dir, "started")]);
        return dir;
    }

    /// <summary>Blocks until the endless stand-in has started (it writes to the pipe), at most a generous while.</summary>
    private static void WaitUntilStarted(string tools)
    {
        var read = Task.Run(() => File.ReadAllText(Path.Combine(tools, "started")));
        Assert.True(read.Wait(TimeSpan.FromSeconds(60)), "the stand-in ffmpeg never started");
    }

    private static List<int> Started(string tools)
    {
        var file = Path.Combine(tools, "pids");
        return File.Exists(file) ? File.ReadAllLines(file).Where(l => l.Length > 0).Select(int.Parse).ToList() : [];
    }

    /// <summary>Waits (generously) for each process the stand-ins noted to end; fails naming those still running.</summary>
    private static void AssertAllEnded(string tools, int atLeast)
    {
        var pids = Started(tools);
        Assert.True(pids.Count >= atLeast, $"only {pids.Count} tool processes were started");
        var running = new List<int>();
        foreach (int pid in pids)
        {
            try
            {
                using var process = Process.GetProcessById(pid);
                if (!process.WaitForExit(TimeSpan.FromSeconds(30))) running.Add(pid);
            }
            catch (ArgumentException) { }
        }
        Assert.True(running.Count == 0, $"still running: {string.Join(", ", running)}");
    }

    public static TheoryData<string> Endings() => new() { "player destroyed", "player disabled", "game quit", "runtime ended" };

    /// <summary>A minute-long video with sound, stopped a few pictures in: its ffprobe, picture and sound ffmpeg all end.</summary>
    [FfmpegTheory]
    [MemberData(nameof(Endings))]
    public void The_tools_end_when_the_player_goes_away_mid_decode(string ending)
    {
        var tools = CountedTools();
        var (game, player) = VideoPlayerTests.Player(VideoFiles.WithSound("minute", seconds: 60, soundSeconds: 60), tools);
        try
        {
            player.Play();
            game.Host.RunUntil(() => player.Frame >= 5 || player.Error != null, Generous);
            Assert.Null(player.Error);
            switch (ending)
            {
                case "player destroyed": SceneObject.Destroy(player.SceneObject); game.Host.Step(); break;
                case "player disabled": player.SceneObject.SetActive(false); break;
                case "game quit": game.Host.Quit(); break;
                default: game.Dispose(); break;
            }
            AssertAllEnded(tools, atLeast: 3);
        }
        finally { game.Dispose(); }
    }

    [FfmpegFact]
    public void The_tools_end_when_the_rewarded_screen_closes()
    {
        var tools = CountedTools();
        using var ads = new HouseAdHost(VideoFiles.WithSound("minute", seconds: 60, soundSeconds: 60));
        var screen = ads.Screen<VideoRewardAdsFormat>(HouseAdTemplates.RewardLandscape);
        var player = screen.bannerVideo_VideoPlayer!;
        player.ffmpegFolder = tools;
        var results = new List<bool>();
        screen.Show("hint", ads.Asset, results.Add);
        ads.Host.RunUntil(() => player.Frame >= 5 || player.Error != null, Generous);
        ads.Host.StepSeconds(6);
        ads.Tap(screen.closeBtn!);
        ads.Tap(screen.stopAdsPopup!.StopBtn!);
        Assert.Equal([false], results);
        AssertAllEnded(tools, atLeast: 3);
    }

    /// <summary>A cut file played to the end of what it has: nothing is left running once the player is gone.</summary>
    [FfmpegFact]
    public void The_tools_of_a_video_cut_short_end_with_its_player()
    {
        var tools = CountedTools();
        var (game, player) = VideoPlayerTests.Player(VideoFiles.Cut(Ffmpeg.SampleVideo, 0.5), tools);
        using var _ = game;
        int ended = 0;
        player.loopPointReached += _ => ended++;
        player.Play();
        game.Host.RunUntil(() => ended > 0, Generous);
        SceneObject.Destroy(player.SceneObject);
        game.Host.Step();
        AssertAllEnded(tools, atLeast: 3);
    }

    /// <summary>An ffmpeg that never ends (an endless input) is ended with its player, and with a cancelled check.</summary>
    [FfmpegFact]
    public void An_endless_decode_is_ended_by_its_player_going_away_and_by_a_cancelled_check()
    {
        var tools = EndlessTools();
        var (game, player) = VideoPlayerTests.Player(Ffmpeg.SampleVideo, tools);
        using (game)
        {
            player.Play();
            WaitUntilStarted(tools);
            game.Host.Step();
            Assert.False(player.IsPrepared);
            SceneObject.Destroy(player.SceneObject);
            game.Host.Step();
        }
        AssertAllEnded(tools, atLeast: 2);

        var checkTools = EndlessTools();
        using var cancel = new CancellationTokenSource();
        var check = VideoCheck.ProblemAsync(Ffmpeg.SampleVideo, cancel.Token, checkTools);
        WaitUntilStarted(checkTools);
        cancel.Cancel();
        var thrown = Assert.ThrowsAnyAsync<OperationCanceledException>(() => check);
        Assert.True(thrown.Wait(TimeSpan.FromSeconds(30)));
        AssertAllEnded(checkTools, atLeast: 2);
    }

    /// <summary>A live playlist (which never ends) is refused by the probe, which then ends.</summary>
    [FfmpegFact]
    public async Task A_live_playlist_is_refused_and_leaves_nothing_running()
    {
        var tools = CountedTools();
        var live = VideoFiles.Text("live.mp4", $"#EXTM3U\n#EXT-X-TARGETDURATION:4\n#EXTINF:4,\n{Ffmpeg.SampleVideo}\n");
        Assert.Contains("not an MP4/MOV video", await VideoCheck.ProblemAsync(live, default, tools));
        AssertAllEnded(tools, atLeast: 1);
    }
}
