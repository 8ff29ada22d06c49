namespace ColoringBook.Content;

/// <summary>One member of a stored record: its name in the stream, and how its array of texts is read and set.</summary>
internal sealed record BinaryMember(string Name, Func<BinaryData, string?[]?> Get, Action<BinaryData, string?[]> Set)
{
    public static BinaryMember Of<T>(string name, Func<T, string?[]?> get, Action<T, string?[]> set) where T : BinaryData =>
        new(name, record => get((T)record), (record, texts) => set((T)record, texts));
}
