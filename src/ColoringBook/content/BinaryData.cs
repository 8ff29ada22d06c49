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

    /// <summary>
    /// The tree held by a record's one JSON text. Further texts in the array are not part of the tree: the next save
    /// drops them, so they count as something skipped and the file is kept aside before it is written over.
    /// </summary>
    /// <exception cref="UnreadableSaveException">The first text is missing or is no usable JSON of the tree.</exception>
    protected static TTree ReadText<TTree>(string?[] texts, out IReadOnlyList<string> changes) where TTree : class
    {
        var text = texts.Length > 0 ? texts[0] : null;
        if (!JsonTool.TryDeserializeObject<TTree>(text, out var tree, out var problem, out var read))
            throw new UnreadableSaveException(problem);
        if (texts.Length <= 1)
        {
            changes = read;
            return tree;
        }
        var all = read.ToList();
        all.Add($"the data array held {texts.Length} texts; only the first was read");
        changes = all;
        return tree;
    }
}
