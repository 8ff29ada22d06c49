using Engine;

namespace ColoringBook.App;

/// <summary>How many full-screen ads a grown-up allows.</summary>
public enum AdsChoice
{
    /// <summary>As the game ships them.</summary>
    AsShipped = 0,
    /// <summary>None in the first minutes of a run, then at most one every few minutes of play.</summary>
    Fewer = 1,
    /// <summary>No full-screen ad, no banner, nothing sent to the house-ad server; rewarded offers unlock without a video.</summary>
    None = 2,
}

/// <summary>
/// What the grown-ups' corner decides, kept in the persistent key-value store and applied at once: every part of the
/// game reads it from here and hears <see cref="Changed"/>. A stored value the game does not know (a newer game's, a
/// hand-edited file's) falls back to its default with one log line; nothing here throws.
/// </summary>
public static class GrownUpSettings
{
    public const string AdsKey = "grownups_ads";
    public const string UnlockAllKey = "grownups_unlock_all";
    public const string MusicVolumeKey = "grownups_music_volume";
    public const string SoundVolumeKey = "grownups_sound_volume";
    public const string MutedKey = "grownups_muted";
    public const string ShareNothingKey = "grownups_share_nothing";
    public const string EasyColoringKey = "grownups_easy_coloring";
    public const string KeepPicturesKey = "grownups_keep_pictures";

    private static readonly RuntimeLocal<Action?> changedSlot = new();

    /// <summary>Raised on the main thread after any setting changed; listeners read the new values from here.</summary>
    public static event Action? Changed
    {
        add => changedSlot.Value += value;
        remove => changedSlot.Value -= value;
    }

    public static AdsChoice Ads
    {
        get => (AdsChoice)Int(AdsKey, (int)AdsChoice.AsShipped, (int)AdsChoice.AsShipped, (int)AdsChoice.None);
        set => Set(AdsKey, (int)value);
    }

    public static bool UnlockAll { get => Flag(UnlockAllKey, false); set => Set(UnlockAllKey, value ? 1 : 0); }

    /// <summary>0 to 1.</summary>
    public static float MusicVolume { get => Volume(MusicVolumeKey); set => SetVolume(MusicVolumeKey, value); }

    /// <summary>0 to 1.</summary>
    public static float SoundVolume { get => Volume(SoundVolumeKey); set => SetVolume(SoundVolumeKey, value); }

    public static bool Muted { get => Flag(MutedKey, false); set => Set(MutedKey, value ? 1 : 0); }

    /// <summary>House-ad posts carry no lasting device id, push token or place, and nothing else leaves the machine.</summary>
    public static bool ShareNothing { get => Flag(ShareNothingKey, false); set => Set(ShareNothingKey, value ? 1 : 0); }

    /// <summary>One tap fills the region the page shows with the chosen color.</summary>
    public static bool EasyColoring { get => Flag(EasyColoringKey, false); set => Set(EasyColoringKey, value ? 1 : 0); }

    /// <summary>Each finished picture is also written as a PNG to the user's pictures folder.</summary>
    public static bool KeepPictures { get => Flag(KeepPicturesKey, true); set => Set(KeepPicturesKey, value ? 1 : 0); }

    private static bool Flag(string key, bool fallback) => Int(key, fallback ? 1 : 0, 0, 1) == 1;

    /// <summary>The stored whole number, or <paramref name="fallback"/> (with one line) when it is not one in range.</summary>
    private static int Int(string key, int fallback, int min, int max)
    {
        if (!PlayerPrefs.HasKey(key)) return fallback;
        int value = PlayerPrefs.GetInt(key, int.MinValue);
        if (value >= min && value <= max) return value;
        Log.ErrorOnce($"The grown-ups' setting {key} holds a value this game does not know; it is taken as its default.");
        return fallback;
    }

    private static float Volume(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return 1f;
        float value = PlayerPrefs.GetFloat(key, float.NaN);
        if (float.IsFinite(value) && value is >= 0f and <= 1f) return value;
        Log.ErrorOnce($"The grown-ups' setting {key} holds a value this game does not know; it is taken as full volume.");
        return 1f;
    }

    private static void SetVolume(string key, float value)
    {
        if (!float.IsFinite(value)) return;
        float clamped = Math.Clamp(value, 0f, 1f);
        if (Volume(key) == clamped) return;
        PlayerPrefs.SetFloat(key, clamped);
        Raise();
    }

    private static void Set(string key, int value)
    {
        if (PlayerPrefs.HasKey(key) && PlayerPrefs.GetInt(key, int.MinValue) == value) return;
        PlayerPrefs.SetInt(key, value);
        Raise();
    }

    private static void Raise()
    {
        if (changedSlot.Value is not { } changed) return;
        foreach (var listener in changed.GetInvocationList())
            Runtime.GuardCall(listener.Target, "A grown-ups' setting listener", () => ((Action)listener)());
    }
}
