using Engine;

namespace ColoringBook.Content;

/// <summary>
/// The disk operations of the save file, in one place so that tests can make one of them fail (a busy file,
/// a folder that refuses a rename) and run the retries without waiting.
/// </summary>
internal class SaveFileAccess
{
    public static readonly SaveFileAccess Disk = new();

    /// <summary>How long a failed read waits before the next try; short, as the game waits on it.</summary>
    public static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(100);

    public virtual bool Exists(string path) => File.Exists(path);

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public virtual void Write(string path, byte[] bytes) => AtomicFile.WriteAllBytes(path, bytes);

    /// <summary>Moves <paramref name="file"/> to an aside name of <paramref name="savePath"/>; returns the new name.</summary>
    public virtual string MoveAside(string file, string savePath, string kind)
    {
        var aside = AtomicFile.AsideName(savePath, kind);
        File.Move(file, aside);
        return aside;
    }

    /// <summary>
    /// Copies <paramref name="path"/> byte for byte to <see cref="AtomicFile.AsideName"/>; returns the copy's name. A copy
    /// cut short (a full disk) is removed, so no file under a kept-aside name is ever less than the whole file.
    /// </summary>
    public string CopyAside(string path, string kind)
    {
        var aside = AtomicFile.AsideName(path, kind);
        try
        {
            CopyFile(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(aside); }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            throw;
        }
        return aside;
    }

    /// <summary>Copies one file to a new name; may leave part of the copy behind when it fails.</summary>
    protected virtual void CopyFile(string from, string to) => File.Copy(from, to);

    public virtual IReadOnlyList<string> Leftovers(string path) => AtomicFile.Leftovers(path);

    public virtual void Delete(string path) => File.Delete(path);

    public virtual void PauseBeforeRetry() => Thread.Sleep(RetryPause);
}
