namespace ColoringBook.Content;

/// <summary>
/// A record kept in a file of its own by <see cref="BinaryDataManager{T}"/>. Its public fields, each an
/// array of texts, are the members of the stored record.
/// </summary>
public abstract class BinaryData
{
    /// <summary>Fills the record with the content of a fresh save.</summary>
    public abstract void SetupDefault();

    /// <summary>
    /// Reads what the decoded texts hold. Returns what the file held that reading skipped or mended (empty
    /// when it was read whole); throws <see cref="UnreadableSaveException"/> when the texts are no usable content.
    /// </summary>
    internal abstract IReadOnlyList<string> ReadContent();
}
