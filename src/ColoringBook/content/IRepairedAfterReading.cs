namespace ColoringBook.Content;

/// <summary>
/// A record tree that mends what a JSON text left it (null texts and lists, null entries, counts that disagree)
/// once the whole text was read, and says what it mended, so that a text that did not parse reports nothing.
/// </summary>
public interface IRepairedAfterReading
{
    /// <summary>Mends the tree; adds one line per repair to <paramref name="repairs"/>.</summary>
    void RepairAfterReading(List<string> repairs);
}
