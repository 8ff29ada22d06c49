using Brix.Common;
using ColoringBook.Audio;
using ColoringBook.Authoring;
using Engine;

namespace ColoringBook.Tests.Audio;

/// <summary>Music follows the scene loader: home track at home, a shuffle of gameplay tracks once coloring starts from home.</summary>
public class MusicPlayerTests
{
    private static AudioClip Track(string name, float seconds) => new(name, new float[(int)(seconds * 48000)], 48000);

    /// <summary>The game on its home screen, with a light stand-in for the coloring screen and short gameplay tracks.</summary>
    private static GameTestHost AtHome(out MusicPlayer music)
    {
        var game = new GameTestHost();
        game.Runtime.Scenes.Register(Scenes.ColoringMode, _ => new SceneObject("coloring stand-in"));
        RandomMaster.Generator = new Random(5);
        game.Start(Scenes.Home);
        music = AudioPlayer.MusicGlobalI;
        music.gameplayMusic = [Track("track A", 0.5f), Track("track B", 0.5f), Track("track C", 0.5f)];
        game.Host.Step();
        return game;
    }

    private static void Load(GameTestHost game, string scene)
    {
        bool done = false;
        LoadSceneManager.LoadScene(scene, () => done = true);
        game.RunUntil(() => done);
    }

    private static ColoringBook.Audio.Audio Playing() => Assert.Single(AudioPlayer.Instance.listCurrentMusic);

    [Fact]
    public void The_home_screen_plays_the_home_track_looping_from_its_first_frame()
    {
        using var game = AtHome(out var music);
        var home = Playing();
        Assert.Equal("music_home", home.NameClip);
        Assert.True(home.Source.Loop);
        Assert.True(home.Source.IsPlaying);
        Assert.True(home.Source.Clip!.IsStreamed);
        Assert.Same(AudioPlayer.Instance.audioMixerGroups[1], home.Source.OutputAudioMixerGroup);
    }

    [Fact]
    public void Home_to_coloring_shuffles_gameplay_tracks_coloring_again_keeps_the_track_and_home_ends_the_shuffle()
    {
        using var game = AtHome(out var music);
        var names = music.gameplayMusic.Select(t => t!.Name).ToList();

        Load(game, Scenes.ColoringMode);
        var first = Playing();
        Assert.Contains(first.NameClip, names);
        Assert.False(first.Source.Loop);

        // The track runs out and the next random one follows, on and on.
        var heard = new List<string?>();
        for (int i = 0; i < 6; i++)
        {
            var now = Playing();
            heard.Add(now.NameClip);
            game.Host.RunUntil(() => AudioPlayer.Instance.listCurrentMusic.FirstOrDefault() is { } next && next != now);
        }
        Assert.All(heard, n => Assert.Contains(n, names));

        // Just after a track began, so that it is still running when the load is done: it carries on, not restarted.
        var running = Playing();
        Load(game, Scenes.ColoringMode);
        Assert.Same(running, Playing());
        Assert.InRange(running.Source.Time, 2.0 / 60, 0.4);

        Load(game, Scenes.Home);
        Assert.Equal("music_home", Playing().NameClip);
        game.Host.StepSeconds(2);
        Assert.Equal("music_home", Playing().NameClip);
    }

    [Fact]
    public void Only_a_coloring_screen_entered_from_home_starts_the_shuffle()
    {
        using var game = AtHome(out var music);
        game.Runtime.Scenes.Register("Elsewhere", _ => new SceneObject("elsewhere"));
        Load(game, "Elsewhere");
        Assert.Equal("music_home", Playing().NameClip);

        Load(game, Scenes.ColoringMode);
        Assert.Equal("music_home", Playing().NameClip);
    }

    [Fact]
    public void The_chooser_stops_listening_to_the_loader_when_destroyed()
    {
        using var game = AtHome(out var music);
        SceneObject.Destroy(music.SceneObject);
        AudioPlayer.Instance.StopMusicList();
        Load(game, Scenes.Home);
        Assert.Empty(AudioPlayer.Instance.listCurrentMusic);
    }
}
