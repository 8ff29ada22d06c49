using System.Text;

namespace ColoringBook.Tests.Content;

/// <summary>Builds MS-NRBF bytes record by record, independently of the game's writer, for layout checks and odd files.</summary>
internal sealed class HandMadeStream
{
    private readonly MemoryStream bytes = new();
    private readonly BinaryWriter w;

    public HandMadeStream() { w = new BinaryWriter(bytes, new UTF8Encoding(false)); }

    public HandMadeStream Header(int rootId, int headerId = -1) => Do(() => { w.Write((byte)0x00); w.Write(rootId); w.Write(headerId); w.Write(1); w.Write(0); });

    public HandMadeStream Library(int id, string name) => Do(() => { w.Write((byte)0x0C); w.Write(id); Text(name); });

    /// <summary>A class whose members are all string arrays (member type byte 6).</summary>
    public HandMadeStream Class(int id, string name, int libraryId, params string[] members) => Do(() =>
    {
        w.Write((byte)0x05);
        w.Write(id);
        Text(name);
        w.Write(members.Length);
        foreach (var m in members) Text(m);
        foreach (var _ in members) w.Write((byte)6);
        w.Write(libraryId);
    });

    public HandMadeStream Reference(int id) => Do(() => { w.Write((byte)0x09); w.Write(id); });

    public HandMadeStream Null() => Do(() => w.Write((byte)0x0A));

    public HandMadeStream StringArray(int id, int length) => Do(() => { w.Write((byte)0x11); w.Write(id); w.Write(length); });

    public HandMadeStream String(int id, string value) => Do(() => { w.Write((byte)0x06); w.Write(id); Text(value); });

    public HandMadeStream End() => Do(() => w.Write((byte)0x0B));

    public HandMadeStream Raw(params byte[] tail) => Do(() => w.Write(tail));

    public byte[] ToArray()
    {
        w.Flush();
        return bytes.ToArray();
    }

    /// <summary>The stream the game writes for one JSON text, with its fixed ids.</summary>
    public static byte[] SaveOf(string json) => new HandMadeStream()
        .Header(1)
        .Library(2, "ColoringBook, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
        .Class(1, "LocalData", 2, "data").Reference(3)
        .StringArray(3, 1).String(4, json)
        .End()
        .ToArray();

    private void Text(string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        int n = b.Length;
        // 7-bit length: low groups first, high bit set while more follow.
        while (n >= 0x80) { w.Write((byte)(n | 0x80)); n >>= 7; }
        w.Write((byte)n);
        w.Write(b);
    }

    private HandMadeStream Do(Action write)
    {
        write();
        return this;
    }
}
