using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The persistent key-value store: ints, floats and strings by key, kept in a JSON file that is
/// written atomically (a temporary file moved over the old one) on every <see cref="Save"/>.
/// A damaged file is set aside and an empty store used.
/// </summary>
public sealed class KeyValueStore
{
    private readonly string path;
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are separate entries.
    /// </summary>
    private readonly Dictionary<string, JsonNode?> values = new(StringComparer.Ordinal);

    public KeyValueStore(string path)
    {
        this.path = path;
        Read();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// A missing key, a JSON null or a value that is not an int gives the fallback, so a stored 2.5
    /// does not get rounded.
    /// </summary>
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out int i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out float f) ? f : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : fallback;

    public void SetInt(string key, int value) { values[key] = JsonValue.Create(value); Save(); }
    /// <summary>Keeps a finite number; a NaN or an infinity, which the file cannot hold, is refused with one line.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.ErrorOnce($"Setting {key} was not changed: {value} is not a number the settings file can keep.");
            return;
        }
        values[key] = JsonValue.Create(value);
        Save();
    }
    public void SetString(string key, string value) { values[key] = JsonValue.Create(value); Save(); }
    public void DeleteKey(string key) { if (values.Remove(key)) Save(); }

    /// <summary>
    /// Writes the store; false when the disk refused (full, read-only). The values stay in memory for this run and go
    /// into the file with the next save that succeeds; the first failure is logged, the rest are not, so a full disk
    /// never stops what the game was doing when it changed a setting.
    /// </summary>
    public bool Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values) obj[k] = v?.DeepClone();
        try
        {
            AtomicFile.WriteAllText(path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorOnce($"Settings could not be written to {Path.GetFileName(path)} ({e.Message}); they are kept for this run.");
            return false;
        }
    }

    private void Read()
    {
        // No file yet, as on a first run, simply means an empty store.
        if (!File.Exists(path)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject obj)
            {
                foreach (var (k, v) in obj) values[k] = v?.DeepClone();
                return;
            }
        }
        catch (JsonException) { }
        catch (IOException) { }
        // Reached on malformed or empty text, on an IOException, and on valid JSON whose root is
        // not an object, such as [1]. Renaming the file keeps the next Save from overwriting its
        // content.
        var aside = AtomicFile.SetAside(path);
        Log.Error($"Settings file could not be read; kept as {aside}");
    }
}

/// <summary>Static view of the running engine's key-value store.</summary>
public static class PlayerPrefs
{
    private static KeyValueStore Store => Runtime.Current.App.Prefs;
    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static bool Save() => Store.Save();
}
