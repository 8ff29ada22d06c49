namespace ColoringBook.Content;

/// <summary>The save file's record: one text, the progress tree as indented JSON.</summary>
public sealed class LocalData : BinaryData
{
    public string?[] data = new string?[1];

    private static readonly BinaryMember[] members = [BinaryMember.Of<LocalData>(nameof(data), r => r.data, (r, texts) => r.data = texts)];

    internal override IReadOnlyList<BinaryMember> Members => members;

    /// <summary>The progress tree of a fresh save, or the one that <see cref="ReadContent"/> read from the text.</summary>
    public UserData Tree { get; private set; } = new();

    public override void SetupDefault()
    {
        Tree = new UserData();
        data[0] = JsonTool.SerializeObject(Tree);
    }

    internal override IReadOnlyList<string> ReadContent()
    {
        Tree = ReadText<UserData>(data, out var changes);
        return changes;
    }
}
