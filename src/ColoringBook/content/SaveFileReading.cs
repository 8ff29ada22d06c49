namespace ColoringBook.Content;

/// <summary>
/// What one file gave when read as a save: the record and what reading it skipped or mended, or why there is
/// none. A file that is missing or cannot be opened says nothing about its content, so those are told apart
/// from a file whose content is not a save.
/// </summary>
internal sealed class SaveFileReading<T> where T : BinaryData, new()
{
    private SaveFileReading(T? record, IReadOnlyList<string> changes, string problem, bool missing = false, bool unreachable = false)
    {
        Record = record;
        Changes = changes;
        Problem = problem;
        Missing = missing;
        Unreachable = unreachable;
    }

    /// <summary>The record, when the file held a save.</summary>
    public T? Record { get; }

    /// <summary>What the file held that the record lost or had mended; empty when it was read whole.</summary>
    public IReadOnlyList<string> Changes { get; }

    /// <summary>Why there is no record.</summary>
    public string Problem { get; }

    public bool Missing { get; }

    /// <summary>The file is there but could not be read (busy, access refused): its content is unknown.</summary>
    public bool Unreachable { get; }

    /// <summary>
    /// Reads <paramref name="path"/>, trying again after a pause when reading fails with an I/O error, at most
    /// <paramref name="tries"/> times in all.
    /// </summary>
    public static SaveFileReading<T> Read(string path, SaveFileAccess files, int tries)
    {
        for (int attempt = 1; ; attempt++)
        {
            if (!files.Exists(path)) return new(null, Array.Empty<string>(), "the file is missing", missing: true);
            try
            {
                return Decode(files.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt >= tries) return new(null, Array.Empty<string>(), e.Message, unreachable: true);
            }
            files.PauseBeforeRetry();
        }
    }

    private static SaveFileReading<T> Decode(byte[] bytes)
    {
        try
        {
            var record = BinaryRecordCodec<T>.Decode(bytes);
            return new(record, record.ReadContent(), "");
        }
        catch (UnreadableSaveException e)
        {
            return new(null, Array.Empty<string>(), e.Message);
        }
    }
}
