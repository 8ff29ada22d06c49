namespace ColoringBook.Content;

/// <summary>
/// A record kept in a file of its own by <see cref="BinaryDataManager{T}"/>. Its <see cref="Members"/>, each an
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

    /// <summary>
    /// The stored record's members in stream order. The record lists them itself rather than leaving them to
    /// reflection, so every build, a trimmed ahead-of-time compiled one too, writes and reads the same members in
    /// the same order.
    /// </summary>
    internal abstract IReadOnlyList<BinaryMember> Members { get; }
}
