/*
 * Drives AudioPlayer through a headless game and checks which channels are busy, which are free
 * and what the mixer is really playing. A play moves a channel into listCurrentSound or
 * listCurrentMusic, and a stop or the end of the clip returns it to listAvailableAud. Time passes
 * only when a test steps the host, so completion callbacks arrive at known moments. Most tests
 * start from Game(), which leaves the player without channels of its own.
 */
using Brix.Common;
using ColoringBook.Audio;
using Engine;

namespace ColoringBook.Tests.Audio;

/// <summary>The audio facade's channel pool, completion timers and volumes, on the headless engine's silent output.</summary>
public class AudioPlayerTests
{
    /// <summary>
    /// The sample count is the length times the rate, so 0.5 seconds gives 24000 samples. The
    /// steady 0.1 level needs no sound file.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        new(name, Enumerable.Repeat(0.1f, (int)(seconds * 48000)).ToArray(), 48000);

    /// <summary>The installed game with its effects decoded and no home track, so that only the test's plays use channels.</summary>
    private static GameTestHost Game()
    {
        var game = new GameTestHost();
        // A clip that is still decoding starts silent, so without this wait the checks of
        // IsPlaying right after a play could fail.
        SoundLibrary.WhenDecoded.Wait();
        AudioPlayer.MusicGlobalI.homeMusic = null;
        return game;
    }

    /// <summary>
    /// Counts busy and free channels together, because each one is an AudioSource on the player's
    /// own object.
    /// </summary>
    private static int Channels(AudioPlayer player) => player.SceneObject.GetComponents<AudioSource>().Count();

    [Fact]
    public void A_second_click_restarts_the_clip_on_a_fresh_channel_after_the_first_is_back_in_the_pool()
    {
        using var game = Game();
        var player = AudioPlayer.Instance;
        AudioPlayer.SoundGlobalI.PlayBtnClickSound();
        var first = Assert.Single(player.listCurrentSound);
        Assert.True(first.Source.IsPlaying);

        AudioPlayer.SoundGlobalI.PlayBtnClickSound();

        var second = Assert.Single(player.listCurrentSound);
        Assert.NotSame(first, second);
        Assert.True(second.Source.IsPlaying);
        Assert.Equal("buttonClick", second.NameClip);
        // The first channel is free again: stopped, without clip or group, at the back of the pool.
        Assert.Same(first, player.listAvailableAud[^1]);
        Assert.False(first.Source.IsPlaying);
        Assert.Null(first.NameClip);
        Assert.Null(first.Source.OutputAudioMixerGroup);
        // The lists are the player's own bookkeeping; the mixer's count shows that the first click
        // has really gone silent.
        Assert.Equal(1, game.Runtime.Audio.Mixer.PlayingCount);
    }

    [Fact]
    public void The_pencil_loop_restarts_on_a_fresh_channel_and_stops_by_name_without_finishing()
    {
        using var game = Game();
        var player = AudioPlayer.Instance;
        AudioPlayer.SoundGlobalI.PlayPencil(true);
        var first = Assert.Single(player.listCurrentSound);
        // The new channel is taken before the old one is returned, so the restart cannot reuse the
        // first. That is why two channels end up in the pool below.
        AudioPlayer.SoundGlobalI.PlayPencil(true);
        var second = Assert.Single(player.listCurrentSound);
        Assert.NotSame(first, second);
        Assert.Contains(first, player.listAvailableAud);
        Assert.True(second.Source.Loop);

        // A loop outlives its clip's length and never finishes by itself.
        game.Host.StepSeconds(second.Source.Clip!.Length * 2.5);
        Assert.Same(second, Assert.Single(player.listCurrentSound));
        Assert.True(second.Source.IsPlaying);

        AudioPlayer.SoundGlobalI.PlayPencil(false);
        Assert.Empty(player.listCurrentSound);
        Assert.Equal(2, player.listAvailableAud.Count);
        Assert.Equal(0, game.Runtime.Audio.Mixer.PlayingCount);
    }

