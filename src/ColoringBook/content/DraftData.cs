namespace ColoringBook.Content;

/// <summary>The drafts file's record: one text, the <see cref="DraftBook"/> as indented JSON.</summary>
public sealed class DraftData : BinaryData
{
    public string?[] data = new string?[1];

    private static readonly BinaryMember[] members = [BinaryMember.Of<DraftData>(nameof(data), r => r.data, (r, texts) => r.data = texts)];

    internal override IReadOnlyList<BinaryMember> Members => members;

    /// <summary>The drafts of a fresh file, or the ones that <see cref="ReadContent"/> read from the text.</summary>
    public DraftBook Book { get; private set; } = new();

    /// <summary>The record that stores <paramref name="book"/>.</summary>
    public static DraftData Of(DraftBook book)
    {
        var record = new DraftData { Book = book };
        record.data[0] = JsonTool.SerializeObject(book);
        return record;
    }

    public override void SetupDefault()
    {
        Book = new DraftBook();
        data[0] = JsonTool.SerializeObject(Book);
    }

    internal override IReadOnlyList<string> ReadContent()
    {
        Book = ReadText<DraftBook>(data, out var changes);
        return changes;
    }
}
