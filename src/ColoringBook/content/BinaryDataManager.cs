using Engine;

namespace ColoringBook.Content;

/// <summary>
/// Keeps one record type in one file of the application data folder. A save goes to a temporary file that
/// then replaces the old one, so an interrupted save leaves the old file whole. Whatever a file held is never
/// written over unless a copy was kept first: a file whose content is not a save is moved aside
/// (".broken-"), one that reads only with something skipped or mended is copied aside (".repaired-"), the
/// temporary file of an interrupted save that is loaded instead is moved aside (".leftover-"). When a copy
/// cannot be kept, or the file cannot be read at all, nothing writes the file until the next load.
/// </summary>
public static class BinaryDataManager<T> where T : BinaryData, new()
{
    /// <summary>Reads that fail with an I/O error (a busy file, access refused for a moment) are tried this often in all.</summary>
    public const int ReadTries = 3;

    private static readonly RuntimeLocal<string> dataPathSlot = new(() => "");
    private static readonly RuntimeLocal<SaveFileAccess> filesSlot = new(() => SaveFileAccess.Disk);
    private static readonly RuntimeLocal<string?> lockedSlot = new();
    private static readonly RuntimeLocal<bool> lockToldSlot = new();

    /// <summary>The file's name relative to the data folder, starting with a separator ("/coloringbook.brix").</summary>
    public static string dataPath { get => dataPathSlot.Value; set => dataPathSlot.Value = value; }

    /// <summary>The disk operations used; the progress store sets its own before the first load.</summary>
    internal static SaveFileAccess files { get => filesSlot.Value; set => filesSlot.Value = value; }

    /// <summary>
    /// Why the last load left the file locked against writing (it holds what could be neither read nor kept
    /// aside); nothing when saves may write it.
    /// </summary>
    public static string? WriteLockReason
    {
        get => lockedSlot.Value;
        private set
        {
            lockedSlot.Value = value;
            lockToldSlot.Value = false;
        }
    }

    private static string FilePath => Application.persistentDataPath + dataPath;

    /// <summary>
    /// The stored record. A missing or damaged file gives the newest complete temporary file of an interrupted
    /// save instead, or else a fresh default record (also written); what was there is kept aside first. Each
    /// outcome other than a whole file is reported in one log line. Decides anew whether saves may write the file.
    /// With <paramref name="createMissing"/> false a missing file gives the default record without writing one.
    /// </summary>
    public static T LoadData(bool createMissing = true)
    {
        var path = FilePath;
        var access = files;
        WriteLockReason = null;
        var file = SaveFileReading<T>.Read(path, access, ReadTries);
        if (file.Unreachable)
        {
            Log.Error($"Save file {path} could not be read after {ReadTries} tries ({file.Problem}); starting fresh without writing.");
            return Locked(Fresh(), $"the save file {path} could not be read");
        }
        var leftovers = access.Leftovers(path);
        if (file.Record != null)
        {
            Remove(access, leftovers);
            return file.Changes.Count == 0 ? file.Record : KeepRepairedAside(access, path, file.Record, file.Changes);
        }

        // The real file holds nothing usable: the newest complete leftover is the better copy. Leftovers that
        // could not be read for the moment are left for a later start.
        (string Path, T Record)? better = null;
        string? outOfReach = null;
        var useless = new List<string>();
        foreach (var leftover in leftovers)
        {
            if (better != null)
            {
                useless.Add(leftover);
                continue;
            }
            var reading = SaveFileReading<T>.Read(leftover, access, ReadTries);
            if (reading.Record != null) better = (leftover, reading.Record);
            else if (reading.Unreachable) outOfReach ??= leftover;
            else useless.Add(leftover);
        }
        Remove(access, useless);
        if (better is { } found) return LoadLeftover(access, path, file, found.Path, found.Record);
        if (outOfReach != null)
        {
            // It may be the only copy of the progress: leave everything as it is until a start that can read it.
            var what = file.Missing ? "was missing" : $"could not be read ({file.Problem})";
            Log.Error($"Save file {path} {what} and the unfinished save {outOfReach} could not be read; starting fresh without writing.");
            return Locked(Fresh(), $"the unfinished save {outOfReach} could not be read");
        }
        if (file.Missing) return createMissing ? SetupDefaultData(path) : Fresh();
        return ReplaceBroken(access, path, file.Problem);
    }

