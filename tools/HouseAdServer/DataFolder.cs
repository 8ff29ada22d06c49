using HouseAdServer.Records;

namespace HouseAdServer;

/// <summary>The server's data folder, which holds device records and push tokens and so is open to the server's user only.</summary>
public static class DataFolder
{
    /// <summary>
    /// Makes the folder, or tightens one that a server made before (it holds the database or the record files) or
    /// that is empty. Any other folder open to other users is refused rather than changed: it may be shared on purpose.
    /// </summary>
    public static string Make(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (!Directory.Exists(full)) return PrivateFile.CreateFolder(full);
            if (PrivateFile.IsPrivateFolder(full)) return full;
            if (!IsServers(full))
                throw new ServerStartException($"the data folder '{path}' is open to other users and holds other files; "
                    + $"use a folder of its own, or chmod 700 it", null);
            PrivateFile.KeepFolderPrivate(full);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ServerStartException($"the data folder '{path}' cannot be made: {e.Message}", e);
        }
    }

    private static bool IsServers(string folder) =>
        !Directory.EnumerateFileSystemEntries(folder).Any()
        || File.Exists(Path.Combine(folder, SqliteDatabase.FileName))
        || File.Exists(Path.Combine(folder, FileCopies.DevicesFile));
}
