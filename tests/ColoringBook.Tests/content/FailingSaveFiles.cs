namespace ColoringBook.Tests.Content;

/// <summary>The save file's disk operations with chosen failures: reads that fail some times, a folder that refuses new names.</summary>
internal sealed class FailingSaveFiles : SaveFileAccess
{
    /// <summary>How many reads of the save file fail before one succeeds.</summary>
    public int ReadFailures { get; init; }

    public Func<Exception> ReadError { get; init; } = () => new IOException("The file is in use.");

    /// <summary>Which files the failing reads are of; all of them unless told.</summary>
    public Func<string, bool> ReadFailsFor { get; init; } = _ => true;

    /// <summary>Moving or copying a file aside fails, as in a folder that takes no new names.</summary>
    public bool RefuseAside { get; init; }

    public int Reads { get; private set; }
    public int Pauses { get; private set; }

    public override byte[] ReadAllBytes(string path)
    {
        if (ReadFailsFor(path) && Reads++ < ReadFailures) throw ReadError();
        return base.ReadAllBytes(path);
    }

    public override string MoveAside(string file, string savePath, string kind) =>
        RefuseAside ? throw new UnauthorizedAccessException("Access to the folder is denied.") : base.MoveAside(file, savePath, kind);

    public override string CopyAside(string path, string kind) =>
        RefuseAside ? throw new UnauthorizedAccessException("Access to the folder is denied.") : base.CopyAside(path, kind);

    public override void PauseBeforeRetry() => Pauses++;
}
