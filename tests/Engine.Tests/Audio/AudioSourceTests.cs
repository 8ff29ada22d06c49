/*
 * Checks the audio source component on a headless host, where sound is mixed without a device and
 * moves on with the host's frames. Tests give a source a clip of constant level, play it, and then
 * either step frames to see when it ends or mix one sample to hear its gain. Mixer groups, clips
 * that are still loading and the release of voices on a clip change or destruction are covered the
 * same way.
 */
namespace Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The sample count is seconds times the silent rate, so the clip lasts exactly that long on
    /// the headless output. A constant level means that one mixed sample shows the gain directly,
    /// wherever the voice stands.
    /// </summary>
    private static AudioClip Clip(float seconds, float level = 0.5f) =>
        new("tone", Enumerable.Repeat(level, (int)(seconds * AudioSystem.SilentRate)).ToArray(), AudioSystem.SilentRate);

    private static AudioSource NewSource(HeadlessHost host)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        // The source has no clip yet when it is added, so switching this off afterwards is early
        // enough for tests that call Play themselves.
        source.PlayOnAwake = false;
        return source;
    }

    /// <summary>What the mix holds now, read straight from the engine's mixer.</summary>
    private static float Heard(HeadlessHost host)
    {
        // Mixing this one sample also moves the playing voices on by one, so the clip heard has to
        // loop or be long enough.
        var one = new float[1];
        host.Runtime.Audio.Mixer.Mix(one);
        return one[0];
    }

    [Fact]
    public void A_source_plays_its_clip_for_the_clip_length_on_the_silent_output()
    {
        using var host = new HeadlessHost();
        var source = NewSource(host);
        source.Clip = Clip(0.5f);
        source.Play();

        // Half a second is 30 frames. The checks stand at 29 and 31, leaving the exact frame of
        // the end open.
        host.Step(29);
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_only_when_asked_for()
    {
        using var host = new HeadlessHost();
        var quiet = new SceneObject("quiet");
        // On an inactive object Awake waits for SetActive(true), which leaves time to set the clip
        // and PlayOnAwake first.
        quiet.SetActive(false);
        var held = quiet.AddComponent<AudioSource>();
        held.PlayOnAwake = false;
        held.Clip = Clip(1);
        var eager = new SceneObject("eager");
        eager.SetActive(false);
        var playing = eager.AddComponent<AudioSource>();
        // PlayOnAwake is left untouched here, so this also checks that it is on by default.
        playing.Clip = Clip(1);

        quiet.SetActive(true);
        eager.SetActive(true);

        Assert.False(held.IsPlaying);
        Assert.True(playing.IsPlaying);
    }

    [Fact]
    public void The_volume_follows_the_groups_decibel_parameter_while_playing()
    {
        using var host = new HeadlessHost();
        var mixer = new AudioMixer("Sound");
        var group = mixer.AddGroup("Effects", "SoundVol");
        var source = NewSource(host);
        source.OutputAudioMixerGroup = group;
        source.Clip = Clip(1, level: 0.5f);
        source.Loop = true;
        source.Play();
        Assert.Equal(0.5f, Heard(host), 5);

        // A gain of 10^(-6.0206 / 20) is 0.5, so the level of 0.5 is heard as 0.25, without the
        // source being played again.
        Assert.True(mixer.SetFloat("SoundVol", -6.0206f));
        Assert.Equal(0.25f, Heard(host), 4);

        source.OutputAudioMixerGroup = null;
        Assert.Equal(0.5f, Heard(host), 5);
    }

    [Theory]
    [InlineData(-60f, -60f)]
    [InlineData(float.NegativeInfinity, AudioMixer.MinDecibels)]   // the decibels of a volume of 0
    [InlineData(float.NaN, AudioMixer.MinDecibels)]                // the decibels of a negative volume
    [InlineData(100f, AudioMixer.MaxDecibels)]
    public void Mixer_parameters_stay_in_range_and_the_bottom_is_silence(float asked, float kept)
    {
        var mixer = new AudioMixer("Music");
        var group = mixer.AddGroup("Music", "MusicVol");
        Assert.True(mixer.SetFloat("MusicVol", asked));
        Assert.True(mixer.GetFloat("MusicVol", out var value));
        Assert.Equal(kept, value);
        // At the lowest setting the gain must be exactly 0, so that nothing of the group is left
        // in the mix.
        if (kept == AudioMixer.MinDecibels) Assert.Equal(0f, group.Gain);
    }

    [Fact]
    public void An_unexposed_parameter_is_neither_set_nor_read()
    {
        var mixer = new AudioMixer("Sound");
        Assert.False(mixer.SetFloat("Volume", 0));
        Assert.False(mixer.GetFloat("Volume", out _));
    }

    [Fact]
    public void A_clip_that_is_not_ready_plays_nothing_and_never_waits()
    {
        using var host = new HeadlessHost();
        var making = new TaskCompletionSource<AudioClip?>();
        var source = NewSource(host);
        source.Clip = AudioClip.Deferred("later", making.Task);

        // Play returns at once with nothing playing while the task is unfinished. The test calls
        // it again once the clip is there.
        source.Play();
        Assert.False(source.IsPlaying);

        making.SetResult(Clip(1));
        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_or_destroying_the_source_stops_the_sound()
    {
        using var host = new HeadlessHost();
        var source = NewSource(host);
        source.Clip = Clip(1);
        source.Play();
        // The new clip has the same content but is another object, and assigning it must stop the
        // sound and free the voice in the mixer.
        source.Clip = Clip(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Runtime.Audio.Mixer.PlayingCount);

        source.Play();
        SceneObject.Destroy(source.SceneObject);
        // The count is read without stepping a frame, so the voice must be gone as soon as Destroy
        // returns.
        Assert.Equal(0, host.Runtime.Audio.Mixer.PlayingCount);
    }
}
