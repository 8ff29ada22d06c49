using System.Text;

namespace ColoringBook.Content;

/// <summary>
/// Writes MS-NRBF records one by one, little-endian, strings as a 7-bit length then UTF-8 bytes.
/// Only what a record of text arrays needs: header, library, class with member types, member reference,
/// null, single-string array, string, end.
/// </summary>
internal sealed class NrbfWriter
{
    /// <summary>Member types that need no additional type information.</summary>
    public enum BinaryType : byte { String = 1, Object = 2, ObjectArray = 5, StringArray = 6 }

    private const byte SerializedStreamHeader = 0x00;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte BinaryObjectString = 0x06;
    private const byte MemberReference = 0x09;
    private const byte ObjectNull = 0x0A;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;
    private const byte ArraySingleString = 0x11;

    private readonly MemoryStream stream = new();
    private readonly BinaryWriter writer;

    public NrbfWriter() { writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true); }

    public void Header(int rootId, int headerId)
    {
        writer.Write(SerializedStreamHeader);
        writer.Write(rootId);
        writer.Write(headerId);
        writer.Write(1);
        writer.Write(0);
    }

    public void Library(int libraryId, string name)
    {
        writer.Write(BinaryLibrary);
        writer.Write(libraryId);
        WriteString(name);
    }

    /// <summary>The class record up to its member values, which follow as separate records.</summary>
    public void ClassWithMembersAndTypesHead(int objectId, string className, IReadOnlyList<(string Name, BinaryType Type)> members, int libraryId)
    {
        writer.Write(ClassWithMembersAndTypes);
        writer.Write(objectId);
        WriteString(className);
        writer.Write(members.Count);
        foreach (var m in members) WriteString(m.Name);
        foreach (var m in members) writer.Write((byte)m.Type);
        writer.Write(libraryId);
    }

    public void Reference(int idRef)
    {
        writer.Write(MemberReference);
        writer.Write(idRef);
    }

    public void Null() => writer.Write(ObjectNull);

    public void StringArrayHead(int objectId, int length)
    {
        writer.Write(ArraySingleString);
        writer.Write(objectId);
        writer.Write(length);
    }

    public void String(int objectId, string value)
    {
        writer.Write(BinaryObjectString);
        writer.Write(objectId);
        WriteString(value);
    }

    public byte[] End()
    {
        writer.Write(MessageEnd);
        writer.Flush();
        return stream.ToArray();
    }

    private void WriteString(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        writer.Write7BitEncodedInt(bytes.Length);
        writer.Write(bytes);
    }
}
