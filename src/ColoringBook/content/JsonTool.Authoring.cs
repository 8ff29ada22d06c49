using Engine;

namespace ColoringBook.Content;

public static partial class JsonTool
{
    private static string ResourcesFolder => Path.Combine(ContentFolder.Root, "Resources");

    /// <summary>Writes the JSON of <paramref name="value"/> to Resources/<paramref name="path"/>.json, replacing it.</summary>
    public static void SaveJson(string path, object? value) => SaveJson(path, SerializeObject(value));

    /// <summary>Creates (or replaces) Resources/<paramref name="path"/>.json holding <paramref name="text"/>.</summary>
    public static void CreateJsonFile(string path, string text) => SaveJson(path, text);

    /// <summary>Creates Resources/<paramref name="path"/>.json with a new <typeparamref name="T"/> unless the file exists.</summary>
    public static void CreateJsonFile<T>(string path) where T : new()
    {
        var file = ContentFolder.Resolve(ResourcesFolder, path, ".json");
        if (file == null || File.Exists(file)) return;
        SaveJson(path, SerializeObject(new T()));
    }

    /// <summary>The text of Resources/<paramref name="path"/>.json; nothing when it is missing or outside.</summary>
    public static string? LoadJson(string path)
    {
        var file = ContentFolder.Resolve(ResourcesFolder, path, ".json");
        return file != null && File.Exists(file) ? File.ReadAllText(file) : null;
    }

    /// <summary>Resources/<paramref name="path"/>.json read as <typeparamref name="T"/>; nothing when there is no such file.</summary>
    public static T? LoadJson<T>(string path)
    {
        var text = LoadJson(path);
        return text == null ? default : DeserializeObject<T>(text);
    }

    private static void SaveJson(string path, string text)
    {
        var file = ContentFolder.Resolve(ResourcesFolder, path, ".json");
        if (file != null) WriteFile(file, text);
    }

    /// <summary>Replaces the file in one step; a failure is logged.</summary>
    internal static void WriteFile(string file, string text)
    {
        try
        {
            AtomicFile.WriteAllText(file, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {file}: {e.Message}");
        }
    }
}