    [Fact]
    public void A_looping_sound_stopped_by_name_frees_its_channel_and_never_calls_back()
    {
        using var game = Game();
        var player = AudioPlayer.Instance;
        int done = 0;
        player.PlaySound(Clip("hum", 0.2f), loop: true, onDone: () => done++);
        var aud = Assert.Single(player.listCurrentSound);

        player.StopSound("Hum");   // names compare exactly
        Assert.Single(player.listCurrentSound);
        player.StopSound("hum");

        Assert.Empty(player.listCurrentSound);
        Assert.Contains(aud, player.listAvailableAud);
        // One second is five times the clip's length, so a completion timer left running would
        // have fired by now.
        game.Host.StepSeconds(1);
        Assert.Equal(0, done);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]   // game time runs at half speed: the wait takes twice the frames
    public void A_sound_calls_back_once_after_its_length_in_game_time_with_its_channel_already_free(float timeScale)
    {
        using var game = Game();
        var player = AudioPlayer.Instance;
        game.Runtime.Clock.TimeScale = timeScale;
        var calls = new List<(double Time, bool ChannelFree)>();
        // Declared before the play because the callback captures the variable and reads it only
        // when it runs, after the next statement has filled it. The full name is needed since
        // plain Audio means this test namespace here.
        ColoringBook.Audio.Audio? aud = null;
        player.PlaySound(Clip("chime", 0.5f), onDone: () => calls.Add((game.Runtime.Clock.Time, player.listAvailableAud.Contains(aud!))));
        aud = Assert.Single(player.listCurrentSound);
        double started = game.Runtime.Clock.Time;

        // At half speed 0.45 / 0.5 steps 0.9 seconds, which is 0.45 seconds of game time and just
        // short of the clip's 0.5.
        game.Host.StepSeconds(0.45 / timeScale);
        Assert.Empty(calls);
        game.Host.StepSeconds(2);

        var call = Assert.Single(calls);
        // Completion is noticed on a frame, so it may come up to one frame of 1/60 second late.
        // The small allowance below 0.5 covers rounding.
        Assert.InRange(call.Time - started, 0.5 - 1e-6, 0.5 + 1.0 / 60);
        Assert.True(call.ChannelFree);
        Assert.Empty(player.listCurrentSound);
    }

    [Fact]
    public void Stopping_all_sounds_cancels_their_callbacks_and_leaves_the_music_alone()
    {
        using var game = Game();
        var player = AudioPlayer.Instance;
        int done = 0;
        player.PlayMusic(Clip("tune", 5f), loop: true);
        player.PlaySound(Clip("a", 0.2f), onDone: () => done++);
        player.PlaySound(Clip("b", 0.2f), onDone: () => done++);

        player.StopSoundList();
        // Steps well past both 0.2 second clips, so a callback that survived the stop would be
        // counted.
        game.Host.StepSeconds(0.5);

        Assert.Equal(0, done);
        Assert.Empty(player.listCurrentSound);
        Assert.Equal("tune", Assert.Single(player.listCurrentMusic).NameClip);
        Assert.True(player.listCurrentMusic[0].Source.IsPlaying);
    }

    [Fact]
    public void The_pool_grows_to_the_most_channels_busy_at_once_and_then_reuses_them()
    {
        using var game = Game();
        var player = AudioPlayer.Instance;
        var clip = Clip("pop", 0.1f);
        // With ignoreIfPlaying the plays of one clip overlap instead of restarting it, so four
        // plays in the same frame need four channels.
        for (int i = 0; i < 4; i++) player.PlaySound(clip, ignoreIfPlaying: true);
        Assert.Equal(4, player.listCurrentSound.Count);
        Assert.Equal(4, game.Runtime.Audio.Mixer.PlayingCount);
        game.Host.StepSeconds(0.3);
        Assert.Equal(4, player.listAvailableAud.Count);

        for (int i = 0; i < 4; i++) player.PlaySound(clip, ignoreIfPlaying: true);

        // The second round finds four free channels and adds none. Only the fifth play, made with
        // the pool empty, creates another.
        Assert.Equal(4, Channels(player));
        Assert.Empty(player.listAvailableAud);
        player.PlaySound(clip, ignoreIfPlaying: true);
        Assert.Equal(5, Channels(player));
    }

