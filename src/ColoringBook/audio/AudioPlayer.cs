using Brix.Common;
using Engine;

namespace ColoringBook.Audio;

/// <summary>
/// The one audio facade: plays sound effects and music on a pool of reusable channels, routes effects and music
/// to their own mixer groups with a decibel volume each, and reaches the game's named cues
/// (<see cref="SoundPlayer"/>) and scene music (<see cref="MusicPlayer"/>). Made on first use from the
/// "Audio player" template, under the persistent root, for the rest of the run.
/// A channel is always in exactly one list: free, sound or music. Free channels have no clip and no group;
/// the pool grows to the most channels ever busy at once and never shrinks.
/// <para>
/// The grown-ups' volumes and mute (<see cref="GrownUpSettings"/>) are applied when the facade is made and whenever they
/// change. While the game is in the background (its window minimised or not focused) every channel is held: its
/// sound pauses and its completion wait stops, and both go on from where they were when the game comes back; a play
/// asked for meanwhile starts held.
/// </para>
/// </summary>
public sealed class AudioPlayer : Component
{
    public const string TemplateName = "Audio player";
    public const string SoundVolumeParameter = "SoundVol";
    public const string MusicVolumeParameter = "MusicVol";

    /// <summary>The linear volume that mute writes: -60 dB.</summary>
    public const float MutedVolume = 0.001f;

    private static readonly RuntimeLocal<AudioPlayer?> instanceSlot = new();
    private static readonly RuntimeLocal<SoundPlayer?> soundSlot = new();
    private static readonly RuntimeLocal<MusicPlayer?> musicSlot = new();
    private static readonly RuntimeLocal<bool> muteSoundSlot = new();
    private static readonly RuntimeLocal<bool> muteMusicSlot = new();

    private static AudioPlayer? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public readonly List<Audio> listCurrentSound = new();
    public readonly List<Audio> listCurrentMusic = new();
    public readonly List<Audio> listAvailableAud = new();

    /// <summary>Element 0 the sound mixer (exposing "SoundVol"), element 1 the music mixer ("MusicVol").</summary>
    public AudioMixer[] audioMixer = new AudioMixer[2];

    /// <summary>Element 0 the sound-effect group, element 1 the music group.</summary>
    public AudioMixerGroup?[] audioMixerGroups = new AudioMixerGroup?[2];

    public static AudioPlayer Instance
    {
        get
        {
            Setup();
            return instance!;
        }
    }

    public static SoundPlayer SoundGlobalI
    {
        get
        {
            Setup();
            return soundSlot.Value!;
        }
    }

    public static MusicPlayer MusicGlobalI
    {
        get
        {
            Setup();
            return musicSlot.Value!;
        }
    }

    /// <summary>Set by <see cref="MuteSound"/>, cleared by <see cref="UnMuteSound"/>.</summary>
    public static bool isMuteSound { get => muteSoundSlot.Value; private set => muteSoundSlot.Value = value; }

    public static bool isMuteMusic { get => muteMusicSlot.Value; private set => muteMusicSlot.Value = value; }

    /// <summary>
    /// Makes the facade from its template under the persistent root, unless it exists. Without a usable template
    /// the facade is made bare, with its own mixers and no clips, so that every cue still answers (silently).
    /// </summary>
    public static void Setup()
    {
        if (instance != null && instance.IsAlive) return;
        var made = LoadSource.LoadPrefab(TemplateName)?.Instantiate(DDOL.Instance.Transform);
        var player = made?.GetComponent<AudioPlayer>();
        var sound = made != null && made.Transform.ChildCount > 0 ? made.Transform.GetChild(0).SceneObject.GetComponent<SoundPlayer>() : null;
        var music = made != null && made.Transform.ChildCount > 1 ? made.Transform.GetChild(1).SceneObject.GetComponent<MusicPlayer>() : null;
        if (player == null || sound == null || music == null)
        {
            Log.Error(made == null
                ? $"The template '{TemplateName}' is missing from the resource folder; the game plays no sound."
                : $"'{TemplateName}' lacks its {nameof(AudioPlayer)}, or its {nameof(SoundPlayer)} and {nameof(MusicPlayer)} children; the game plays no sound.");
            SceneObject.Destroy(made);
            (player, sound, music) = Bare();
        }
        instance = player;
        soundSlot.Value = sound;
        musicSlot.Value = music;
        player.FollowGrownUps();
        if (Runtime.Current.App.IsPaused) player.Hold(true);
    }

    private Action? settingsListener;

