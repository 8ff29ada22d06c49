namespace ColoringBook.Content;

/// <summary>The repairs a record tree makes after reading, each noted with the member's path in the text.</summary>
internal static class ReadRepairs
{
    /// <summary>The value, or <paramref name="empty"/> in place of a null.</summary>
    public static TValue OrEmpty<TValue>(TValue? value, TValue empty, string path, List<string> repairs) where TValue : class
    {
        if (value != null) return value;
        repairs.Add($"{path} was null and is now empty");
        return empty;
    }

    /// <summary>
    /// The list without its null entries (an empty one in place of a null); each kept entry is mended by
    /// <paramref name="repairEntry"/>.
    /// </summary>
    public static List<TEntry> Entries<TEntry>(List<TEntry>? list, string path, List<string> repairs,
        Action<TEntry, string>? repairEntry = null) where TEntry : class
    {
        if (list == null)
        {
            repairs.Add($"{path} was null and is now empty");
            return new();
        }
        var kept = new List<TEntry>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry == null)
            {
                repairs.Add($"null entry {path}[{i}] was dropped");
                continue;
            }
            repairEntry?.Invoke(entry, $"{path}[{i}]");
            kept.Add(entry);
        }
        return kept;
    }
}
