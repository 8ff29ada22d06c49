using Engine;

namespace ColoringBook.Audio;

/// <summary>
/// The game's clips by name, read from <c>Resources/Sounds/NAME.qoa</c> (made by tools/SoundAuthoring).
/// Effects are decoded whole; music is opened as a stream, so a track is never held as PCM.
/// A clip that is missing or unreadable gives nothing and an error line.
/// </summary>
public static class SoundLibrary
{
    public const string Folder = "Sounds";
    public const string Extension = ".qoa";

    public static readonly IReadOnlyList<string> EffectNames =
    [
        "buttonClick", "notice", "success_1", "success_2", "success_3", "ting", "popUp", "pencil", "win",
        "howling", "pelaHowling", "hooray", "pelaHooray", "happyVoice_1", "happyVoice_2", "happyVoice_3", "beautifulVoice",
    ];

    public static readonly IReadOnlyList<string> MusicNames = ["music_home", "music_gameplay_1", "music_gameplay_2", "music_gameplay_3"];

    public static readonly IReadOnlyList<string> AllNames = [.. EffectNames, .. MusicNames];

    public static AudioClip? LoadClip(ResourceStore resources, string name)
    {
        var bytes = Read(resources, name);
        if (bytes == null) return null;
        try { return AudioFiles.LoadClip(bytes, name); }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public static IAudioSampleSource? OpenStream(ResourceStore resources, string name)
    {
        var bytes = Read(resources, name);
        if (bytes == null) return null;
        try { return AudioFiles.Open(bytes, name); }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private static byte[]? Read(ResourceStore resources, string name)
    {
        var file = $"{Folder}/{name}{Extension}";
        try
        {
            var bytes = resources.LoadBytes(file);
            if (bytes == null) Log.Error($"Sound '{name}' is missing: there is no Resources/{file}.");
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sound '{name}' could not be read: {e.Message}");
            return null;
        }
    }
}
