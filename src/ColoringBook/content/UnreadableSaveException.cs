namespace ColoringBook.Content;

/// <summary>A save file whose content cannot give back a record; the message says why.</summary>
internal sealed class UnreadableSaveException : Exception
{
    public UnreadableSaveException(string message, Exception? inner = null) : base(message, inner) { }
}
