namespace Engine;

/// <summary>
/// One running game per data folder: an exclusive lock on the file <see cref="FileName"/> in the folder, held for as
/// long as this object lives. It is an OS file lock (an advisory flock on Linux), so the system drops it when the
/// process ends in any way, a kill included; the file left behind locks nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    // The errors a refused exclusive open reports: EWOULDBLOCK from flock on Linux, a sharing violation on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream file;

    private DataFolderLock(FileStream file) { this.file = file; }

    /// <summary>
    /// Takes the folder's lock, creating the folder and the lock file when they are missing; null when another
    /// process holds it (then nothing in the folder was changed). Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder or its lock file cannot be created or opened.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // OpenOrCreate neither truncates nor writes: a refused open leaves the file as it was.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            return null;
        }
    }

    public void Dispose() => file.Dispose();
}
