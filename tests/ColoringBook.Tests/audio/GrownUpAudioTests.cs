/*
 * Checks that the grown-ups' settings reach the mixers and that pausing the host holds all sound.
 * The settings test runs two games on one data folder, so the second starts from what the first
 * saved. The background test steps the host while paused and after it resumes, comparing clip
 * positions and callbacks.
 */
using ColoringBook.App;
using ColoringBook.Audio;
using Engine;

namespace ColoringBook.Tests.Audio;

/// <summary>The grown-ups' volumes on the mixers, and every sound held while the game is in the background.</summary>
public class GrownUpAudioTests
{
    private static AudioClip Clip(string name, float seconds) =>
        new(name, Enumerable.Repeat(0.1f, (int)(seconds * 48000)).ToArray(), 48000);

    /// <summary>
    /// Mixer 0 carries the effects and mixer 1 the music; a missing parameter fails the test here.
    /// </summary>
    private static float Decibels(int mixer)
    {
        Assert.True(AudioPlayer.Instance.audioMixer[mixer].GetFloat(mixer == 0 ? AudioPlayer.SoundVolumeParameter : AudioPlayer.MusicVolumeParameter, out var db));
        return db;
    }

    [Fact]
    public void The_volumes_saved_before_are_on_the_mixers_from_the_start_and_follow_every_change()
    {
        var dir = Directory.CreateTempSubdirectory("volumes-").FullName;
        try
        {
            // The first game is disposed before the second opens the same folder, so the values
            // can only come from the saved preferences.
            using (new GameTestHost(dir))
            {
                GrownUpSettings.MusicVolume = 0.5f;
                GrownUpSettings.SoundVolume = 0f;
                Assert.True(PlayerPrefs.Save());
            }
            using var game = new GameTestHost(dir);
            Assert.Equal(20 * MathF.Log10(0.5f), Decibels(1), 3);
            Assert.Equal(AudioMixer.MinDecibels, Decibels(0));

            GrownUpSettings.Muted = true;
            Assert.Equal((-60f, -60f), (Decibels(0), Decibels(1)));
            Assert.True(AudioPlayer.isMuteMusic);
            // A volume changed while muted is remembered but not heard. Unmuting then applies it,
            // about -1.94 dB for 0.8.
            GrownUpSettings.SoundVolume = 0.8f;
            Assert.Equal(-60f, Decibels(0), 3);
            GrownUpSettings.Muted = false;
            Assert.Equal((20 * MathF.Log10(0.8f), 20 * MathF.Log10(0.5f)), (Decibels(0), Decibels(1)));
            Assert.False(AudioPlayer.isMuteSound);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void In_the_background_sounds_and_music_pause_where_they_were_and_go_on_from_there_when_the_game_comes_back()
    {
        using var game = new GameTestHost();
        AudioPlayer.MusicGlobalI.homeMusic = null;
        var player = AudioPlayer.Instance;
        // The chime adds 1 and the late sound 10, so the total tells which of them has finished.
        int done = 0;
        player.PlaySound(Clip("chime", 1f), onDone: () => done++);
        player.PlayMusic(Clip("tune", 30f), loop: true);
        var chime = player.listCurrentSound.Single();
        var tune = player.listCurrentMusic.Single();
        game.Host.StepSeconds(0.5);
        double chimeAt = chime.Source.Time, tuneAt = tune.Source.Time;

        game.Host.Pause(true);
        // A sound asked for while the game is away waits for it too.
        player.PlaySound(Clip("late", 0.2f), onDone: () => done += 10);
        // Five seconds is far longer than either sound has left, so any timer still running in the
        // background would show.
        game.Host.StepSeconds(5);

        Assert.Equal(0, done);
        Assert.Equal(0, game.Runtime.Audio.Mixer.PlayingCount);
        Assert.Equal((chimeAt, tuneAt), (chime.Source.Time, tune.Source.Time));
        Assert.Equal(2, player.listCurrentSound.Count);

        game.Host.Pause(false);
        // The chime, the tune and the late sound, which starts only now.
        Assert.Equal(3, game.Runtime.Audio.Mixer.PlayingCount);
        game.Host.StepSeconds(0.3);
        // After 0.3 seconds the 0.2 second late sound is over, while the chime still has about 0.2
        // to go.
        Assert.Equal(10, done);
        game.Host.StepSeconds(0.3);
        // The chime had half a second left when the game went away, and was heard to its end.
        Assert.Equal(11, done);
        Assert.True(tune.Source.IsPlaying);
        // The two steps add up to 0.6 seconds, with 0.05 allowed either way.
        Assert.InRange(tune.Source.Time, tuneAt + 0.55, tuneAt + 0.65);
    }
}
