using Engine;

/// <summary>
/// Keeps one record type in one file of the application data folder. A save goes to a temporary file
/// that then replaces the old one, so an interrupted save leaves the old file whole. A file that cannot
/// be read is kept aside under a new name and a fresh default record takes its place.
/// </summary>
public static class BinaryDataManager<T> where T : BinaryData, new()
{
    /// <summary>The file's name relative to the data folder, starting with a separator ("/coloringbook.brix").</summary>
    private static readonly RuntimeLocal<string> dataPathSlot = new(() => "");
    public static string dataPath { get => dataPathSlot.Value; set => dataPathSlot.Value = value; }

    private static string FilePath => Application.persistentDataPath + dataPath;

    /// <summary>The stored record; a default record (also written) when there is no file or it is unreadable.</summary>
    public static T LoadData()
    {
        var path = FilePath;
        if (!File.Exists(path)) return SetupDefaultData(path);
        try
        {
            return BinaryRecordCodec<T>.Decode(File.ReadAllBytes(path));
        }
        catch (UnreadableSaveException e) { return ReplaceUnreadable(path, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ReplaceUnreadable(path, e.Message); }
    }

    /// <summary>Writes the record; a failure is logged and the file on disk stays as it was.</summary>
    public static void SaveData(T record) => SaveAt(FilePath, record);

    /// <summary>
    /// For a file whose record was read but whose content is unusable: keeps it aside, logs where, and
    /// returns a fresh default record, also written.
    /// </summary>
    public static T ReplaceUnreadable(string reason) => ReplaceUnreadable(FilePath, reason);

    private static T ReplaceUnreadable(string path, string reason)
    {
        string aside;
        try
        {
            aside = AtomicFile.SetAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over a file that could not be moved away would lose it; start fresh in memory only.
            Log.Error($"Save file {path} could not be read ({reason}) nor kept aside ({e.Message}); starting fresh without writing.");
            var fresh = new T();
            fresh.SetupDefault();
            return fresh;
        }
        Log.Error($"Save file {path} could not be read ({reason}); it was kept as {aside} and a fresh one was started.");
        return SetupDefaultData(path);
    }

    private static T SetupDefaultData(string path)
    {
        var record = new T();
        record.SetupDefault();
        SaveAt(path, record);
        return record;
    }

    private static void SaveAt(string path, T record)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, BinaryRecordCodec<T>.Encode(record));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save {path}: {e.Message}");
        }
    }
}