    /// <summary>
    /// Writes the record; a failure is logged and the file on disk stays as it was. While the last load left the
    /// file locked, nothing is written and the first attempt says so.
    /// </summary>
    public static void SaveData(T record)
    {
        if (WriteTarget() is { } target) SaveAt(target.Path, record);
    }

    /// <summary>
    /// Where a save made off the main thread writes, taken on the main thread; nothing while the last load left the
    /// file locked, and the first refusal says so.
    /// </summary>
    internal static (string Path, SaveFileAccess Files)? WriteTarget()
    {
        if (WriteLockReason is { } reason)
        {
            if (!lockToldSlot.Value) Log.Info($"Not saved this run: {reason}.");
            lockToldSlot.Value = true;
            return null;
        }
        return (FilePath, files);
    }

    /// <summary>
    /// Writes the record at a target from <see cref="WriteTarget"/>; touches no state of the runtime, so it may run on
    /// any thread. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the write fails,
    /// which leaves the file as it was.
    /// </summary>
    internal static void WriteAt((string Path, SaveFileAccess Files) target, T record) =>
        target.Files.Write(target.Path, BinaryRecordCodec<T>.Encode(record));

    private static T KeepRepairedAside(SaveFileAccess access, string path, T record, IReadOnlyList<string> changes)
    {
        var what = string.Join("; ", changes);
        try
        {
            var aside = access.CopyAside(path, "repaired");
            Log.Error($"Save file {path} was read with changes ({what}); the file as it was is kept as {aside}.");
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {path} was read with changes ({what}) but could not be kept aside ({e.Message}); "
                      + "it will not be written this run.");
            return Locked(record, $"the save file {path} could not be kept aside");
        }
    }

    private static T ReplaceBroken(SaveFileAccess access, string path, string reason)
    {
        string aside;
        try
        {
            aside = access.MoveAside(path, path, "broken");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over a file that could not be moved away would lose it; start fresh in memory only.
            Log.Error($"Save file {path} could not be read ({reason}) nor kept aside ({e.Message}); starting fresh without writing.");
            return Locked(Fresh(), $"the unreadable save file {path} could not be kept aside");
        }
        Log.Error($"Save file {path} could not be read ({reason}); it was kept as {aside} and a fresh one was started.");
        return SetupDefaultData(path);
    }

    /// <summary>
    /// The leftover is the better copy: the damaged file (if any) and the leftover are both moved aside, and the
    /// leftover's record is written as the save at once, as a fresh record would be.
    /// </summary>
    private static T LoadLeftover(SaveFileAccess access, string path, SaveFileReading<T> file, string leftover, T record)
    {
        var what = file.Missing ? $"Save file {path} was missing" : $"Save file {path} could not be read ({file.Problem})";
        try
        {
            var broken = file.Missing ? "" : $"; it was kept as {access.MoveAside(path, path, "broken")}";
            var kept = access.MoveAside(leftover, path, "leftover");
            Log.Error($"{what}{broken}; the unfinished save {leftover} was loaded instead and kept as {kept}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what}; the unfinished save {leftover} was loaded instead, but the files could not be kept aside "
                      + $"({e.Message}); starting without writing.");
            return Locked(record, $"the save files of {path} could not be kept aside");
        }
        SaveAt(path, record);
        return record;
    }

    /// <summary>Temporary files of interrupted saves that were not loaded; one that cannot be removed now goes at a later start.</summary>
    private static void Remove(SaveFileAccess access, IEnumerable<string> leftovers)
    {
        var removed = new List<string>();
        foreach (var leftover in leftovers)
        {
            try
            {
                access.Delete(leftover);
                removed.Add(leftover);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (removed.Count > 0) Log.Info($"Removed the unfinished saves {string.Join(", ", removed)}.");
    }

    private static T Locked(T record, string reason)
    {
        WriteLockReason = reason;
        return record;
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