    [Fact]
    public void Effects_and_music_go_to_their_own_groups_whose_volumes_are_set_in_decibels()
    {
        using var game = Game();
        var player = AudioPlayer.Instance;
        player.PlaySound(Clip("effect", 1f));
        player.PlayMusic(Clip("song", 1f));
        var effect = player.listCurrentSound[0].Source;
        var song = player.listCurrentMusic[0].Source;
        // Index 0 holds the effects and index 1 the music, both in the groups and in the mixers.
        Assert.Same(player.audioMixerGroups[0], effect.OutputAudioMixerGroup);
        Assert.Same(player.audioMixerGroups[1], song.OutputAudioMixerGroup);

        player.ChangeSoundVol(0.5f);
        player.ChangeMusicVol(0.1f);

        Assert.True(player.audioMixer[0].GetFloat("SoundVol", out var sound));
        Assert.True(player.audioMixer[1].GetFloat("MusicVol", out var music));
        // The level is 20 * log10(volume): 0.5 gives about -6.02 dB and 0.1 gives -20 dB. The
        // group's gain turns it back into the linear 0.5.
        Assert.Equal(-6.0206f, sound, 3);
        Assert.Equal(-20f, music, 3);
        Assert.Equal(0.5f, player.audioMixerGroups[0]!.Gain, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mute_writes_minus_60_dB_unmute_only_clears_the_flag_and_a_volume_change_restores(bool sound)
    {
        using var game = Game();
        var player = AudioPlayer.Instance;
        var (mixer, parameter) = sound ? (player.audioMixer[0], "SoundVol") : (player.audioMixer[1], "MusicVol");
        // A missing parameter gives NaN, which equals none of the expected levels, so the check
        // fails instead of passing by chance.
        float Level() => mixer.GetFloat(parameter, out var db) ? db : float.NaN;
        bool Muted() => sound ? AudioPlayer.isMuteSound : AudioPlayer.isMuteMusic;

        if (sound) player.MuteSound(); else player.MuteMusic();
        Assert.Equal(-60f, Level(), 3);
        Assert.True(Muted());

        if (sound) player.UnMuteSound(); else player.UnMuteMusic();
        Assert.False(Muted());
        // Clearing the flag leaves the level at -60 dB, so the sound stays down until a volume is
        // set.
        Assert.Equal(-60f, Level(), 3);

        // Mutes again so that the volume change starts from a muted group; full volume then has to
        // bring the level back to 0 dB.
        if (sound) player.MuteSound(); else player.MuteMusic();
        if (sound) player.ChangeSoundVol(1); else player.ChangeMusicVol(1);
        Assert.Equal(0f, Level(), 5);
    }

    /// <summary>
    /// The logarithm of zero is minus infinity and that of a negative number is not a number, so
    /// neither may reach the gain. Setting 1 afterwards shows that nothing of it sticks.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_volume_of_zero_or_less_silences_the_group_instead_of_breaking_it(float value)
    {
        using var game = Game();
        var player = AudioPlayer.Instance;
        player.ChangeSoundVol(value);
        Assert.Equal(0f, player.audioMixerGroups[0]!.Gain);
        player.ChangeSoundVol(1);
        Assert.Equal(1f, player.audioMixerGroups[0]!.Gain);
    }

    [Fact]
    public void A_clip_still_decoding_plays_nothing_at_once_and_plays_when_asked_again_once_ready()
    {
        using var game = Game();
        var player = AudioPlayer.Instance;
        var making = new TaskCompletionSource<AudioClip?>();
        // The clip exists at once, but its samples come only when the task is completed further
        // down.
        var later = AudioClip.Deferred("later", making.Task);

        player.PlaySound(later);
        // The request does take a channel although nothing sounds, and the next frames give it
        // back.
        Assert.False(player.listCurrentSound[0].Source.IsPlaying);
        game.Host.Step(2);
        Assert.Empty(player.listCurrentSound);

        making.SetResult(Clip("made", 0.5f));
        // The same clip object is asked for again: the earlier request is not kept and replayed by
        // itself.
        player.PlaySound(later);
        Assert.True(Assert.Single(player.listCurrentSound).Source.IsPlaying);
    }

    [Fact]
    public void A_request_without_a_clip_plays_nothing_and_takes_no_channel()
    {
        using var game = Game();
        var player = AudioPlayer.Instance;
        player.PlaySound(null);
        player.PlayMusic(null, stopAllMusic: true);
        Assert.Empty(player.listCurrentSound);
        // Channels are made on demand, so a refused request leaves the count at zero.
        Assert.Equal(0, Channels(player));
    }

    [Fact]
    public void The_facade_is_made_once_from_its_template_under_the_persistent_root()
    {
        using var game = Game();
        var player = AudioPlayer.Instance;
        Assert.Same(player, AudioPlayer.Instance);
        Assert.Same(DDOL.Instance.Transform, player.Transform.Parent);
        // The template's child order matters: the effects player comes first and the music player
        // second.
        Assert.Same(player.Transform.GetChild(0).SceneObject.GetComponent<SoundPlayer>(), AudioPlayer.SoundGlobalI);
        Assert.Same(player.Transform.GetChild(1).SceneObject.GetComponent<MusicPlayer>(), AudioPlayer.MusicGlobalI);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Without_its_template_the_facade_is_made_bare_and_every_cue_answers_silently()
    {
        // The empty template has to be registered before the game starts, so that it is in place
        // when the player is first made.
        using var game = new GameTestHost(beforeStart: res => res.RegisterTemplate(AudioPlayer.TemplateName, () => new SceneObject("empty")));
        AudioPlayer.SoundGlobalI.PlayWin();
        AudioPlayer.SoundGlobalI.HappyVoice();
        AudioPlayer.MusicGlobalI.PlayGameplayBgMusic();
        Assert.Empty(AudioPlayer.Instance.listCurrentSound);
        // Three cues are asked for, but the missing parts are reported just once.
        Assert.Single(game.Errors, e => e.Contains("'Audio player' lacks"));
    }
}
