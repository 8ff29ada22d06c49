namespace ColoringBook.Content;

/// <summary>
/// The second JSON tool: the same text conversions as <see cref="JsonTool"/>, and a file writer whose
/// path is taken relative to the content folder itself (it starts with a separator, e.g. "/Resources/x").
/// </summary>
public static class JsonMaster
{
    public static string FormatJson(string text) => JsonTool.FormatJson(text);

    public static string SerializeObject(object? value) => JsonTool.SerializeObject(value);

    public static T? DeserializeObject<T>(string text) => JsonTool.DeserializeObject<T>(text);

    /// <summary>Creates or replaces content folder + <paramref name="path"/> + ".json" holding <paramref name="text"/>.</summary>
    public static void CreateJsonFile(string path, string text)
    {
        var file = ContentFolder.Resolve(ContentFolder.Root, path, ".json");
        if (file != null) JsonTool.WriteFile(file, text);
    }
}
