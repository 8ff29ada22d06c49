/*
 * Runs the sound cues of AudioPlayer.SoundGlobalI and reads their outcome from the list of current
 * sounds on AudioPlayer.Instance. Clips decode in the background, so each test waits for
 * SoundLibrary.WhenDecoded before it asks for a cue; a clip that is not ready could not be heard
 * at once. The random cues draw from the static RandomMaster.Generator, which is seeded before
 * each call to keep the picks repeatable. The last test builds its own content folder with two
 * spoiled clips instead of using the shipped one.
 */
using Brix.Common;
using ColoringBook.Audio;
using ColoringBook.Authoring;
using Engine;

namespace ColoringBook.Tests.Audio;

/// <summary>The cue table with the shipped clips, the click on every button press, and clips that cannot be played.</summary>
public class SoundPlayerTests
{
    private static GameTestHost Game()
    {
        var game = new GameTestHost();
        WaitForDecoding();
        AudioPlayer.MusicGlobalI.homeMusic = null;
        return game;
    }

    /// <summary>The effects decode on a pool thread, so waiting here cannot hold up their decoding.</summary>
    private static void WaitForDecoding() => SoundLibrary.WhenDecoded.Wait();

    /// <summary>
    /// Looks only at the newest entry of the list: the result is null when the list is empty or
    /// that entry is not playing, even if an older sound still is.
    /// </summary>
    private static string? Heard() => AudioPlayer.Instance.listCurrentSound.LastOrDefault() is { Source.IsPlaying: true } aud ? aud.NameClip : null;

    /// <summary>
    /// Pairs a cue's method name with the clips it may play. Several names mean a random choice
    /// among them, and an empty array means that the cue must leave the list of sounds empty.
    /// </summary>
    public static TheoryData<string, string[]> Cues => new()
    {
        { nameof(SoundPlayer.PlayBtnClickSound), ["buttonClick"] },
        { nameof(SoundPlayer.PlayNotiSound), ["notice"] },
        { nameof(SoundPlayer.PlaySuccessSound), ["success_1", "success_2", "success_3"] },
        { nameof(SoundPlayer.PlayTingSound), ["ting"] },
        { nameof(SoundPlayer.PlayPopUp), ["popUp"] },
        { nameof(SoundPlayer.PlayWin), ["win"] },
        { nameof(SoundPlayer.HappyVoice), ["happyVoice_1", "happyVoice_2", "happyVoice_3"] },
        { nameof(SoundPlayer.BeautifulVoice), ["beautifulVoice"] },
        { nameof(SoundPlayer.PlayFailSound), ["nope"] },
        { nameof(SoundPlayer.PlayCamera), [] },
        { nameof(SoundPlayer.TovvikHowling), [] },
        { nameof(SoundPlayer.TovvikHooray), [] },
        { nameof(SoundPlayer.PelaHowling), [] },
        { nameof(SoundPlayer.PelaHooray), [] },
    };

    [Theory]
    [MemberData(nameof(Cues))]
    public void Each_cue_plays_its_clip_once_or_nothing(string cue, string[] clips)
    {
        using var game = Game();
        var heard = new HashSet<string?>();
        for (int seed = 0; seed < 12; seed++)
        {
            RandomMaster.Generator = new Random(seed);
            // The cue is looked up by name, so it has to be a public method without parameters;
            // the null-forgiving mark turns a wrong name into an exception here.
            typeof(SoundPlayer).GetMethod(cue)!.Invoke(AudioPlayer.SoundGlobalI, null);
            if (clips.Length == 0) Assert.Empty(AudioPlayer.Instance.listCurrentSound);
            else heard.Add(Heard());
        }
        // The random cues reach every clip of their list, and only those.
        Assert.Equal(clips.Order(), heard.Where(h => h != null).Order()!);
        Assert.All(AudioPlayer.Instance.listCurrentSound, a => Assert.False(a.Source.Loop));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_ting_loop_plays_until_stopped_by_name()
    {
        using var game = Game();
        AudioPlayer.SoundGlobalI.PlayTingLoop(true);
        var ting = Assert.Single(AudioPlayer.Instance.listCurrentSound);
        Assert.True(ting.Source.Loop);
        game.Host.StepSeconds(2);
        Assert.True(ting.Source.IsPlaying);
        AudioPlayer.SoundGlobalI.PlayTingLoop(false);
        Assert.Empty(AudioPlayer.Instance.listCurrentSound);
    }

    [Fact]
    public void Every_button_press_clicks_and_the_home_screen_silences_the_screen_before()
    {
        using var game = new GameTestHost();
        WaitForDecoding();
        game.Runtime.Scenes.Register(Scenes.ColoringMode, _ => new SceneObject("coloring stand-in"));
        game.Start(Scenes.Home);
        game.Host.Step(2);
        bool loaded = false;
        // Subscribed before the tap, so the end of the load that the tap starts cannot be missed.
        LoadSceneManager.OnLoadSceneDone += _ => loaded = true;

        game.Host.Tap(game.Find("Play Button"));
        Assert.Contains(AudioPlayer.Instance.listCurrentSound, a => a.NameClip == "buttonClick");

        game.RunUntil(() => loaded);
        AudioPlayer.SoundGlobalI.PlayPencil(true);
        // Cleared before the next load; left true, it would end the wait below at once, before the
        // home screen is back.
        loaded = false;
        LoadSceneManager.LoadScene(Scenes.Home);
        game.RunUntil(() => loaded);
        Assert.Empty(AudioPlayer.Instance.listCurrentSound);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_missing_or_undecodable_clip_is_logged_once_and_its_cue_plays_nothing()
    {
        // The random part of the name keeps runs side by side out of each other's folder, which
        // the finally block deletes whole.
        var root = Path.Combine(Path.GetTempPath(), "cb-sounds-" + Guid.NewGuid().ToString("N"));
        var sounds = Path.Combine(root, "Resources", "Sounds");
        Directory.CreateDirectory(sounds);
        try
        {
            var shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Sounds");
            foreach (var file in Directory.GetFiles(shipped, "*.qoa")) File.Copy(file, Path.Combine(sounds, Path.GetFileName(file)));
            File.Delete(Path.Combine(sounds, "ting.qoa"));
            File.WriteAllBytes(Path.Combine(sounds, "win.qoa"), "qoaf not really"u8.ToArray());
            var lines = new MemoryLogSink();
            // A bare host takes the content root and the log sink directly; the AudioPlayer
            // template is then registered by hand before the first use of a cue.
            using var host = new HeadlessHost(contentRoot: root, log: lines);
            host.Runtime.Resources.RegisterTemplate(AudioPlayer.TemplateName, AudioPlayerTemplate.Build);
            WaitForDecoding();

            // Three rounds ask six times for a clip that cannot play, yet the log must end with
            // two errors, one for each clip.
            for (int i = 0; i < 3; i++)
            {
                AudioPlayer.SoundGlobalI.PlayWin();
                AudioPlayer.SoundGlobalI.PlayTingSound();
                host.Step();
                Assert.DoesNotContain(AudioPlayer.Instance.listCurrentSound, a => a.Source.IsPlaying);
            }
            AudioPlayer.SoundGlobalI.PlayBtnClickSound();
            Assert.Equal("buttonClick", Heard());

            var errors = lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            Assert.Equal(2, errors.Count);
            Assert.Single(errors, e => e.StartsWith("Sound 'win' cannot be played: Resources/Sounds/win.qoa is unreadable."));
            Assert.Single(errors, e => e.StartsWith("Sound 'ting' cannot be played: there is no Resources/Sounds/ting.qoa"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
