/*
 * Plays real and broken video files through VideoPlayer inside a test game and checks the picture,
 * the sound, the ending and the errors. Player builds the game, one scene object and an unstarted
 * player; a test then calls Prepare or Play and steps the host until the player reaches a state or
 * the frame cap is spent. Decoding runs on workers beside those steps, so the tests wait on
 * conditions such as Frame, Error or Buffered and not on a fixed delay. Player is also the entry
 * point for the sibling tests that trace or count the ffmpeg processes.
 */
using Brix.Ads.Format;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Ads.Format;

public class VideoPlayerTests
{
    /// <summary>Frames a decoder test may step while it waits for the real ffmpeg (each frame waits for the decoder's reads).</summary>
    private const int Generous = 5000;

    /// <summary>
    /// Returns a player that has its path and tool folder but has not begun to load, so a caller
    /// can subscribe to events or set isLooping first. The caller owns the game and must dispose
    /// it.
    /// </summary>
    internal static (GameTestHost Game, VideoPlayer Player) Player(string path, string ffmpegFolder = "")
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

    /// <summary>Waits, with a generous cap, for the sound's worker to have decoded <paramref name="samples"/> ahead (or to have ended).</summary>
    internal static void WaitForSound(VideoSound sound, long samples) =>
        Assert.True(SpinWait.SpinUntil(() => sound.Buffered >= samples || sound.Feeding.IsCompleted, TimeSpan.FromSeconds(30)));

    [FfmpegFact]
    public void A_real_video_prepares_at_its_size_and_plays_in_real_time_with_its_sound_streamed()
    {
        var (game, player) = Player(Ffmpeg.SampleVideo);
        using var _ = game;
        // Prepare without Play loads the sizes, the texture and the sound clip, so these are
        // checked before any picture is due.
        player.Prepare();
        game.Host.RunUntil(() => player.IsPrepared || player.Error != null, Generous);
        Assert.Null(player.Error);
        Assert.Equal((640, 360), (player.Width, player.Height));
        Assert.Equal((640, 360), (player.Texture!.Width, player.Texture.Height));
        Assert.Same(player.Texture, player.targetImage!.sprite!.Texture);
        Assert.InRange(player.Length, 3.9, 4.1);
        var sound = player.SceneObject.GetComponent<AudioSource>()!;
        Assert.True(sound.Clip!.IsStreamed);
        // A streamed clip carries no samples of its own; what is heard comes from the decoder's
        // ring.
        Assert.Empty(sound.Clip.Samples);
        Assert.InRange(sound.Clip.Length, 3.9, 4.1);
        Assert.Same(AudioPlayer.Instance.audioMixerGroups[0], sound.OutputAudioMixerGroup);

        // The game's clock is stopped while an ad plays; the video goes on all the same.
        Time.timeScale = 0;
        player.Play();
        Assert.True(sound.IsPlaying);
        // The sample's length of about 4 s and its last picture near 95 give some 24 pictures a
        // second, so picture 12 is due at 0.5 s, the lower bound for Time.
        game.Host.RunUntil(() => player.Frame >= 12, Generous);
        Assert.InRange(player.Time, 0.5, 4.0);
        Assert.Contains(player.Texture.Pixels, b => b != 0);

        player.Pause();
        // A playing video would move on by about 24 pictures in the second stepped here, so an
        // equal index shows that the pause holds.
        int held = player.Frame;
        game.Host.StepSeconds(1);
        Assert.Equal(held, player.Frame);
        Assert.False(sound.IsPlaying);
    }

    /// <summary>
    /// A long soundtrack is decoded only a little ahead of what is heard: the worker holds at its ring's two seconds,
    /// and the mix (called here as the audio thread would) hears the tone and lets it go on.
    /// </summary>
    [FfmpegFact]
    public void A_long_soundtrack_streams_a_little_ahead_of_the_mix_and_is_never_decoded_whole()
    {
        var (game, player) = Player(VideoFiles.WithSound("tone-100s", seconds: 100, soundSeconds: 100));
        using var _ = game;
        player.Play();
        game.Host.RunUntil(() => player.IsPlaying || player.Error != null, Generous);
        Assert.Null(player.Error);
        var clip = player.SceneObject.GetComponent<AudioSource>()!.Clip!;
        Assert.True(clip.IsStreamed);
        Assert.InRange(clip.Length, 99.5, 100.5);
        var source = player.Decoder!.Sound!;

        // The ring's capacity in samples. A count exactly equal to it, with the feeding task
        // unfinished, shows a worker waiting for room and not one that has run out of sound.
        const long ring = VideoSound.Rate * VideoSound.AheadSeconds;
        WaitForSound(source, ring);
        Assert.Equal(ring, source.Buffered);
        Assert.False(source.Feeding.IsCompleted);

        var mixer = game.Runtime.Audio.Mixer;
        var heard = new float[mixer.SampleRate];
        float loudest = 0;
        for (int second = 0; second < 3; second++)
        {
            // Refilling to one second's worth before each mix keeps a slow worker from being
            // mistaken for silence. Mixing then drains the ring, and the count must still stay
            // within its capacity.
            WaitForSound(source, VideoSound.Rate);
            mixer.Mix(heard);
            loudest = Math.Max(loudest, heard.Max(Math.Abs));
            Assert.InRange(source.Buffered, 0, ring);
        }
        Assert.True(loudest > 0.03f, $"the tone was not heard (loudest sample {loudest})");
    }

