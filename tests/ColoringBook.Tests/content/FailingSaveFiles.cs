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

    /// <summary>A copy aside writes this many bytes and then finds the disk full.</summary>
    public int? DiskFullAfter { get; init; }

    /// <summary>Which files' writes find the disk full; none unless told.</summary>
    public Func<string, bool> FullFor { get; set; } = _ => false;

    public int Copies { get; private set; }

    public int Writes { get; private set; }

    protected override void CopyFile(string from, string to)
    {
        Copies++;
        if (RefuseAside) throw new UnauthorizedAccessException("Access to the folder is denied.");
        if (DiskFullAfter is not { } room)
        {
            base.CopyFile(from, to);
            return;
        }
        var bytes = File.ReadAllBytes(from);
        File.WriteAllBytes(to, bytes[..Math.Min(room, bytes.Length)]);
        throw new IOException("No space left on device");
    }

    public override void Write(string path, byte[] bytes)
    {
        Writes++;
        if (FullFor(path)) throw new IOException("No space left on device");
        base.Write(path, bytes);
    }

    public override void PauseBeforeRetry() => Pauses++;
}
