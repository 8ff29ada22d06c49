using Engine;

/// <summary>
/// Keeps one record type in one file of the application data folder. A save goes to a temporary file that
/// then replaces the old one, so an interrupted save leaves the old file whole. Whatever a file held is never
/// written over unless a copy was kept first: a file whose content is not a save is moved aside
/// (".broken-"), one that reads only with something skipped or mended is copied aside (".repaired-"), the
/// temporary file of an interrupted save that is loaded instead is moved aside (".leftover-"). When a copy
/// cannot be kept, or the file cannot be read at all, the file is not written for the rest of the run.
/// </summary>
public static class BinaryDataManager<T> where T : BinaryData, new()
{
    /// <summary>Reads that fail with an I/O error (a busy file, access refused for a moment) are tried this often in all.</summary>
    public const int ReadTries = 3;

    /// <summary>The file's name relative to the data folder, starting with a separator ("/coloringbook.brix").</summary>
    private static readonly RuntimeLocal<string> dataPathSlot = new(() => "");
    public static string dataPath { get => dataPathSlot.Value; set => dataPathSlot.Value = value; }

    /// <summary>The disk operations used; the progress store sets its own before the first load.</summary>
    internal static SaveFileAccess files = SaveFileAccess.Disk;

    private static string FilePath => Application.persistentDataPath + dataPath;

    /// <summary>A loaded record, and why its file must not be written this run (nothing when it may).</summary>
    public readonly record struct Loaded(T Record, string? ReadOnlyReason);

    /// <summary>The stored record; a default record (also written) when there is no usable file.</summary>
    public static T LoadData() => Load().Record;

    /// <summary>
    /// The stored record. A missing or damaged file gives the newest complete temporary file of an interrupted
    /// save instead, or else a fresh default record; what was there is kept aside first. Each outcome other
    /// than a whole file is reported in one log line.
    /// </summary>
    public static Loaded Load()
    {
        var path = FilePath;
        var file = SaveFileReading<T>.Read(path, files, ReadTries);
        if (file.Unreachable)
        {
            Log.Error($"Save file {path} could not be read after {ReadTries} tries ({file.Problem}); starting fresh without writing.");
            return new(Fresh(), $"the save file {path} could not be read");
        }
        var leftovers = files.Leftovers(path);
        if (file.Record != null)
        {
            Remove(leftovers);
            return file.Changes.Count == 0 ? new(file.Record, null) : KeepRepairedAside(path, file.Record, file.Changes);
        }
        var better = leftovers.Select(l => (Path: l, Reading: SaveFileReading<T>.Read(l, files, tries: 1)))
            .FirstOrDefault(l => l.Reading.Record != null);
        Remove(leftovers.Where(l => l != better.Path));
        if (better.Reading?.Record is { } recovered) return LoadLeftover(path, file, better.Path, recovered);
        return file.Missing ? new(SetupDefaultData(path), null) : ReplaceBroken(path, file.Problem);
    }

    /// <summary>Writes the record; a failure is logged and the file on disk stays as it was.</summary>
    public static void SaveData(T record) => SaveAt(FilePath, record);

    private static Loaded KeepRepairedAside(string path, T record, IReadOnlyList<string> changes)
    {
        var what = string.Join("; ", changes);
        try
        {
            var aside = files.CopyAside(path, "repaired");
            Log.Error($"Save file {path} was read with changes ({what}); the file as it was is kept as {aside}.");
            return new(record, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {path} was read with changes ({what}) but could not be kept aside ({e.Message}); "
                      + "it will not be written this run.");
            return new(record, $"the save file {path} could not be kept aside");
        }
    }

    private static Loaded ReplaceBroken(string path, string reason)
    {
        string aside;
        try
        {
            aside = files.MoveAside(path, path, "broken");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over a file that could not be moved away would lose it; start fresh in memory only.
            Log.Error($"Save file {path} could not be read ({reason}) nor kept aside ({e.Message}); starting fresh without writing.");
            return new(Fresh(), $"the unreadable save file {path} could not be kept aside");
        }
        Log.Error($"Save file {path} could not be read ({reason}); it was kept as {aside} and a fresh one was started.");
        return new(SetupDefaultData(path), null);
    }

    /// <summary>
    /// The leftover is the better copy: the damaged file (if any) and the leftover are both moved aside, and the
    /// leftover's record is written as the save at once, as a fresh record would be.
    /// </summary>
    private static Loaded LoadLeftover(string path, SaveFileReading<T> file, string leftover, T record)
    {
        var what = file.Missing ? $"Save file {path} was missing" : $"Save file {path} could not be read ({file.Problem})";
        try
        {
            var broken = file.Missing ? "" : $"; it was kept as {files.MoveAside(path, path, "broken")}";
            var kept = files.MoveAside(leftover, path, "leftover");
            Log.Error($"{what}{broken}; the unfinished save {leftover} was loaded instead and kept as {kept}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what}; the unfinished save {leftover} was loaded instead, but the files could not be kept aside "
                      + $"({e.Message}); starting without writing.");
            return new(record, $"the save files of {path} could not be kept aside");
        }
        SaveAt(path, record);
        return new(record, null);
    }

    /// <summary>Temporary files of interrupted saves that were not loaded; one that cannot be removed now goes at a later start.</summary>
    private static void Remove(IEnumerable<string> leftovers)
    {
        var removed = new List<string>();
        foreach (var leftover in leftovers)
        {
            try
            {
                files.Delete(leftover);
                removed.Add(leftover);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (removed.Count > 0) Log.Info($"Removed the unfinished saves {string.Join(", ", removed)}.");
    }

    private static T Fresh()
    {
        var record = new T();
        record.SetupDefault();
        return record;
    }

    private static T SetupDefaultData(string path)
    {
        var record = Fresh();
        SaveAt(path, record);
        return record;
    }

    private static void SaveAt(string path, T record)
    {
        try
        {
            files.Write(path, BinaryRecordCodec<T>.Encode(record));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save {path}: {e.Message}");
        }
    }
}
