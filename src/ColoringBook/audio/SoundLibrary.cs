using System.Collections.Concurrent;
using Engine;

namespace ColoringBook.Audio;

/// <summary>
/// The game's clips by name, read from <c>Resources/Sounds/NAME.qoa</c> (made by tools/SoundAuthoring; a WAV file
/// of the same name, <c>NAME.wav</c>, takes its place when present). Effects are decoded whole on a worker, which
/// <see cref="Prewarm"/> starts at set-up: asking for an effect never waits, and one that is not decoded yet is
/// a clip that plays nothing until it is. Music is streamed: its clip holds the file's bytes and each voice decodes
/// as it plays. A clip that is missing or unreadable is logged once and never plays.
/// </summary>
public static class SoundLibrary
{
    public const string Folder = "Sounds";

    /// <summary>File endings looked for, in order of preference: a recording replaces the made clip.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".wav", ".qoa"];

    public static readonly IReadOnlyList<string> EffectNames =
    [
        "buttonClick", "notice", "success_1", "success_2", "success_3", "ting", "popUp", "pencil", "win",
        "howling", "pelaHowling", "hooray", "pelaHooray", "happyVoice_1", "happyVoice_2", "happyVoice_3", "beautifulVoice", "nope",
    ];

    public static readonly IReadOnlyList<string> MusicNames = ["music_home", "music_gameplay_1", "music_gameplay_2", "music_gameplay_3"];

    public static readonly IReadOnlyList<string> AllNames = [.. EffectNames, .. MusicNames];

    private static readonly RuntimeLocal<Library?> librarySlot = new();

    /// <summary>Starts decoding every effect on a worker, if that has not started yet in this runtime.</summary>
    public static Task Prewarm() => Current.Decoding;

    /// <summary>Done when every effect of this runtime is decoded (or has failed); starts the decoding if needed.</summary>
    public static Task WhenDecoded => Current.Decoding;

    /// <summary>The clip of an effect: at once, ready or not. An unknown name gives a clip that never plays.</summary>
    public static AudioClip Effect(string name) => Current.Effect(name);

    /// <summary>The streamed clip of a music track, opened now if the worker has not opened it yet.</summary>
    public static AudioClip Music(string name) => Current.Music(name);

    /// <summary>A clip decoded whole, now (tools and the gallery); nothing, with an error line, when it cannot be read.</summary>
    public static AudioClip? LoadClip(ResourceStore resources, string name) => Open(resources, name, streamed: false);

    private static Library Current
    {
        get
        {
            if (librarySlot.Value is { } made) return made;
            var library = new Library(Runtime.Current.Resources);
            librarySlot.Value = library;
            return library;
        }
    }

    /// <summary>
    /// The clip of a sound file, decoded whole or streamed. A file already opened in this process (by another
    /// runtime, as parallel tests make them) is not read or decoded again: its clip is shared, since a clip never
    /// changes. A problem is logged once per runtime and gives nothing.
    /// </summary>
    private static AudioClip? Open(ResourceStore resources, string name, bool streamed)
    {
        foreach (var extension in Extensions)
        {
            var file = $"Resources/{Folder}/{name}{extension}";
            string? path;
            FileInfo info;
            try
            {
                path = resources.ResolveFile($"{Folder}/{name}{extension}");
                if (path == null) continue;
                info = new FileInfo(path);
                _ = info.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.ErrorOnce($"Sound '{name}' cannot be played: {file} could not be read ({e.Message}).");
                return null;
            }
            var key = (path, info.Length, info.LastWriteTimeUtc, streamed);
            var (clip, problem) = opened.GetOrAdd(key, _ => new(() => Decode(path, name, file, streamed))).Value;
            if (problem != null) Log.ErrorOnce(problem);
            return clip;
        }
        Log.ErrorOnce($"Sound '{name}' cannot be played: there is no Resources/{Folder}/{name}{Extensions[^1]}.");
        return null;
    }

    private static (AudioClip?, string?) Decode(string path, string name, string file, bool streamed)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return (streamed ? AudioClip.Streamed(name, bytes) : AudioFiles.LoadClip(bytes, name), null);
        }
        catch (InvalidDataException e)
        {
            return (null, $"Sound '{name}' cannot be played: {file} is unreadable. {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"Sound '{name}' cannot be played: {file} could not be read ({e.Message}).");
        }
    }

    /// <summary>Every sound file opened in this process, by path, size, time written and form.</summary>
    private static readonly ConcurrentDictionary<(string, long, DateTime, bool), Lazy<(AudioClip?, string?)>> opened = new();

    /// <summary>One runtime's clips.</summary>
    private sealed class Library
    {
        private readonly ResourceStore resources;
        private readonly Dictionary<string, TaskCompletionSource<AudioClip?>> pending = new(StringComparer.Ordinal);
        private readonly Dictionary<string, AudioClip> effects = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Lazy<AudioClip>> music = new(StringComparer.Ordinal);

        public Library(ResourceStore resources)
        {
            this.resources = resources;
            foreach (var name in EffectNames)
            {
                var made = new TaskCompletionSource<AudioClip?>(TaskCreationOptions.RunContinuationsAsynchronously);
                pending[name] = made;
                effects[name] = AudioClip.Deferred(name, made.Task);
            }
            foreach (var name in MusicNames)
                music[name] = new Lazy<AudioClip>(() => OpenMusic(name), LazyThreadSafetyMode.ExecutionAndPublication);
            // Each effect is ready as soon as it is decoded, in the order the game is likely to want them;
            // the music files are read after, so that opening a track later costs no disk read.
            Decoding = Task.Run(() =>
            {
                foreach (var name in EffectNames)
                {
                    try { pending[name].SetResult(LoadClip(resources, name)); }
                    catch (Exception e)
                    {
                        // Whatever goes wrong, the clip must stop loading, or it would wait for ever.
                        Log.ErrorOnce($"Sound '{name}' cannot be played: decoding it failed. {e.Message}");
                        pending[name].TrySetResult(null);
                    }
                }
                foreach (var track in music.Values) _ = track.Value;
            });
        }

        public Task Decoding { get; }

        public AudioClip Effect(string name)
        {
            if (effects.TryGetValue(name, out var clip)) return clip;
            Log.ErrorOnce($"Sound '{name}' cannot be played: the game has no such sound.");
            return AudioClip.Deferred(name, Task.FromResult<AudioClip?>(null));
        }

        public AudioClip Music(string name)
        {
            if (music.TryGetValue(name, out var track)) return track.Value;
            Log.ErrorOnce($"Music '{name}' cannot be played: the game has no such track.");
            return AudioClip.Deferred(name, Task.FromResult<AudioClip?>(null));
        }

        private AudioClip OpenMusic(string name) =>
            Open(resources, name, streamed: true) ?? AudioClip.Deferred(name, Task.FromResult<AudioClip?>(null));
    }
}