    /// <summary>Applies the grown-ups' volumes now and after every change of their settings, for the facade's life.</summary>
    private void FollowGrownUps()
    {
        if (settingsListener != null) return;
        settingsListener = ApplyGrownUpSettings;
        GrownUpSettings.Changed += settingsListener;
        ApplyGrownUpSettings();
    }

    protected override void OnDestroy()
    {
        if (settingsListener != null) GrownUpSettings.Changed -= settingsListener;
        settingsListener = null;
    }

    /// <summary>Mute silences both groups (as <see cref="MuteSound"/> does); otherwise each group gets its volume.</summary>
    private void ApplyGrownUpSettings()
    {
        if (GrownUpSettings.Muted)
        {
            MuteSound();
            MuteMusic();
            return;
        }
        UnMuteSound();
        UnMuteMusic();
        ChangeSoundVol(GrownUpSettings.SoundVolume);
        ChangeMusicVol(GrownUpSettings.MusicVolume);
    }

    /// <summary>Whether the channels are held because the game is in the background.</summary>
    public bool IsHeld { get; private set; }

    protected override void OnApplicationPause(bool pause) => Hold(pause);

    /// <summary>Holds every channel (pause, true) or lets them go on where they were (resume, false).</summary>
    public void Hold(bool hold)
    {
        if (IsHeld == hold) return;
        IsHeld = hold;
        foreach (var aud in listCurrentSound.Concat(listCurrentMusic).ToArray())
        {
            if (hold) HoldChannel(aud);
            else ReleaseChannel(aud);
        }
    }

    private void HoldChannel(Audio aud)
    {
        if (aud.Source.IsPlaying)
        {
            aud.Source.Pause();
            aud.Held = true;
        }
        if (aud.Corou == null) return;
        StopRoutine(aud.Corou);
        aud.Corou = null;
        aud.Remaining = (float)Math.Max(0, aud.Ends - Runtime.Current.Clock.Time);
    }

    private void ReleaseChannel(Audio aud)
    {
        if (aud.Held) aud.Source.UnPause();
        aud.Held = false;
        if (aud.Finish != null && aud.Corou == null) StartCompletionWait(aud);
    }

    /// <summary>A facade of the template's shape with mixers and groups but no clips.</summary>
    private static (AudioPlayer, SoundPlayer, MusicPlayer) Bare()
    {
        var root = new SceneObject(TemplateName);
        root.Transform.SetParent(DDOL.Instance.Transform, false);
        var player = root.AddComponent<AudioPlayer>();
        player.UseMixers(NewMixers());
        var sound = new SceneObject("Sound Player");
        sound.Transform.SetParent(root.Transform, false);
        var music = new SceneObject("Music Player");
        music.Transform.SetParent(root.Transform, false);
        return (player, sound.AddComponent<SoundPlayer>(), music.AddComponent<MusicPlayer>());
    }

    /// <summary>The two authored mixers with their exposed volumes and one output group each.</summary>
    public static (AudioMixer Sound, AudioMixer Music) NewMixers()
    {
        var sound = new AudioMixer("Sound");
        sound.AddGroup("Sound", SoundVolumeParameter);
        var music = new AudioMixer("Music");
        music.AddGroup("Music", MusicVolumeParameter);
        return (sound, music);
    }

    /// <summary>Takes the mixers as elements 0 and 1, and their first groups as the output groups.</summary>
    public void UseMixers((AudioMixer Sound, AudioMixer Music) mixers)
    {
        audioMixer = [mixers.Sound, mixers.Music];
        audioMixerGroups = [mixers.Sound.Groups.FirstOrDefault(), mixers.Music.Groups.FirstOrDefault()];
    }

    /// <summary>
    /// Plays <paramref name="audioClip"/> on a free channel routed to the sound group. Unless
    /// <paramref name="ignoreIfPlaying"/>, every effect already playing a clip of that name stops first, so a clip
    /// never sounds over itself: a second request restarts it. <paramref name="onDone"/> runs once, after the
    /// clip's length in game seconds, with the channel already back in the pool; never for a looping play or a
    /// stopped one. A request without a clip plays nothing.
    /// </summary>
    public void PlaySound(AudioClip? audioClip, bool loop = false, bool stopAllSound = false, Action? onDone = null,
        bool ignoreIfPlaying = false) =>
        Play(true, audioClip, loop, stopAllSound, onDone, ignoreIfPlaying);

    /// <summary>As <see cref="PlaySound"/>, for music: the music group and the music list.</summary>
    public void PlayMusic(AudioClip? audioClip, bool loop = false, bool stopAllMusic = false, Action? onDone = null,
        bool ignoreIfPlaying = false) =>
        Play(false, audioClip, loop, stopAllMusic, onDone, ignoreIfPlaying);