    [FfmpegFact]
    public void A_video_that_does_not_loop_ends_on_its_last_picture()
    {
        var (game, player) = Player(Ffmpeg.SampleVideo);
        using var _ = game;
        int ended = 0;
        player.loopPointReached += _ => ended++;
        player.Play();
        game.Host.RunUntil(() => ended > 0, Generous);
        Assert.False(player.IsPlaying);
        Assert.InRange(player.Frame, 94, 96);
        // A further second of frames gives a repeated end event the chance to show itself.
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
        // The wait for picture 90 must come first: an index below 10 is also true just after the
        // start, and only after a high index does it prove a restart. Going round does not raise
        // loopPointReached.
        game.Host.RunUntil(() => player.Frame >= 90, Generous);
        game.Host.RunUntil(() => player.IsPlaying && player.Frame is >= 0 and < 10, Generous);
        Assert.Equal(0, ended);
        Assert.True(player.SceneObject.GetComponent<AudioSource>()!.IsPlaying);
    }

    /// <summary>A file cut short plays the pictures it has, says once that it stopped, and is not read again.</summary>
    [FfmpegFact]
    public void A_video_whose_decoding_stops_half_way_plays_what_it_has_says_so_once_and_does_not_loop()
    {
        var (game, player) = Player(VideoFiles.Cut(Ffmpeg.SampleVideo, 0.5));
        using var _ = game;
        player.isLooping = true;
        int ended = 0, failed = 0;
        player.loopPointReached += _ => ended++;
        player.errorReceived += _ => failed++;
        player.Play();
        // The end event arrives although isLooping is set, because a decode that broke off is not
        // started again. The last picture then lies well short of the whole file's 95 or so.
        game.Host.RunUntil(() => ended > 0, Generous);
        game.Host.StepSeconds(1);

        Assert.InRange(player.Frame, 5, 90);
        Assert.Equal((1, 1), (ended, failed));
        Assert.False(player.IsPlaying);
        Assert.Single(game.Errors, e => e.Contains("stopped after"));
    }

    /// <summary>
    /// Each row holds a case name, a path and a fragment of the expected error. The words text,
    /// empty, hour and playlist, and the blank path, are keys that the test swaps for actual files
    /// when the case runs.
    /// </summary>
    public static TheoryData<string, string, string> Unplayable() => new()
    {
        { "ffmpeg missing", "", "not in" },
        { "text file", "text", "not an MP4/MOV video" },
        { "missing file", Path.Combine(Path.GetTempPath(), "cb-no-such-video.mp4"), "does not exist" },
        { "relative path", "media/video.mp4", "not a full path" },
        { "empty file", "empty", "empty" },
        { "an hour of sound", "hour", "at most 120 s" },
        { "a playlist", "playlist", "not an MP4/MOV video" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_video_that_cannot_be_decoded_never_becomes_prepared_and_says_so_once(string why, string path, string reason)
    {
        // These three files can only be judged by running the tools, so without ffmpeg the cases
        // pass unchecked. The other rows still run and must give their reason on any machine.
        if (!Ffmpeg.Present && path is "text" or "hour" or "playlist") return;
        // The hour-long sound goes with only 3 s of 32 by 32 pictures at one a second, so its 3600
        // s against the 120 s limit is what gets it refused. The playlist has an .mp4 name, which
        // shows that the content decides and not the extension.
        path = path switch
        {
            "text" => VideoFiles.Text("not-a-video.mp4", "not a video at all, only some text"),
            "empty" => VideoFiles.Text("empty.mp4", ""),
            "hour" => VideoFiles.WithSound("hour-of-sound", seconds: 3, soundSeconds: 3600, width: 32, height: 32, rate: 1),
            "playlist" => VideoFiles.Text("playlist.mp4", $"#EXTM3U\n#EXTINF:4,\n{Ffmpeg.SampleVideoOrAny}\n"),
            "" => Ffmpeg.SampleVideoOrAny,
            _ => path,
        };
        bool noFfmpeg = why == "ffmpeg missing";
        var (game, player) = Player(path, noFfmpeg ? Path.Combine(Path.GetTempPath(), "cb-no-ffmpeg-here") : "");
        using var _ = game;
        int failed = 0;
        player.errorReceived += _ => failed++;
        player.Play();
        game.Host.RunUntil(() => player.Error != null, Generous);
        // Stepping on after the error would expose a second report or a late change to prepared.
        game.Host.StepSeconds(0.5);

        Assert.Contains(reason, player.Error);
        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Null(player.Texture);
        Assert.Equal(1, failed);
        Assert.Single(game.Errors, e => e.Contains("cannot be played"));
    }
}
