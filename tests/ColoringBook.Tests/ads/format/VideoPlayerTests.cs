/*
 * Runs VideoPlayer inside a game host, from preparing a file through playing, pausing, ending and
 * looping to refusing files it cannot decode. Player puts the component on an image surface and
 * sets its path, and the tests then step the host's frames until the player reports a state. Tests
 * marked FfmpegFact decode a sample video, while the theory on unplayable files is not marked so.
 * Each test disposes the host that Player returns.
 */
using Brix.Ads.Format;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Ads.Format;

public class VideoPlayerTests
{
    /// <summary>
    /// Returns the player with its path set but neither prepared nor started. The ffmpeg folder
    /// stays empty unless a test wants the lookup to fail.
    /// </summary>
    private static (GameTestHost Game, VideoPlayer Player) Player(string path, string ffmpegFolder = "")
    {
        var game = new GameTestHost();
        game.Host.Step();
        var surface = new SceneObject("Surface", rectTransform: true);
        var player = surface.AddComponent<VideoPlayer>();
        player.targetImage = surface.AddComponent<Image>();
        player.ffmpegFolder = ffmpegFolder;
        player.Url = path;
        return (game, player);
    }

    [FfmpegFact]
    public void A_real_video_prepares_at_its_size_and_plays_in_real_time_with_its_sound()
    {
        var (game, player) = Player(Ffmpeg.SampleVideo);
        using var _ = game;
        player.Prepare();
        // Waiting for an error as well lets a failed decode show its message in the next assert
        // instead of running into a timeout.
        game.RunUntil(() => player.IsPrepared || player.Error != null);
        Assert.Null(player.Error);
        Assert.Equal((640, 360), (player.Width, player.Height));
        Assert.Equal((640, 360), (player.Texture!.Width, player.Texture.Height));
        Assert.Same(player.Texture, player.targetImage!.sprite!.Texture);
        Assert.InRange(player.Length, 3.9, 4.1);
        var sound = player.SceneObject.GetComponent<AudioSource>()!;
        Assert.InRange(sound.Clip!.Length, 3.5, 4.5);
        Assert.Same(AudioPlayer.Instance.audioMixerGroups[0], sound.OutputAudioMixerGroup);

        // The game's clock is stopped while an ad plays; the video goes on all the same.
        Time.timeScale = 0;
        player.Play();
        Assert.True(sound.IsPlaying);
        game.RunUntil(() => player.Frame >= 12);
        Assert.InRange(player.Time, 0.5, 4.0);
        // The texture has its size as soon as the video is prepared, so a byte other than zero is
        // what shows that a picture was written into it.
        Assert.Contains(player.Texture.Pixels, b => b != 0);

        player.Pause();
        int held = player.Frame;
        // A second of frames is far longer than one picture lasts, so an unchanged frame number
        // means the pause holds, not that the next picture was not yet due.
        game.Host.StepSeconds(1);
        Assert.Equal(held, player.Frame);
        Assert.False(sound.IsPlaying);
    }

    [FfmpegFact]
    public void A_video_that_does_not_loop_ends_on_its_last_picture()
    {
        var (game, player) = Player(Ffmpeg.SampleVideo);
        using var _ = game;
        int ended = 0;
        player.loopPointReached += _ => ended++;
        player.Play();
        game.RunUntil(() => ended > 0);
        Assert.False(player.IsPlaying);
        Assert.InRange(player.Frame, 80, 96);
        // Steps on past the end, so that an end event raised again on later frames would push the
        // count above one.
        game.Host.StepSeconds(1);
        Assert.Equal(1, ended);
    }

    [FfmpegFact]
    public void A_looping_video_starts_again_from_its_first_picture()
    {
        var (game, player) = Player(Ffmpeg.SampleVideo);
        using var _ = game;
        player.isLooping = true;
        int ended = 0;
        player.loopPointReached += _ => ended++;
        player.Play();
        // The first wait has to come near the end of the video. Without it, frames 0 to 9 of the
        // first pass would meet the second wait and prove no restart.
        game.RunUntil(() => player.Frame >= 90);
        game.RunUntil(() => player.IsPlaying && player.Frame is >= 0 and < 10);
        // A looping video goes round without raising loopPointReached, so listeners may take that
        // event as the end of playback.
        Assert.Equal(0, ended);
        Assert.True(player.SceneObject.GetComponent<AudioSource>()!.IsPlaying);
    }

    /// <summary>
    /// The first text is more than a label: the test compares it with "ffmpeg missing" to choose a
    /// folder without ffmpeg, and ignores that row's empty path. The rows with a quote and a
    /// trailing backslash hold characters that could end or extend a quoted command-line argument.
    /// </summary>
    public static TheoryData<string, string> Unplayable()
    {
        var broken = Path.Combine(Path.GetTempPath(), "cb-broken-" + Guid.NewGuid().ToString("N") + ".mp4");
        File.WriteAllBytes(broken, System.Text.Encoding.ASCII.GetBytes("not a video at all, only some text"));
        return new()
        {
            { "ffmpeg missing", "" },
            { "broken file", broken },
            { "missing file", Path.Combine(Path.GetTempPath(), "cb-no-such-video.mp4") },
            { "relative path", "media/video.mp4" },
            { "quote in path", Path.Combine(Path.GetTempPath(), "a\" -y \"b.mp4") },
            { "backslash before the closing quote", Path.Combine(Path.GetTempPath(), "video.mp4\\") },
        };
    }

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_video_that_cannot_be_decoded_never_becomes_prepared_and_says_so_once(string why, string path)
    {
        bool noFfmpeg = why == "ffmpeg missing";
        var (game, player) = Player(noFfmpeg ? Ffmpeg.SampleVideoOrAny : path,
            noFfmpeg ? Path.Combine(Path.GetTempPath(), "cb-no-ffmpeg-here") : "");
        using var _ = game;
        player.Play();
        game.RunUntil(() => player.Error != null);
        // Half a second more gives a repeated report time to appear, since the assert on the log
        // accepts exactly one matching error.
        game.Host.StepSeconds(0.5);

        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Null(player.Texture);
        Assert.Single(game.Errors, e => e.Contains("cannot be played"));
    }
}