    public void StopSoundList() => StopList(listCurrentSound);

    public void StopMusicList() => StopList(listCurrentMusic);

    /// <summary>Stops every effect playing a clip of this clip's name.</summary>
    public void StopSound(AudioClip? clip)
    {
        if (clip != null) StopSound(clip.Name);
    }

    /// <summary>Stops every effect playing a clip of this name (exact, case-sensitive); their onDone never runs.</summary>
    public void StopSound(string? name) => StopByName(listCurrentSound, name);

    public void StopMusic(string? name) => StopByName(listCurrentMusic, name);

    public void MuteSound()
    {
        ChangeSoundVol(MutedVolume);
        isMuteSound = true;
    }

    public void MuteMusic()
    {
        ChangeMusicVol(MutedVolume);
        isMuteMusic = true;
    }

    /// <summary>Clears the flag only: the volume stays where mute put it until it is changed.</summary>
    public void UnMuteSound() => isMuteSound = false;

    public void UnMuteMusic() => isMuteMusic = false;

    /// <summary>
    /// Writes 20 log10(<paramref name="value"/>) dB into "SoundVol"; 1 is full volume. The mixer takes a value of 0
    /// or less (minus infinity, or not a number) as silence.
    /// </summary>
    public void ChangeSoundVol(float value) => audioMixer[0]?.SetFloat(SoundVolumeParameter, Decibels(value));

    public void ChangeMusicVol(float value) => audioMixer[1]?.SetFloat(MusicVolumeParameter, Decibels(value));

    private static float Decibels(float value) => 20f * MathF.Log10(value);

    private void Play(bool isSound, AudioClip? audioClip, bool loop, bool stopAll, Action? onDone, bool ignoreIfPlaying)
    {
        if (audioClip == null) return;
        var list = isSound ? listCurrentSound : listCurrentMusic;
        var aud = GetAvailableAudio(isSound);
        aud.Source.Clip = audioClip;
        if (stopAll) StopList(list);
        // The new channel is not in the list yet, so only the other channels with this clip stop.
        if (!ignoreIfPlaying) StopByName(list, aud.NameClip);
        list.Add(aud);
        PlayAud(aud, audioClip, loop, () =>
        {
            list.Remove(aud);
            RemoveAudio(aud);
            onDone?.Invoke();
        });
    }

    /// <summary>The first free channel (a new one when none is free), routed to the sound or the music group.</summary>
    private Audio GetAvailableAudio(bool isSound)
    {
        if (listAvailableAud.Count == 0)
        {
            var source = AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            listAvailableAud.Add(new Audio(source));
        }
        var aud = listAvailableAud[0];
        listAvailableAud.RemoveAt(0);
        aud.Source.OutputAudioMixerGroup = audioMixerGroups[isSound ? 0 : 1];
        return aud;
    }

    private void PlayAud(Audio aud, AudioClip audioClip, bool loop, Action finish)
    {
        var source = aud.Source;
        source.Clip = audioClip;
        source.Loop = loop;
        if (source.IsPlaying) source.Stop();
        source.Play();
        aud.Finish = loop ? null : finish;
        aud.Remaining = audioClip.Length;
        if (IsHeld) HoldChannel(aud);
        else if (!loop) StartCompletionWait(aud);
    }

    /// <summary>A timer of what is left of the clip in game time, not a poll of the source.</summary>
    private void StartCompletionWait(Audio aud)
    {
        aud.Ends = Runtime.Current.Clock.Time + aud.Remaining;
        aud.Corou = StartRoutine(DelayCallMaster.WaitAndDoIE(aud.Remaining, aud.Finish));
    }

    /// <summary>Stops a channel and returns it to the back of the pool; its pending completion never runs.</summary>
    private void RemoveAudio(Audio audio)
    {
        audio.Source.Stop();
        audio.Source.Clip = null;
        audio.Source.OutputAudioMixerGroup = null;
        audio.Finish = null;
        audio.Held = false;
        if (audio.Corou != null)
        {
            StopRoutine(audio.Corou);
            audio.Corou = null;
        }
        listAvailableAud.Add(audio);
    }

    private void StopList(List<Audio> list)
    {
        foreach (var aud in list.ToArray()) RemoveAudio(aud);
        list.Clear();
    }

    private void StopByName(List<Audio> list, string? name)
    {
        if (name == null) return;
        foreach (var aud in list.Where(a => a.NameClip == name).ToList())
        {
            RemoveAudio(aud);
            list.Remove(aud);
        }
    }
}
