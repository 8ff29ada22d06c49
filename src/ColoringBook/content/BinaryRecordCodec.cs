using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace ColoringBook.Content;

/// <summary>
/// Turns a <see cref="BinaryData"/> record into one MS-NRBF stream and back. The record's
/// <see cref="BinaryData.Members"/> (arrays of texts, in their listed order) are the class's members. Writing uses
/// fixed ids (root 1, library 2, then arrays and strings in order); reading resolves references whatever the ids
/// are and stops at the end record, so bytes after it do not matter.
/// </summary>
internal static class BinaryRecordCodec<T> where T : BinaryData, new()
{
    private const int RootId = 1;
    private const int LibraryId = 2;

    private static readonly IReadOnlyList<BinaryMember> Members = new T().Members;

    /// <summary>Our library's display name with a neutral version: readers ignore it.</summary>
    private static readonly string LibraryName =
        $"{typeof(T).Assembly.GetName().Name}, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static byte[] Encode(T record)
    {
        var arrays = Members.Select(m => m.Get(record)).ToArray();
        var w = new NrbfWriter();
        w.Header(RootId, -1);
        w.Library(LibraryId, LibraryName);
        // The stream names the class without its namespace, as every earlier save did.
        w.ClassWithMembersAndTypesHead(RootId, typeof(T).Name,
            Members.Select(m => (m.Name, NrbfWriter.BinaryType.StringArray)).ToArray(), LibraryId);

        int nextId = LibraryId + 1;
        var arrayIds = new int[arrays.Length];
        for (int i = 0; i < arrays.Length; i++)
        {
            if (arrays[i] == null) { w.Null(); continue; }
            arrayIds[i] = nextId++;
            w.Reference(arrayIds[i]);
        }
        for (int i = 0; i < arrays.Length; i++)
        {
            if (arrays[i] is not { } values) continue;
            w.StringArrayHead(arrayIds[i], values.Length);
            foreach (var value in values)
            {
                if (value == null) w.Null();
                else w.String(nextId++, value);
            }
        }
        return w.End();
    }

    /// <exception cref="UnreadableSaveException">The bytes are not such a stream or lack a member.</exception>
    public static T Decode(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            if (NrbfDecoder.Decode(stream, options: null, leaveOpen: false) is not ClassRecord values)
                throw new UnreadableSaveException("the stream does not hold a record");
            var record = new T();
            foreach (var member in Members)
            {
                // References resolve lazily, so a damaged one only shows here.
                var value = values.HasMember(member.Name) ? values.GetSerializationRecord(member.Name) : null;
                if (value is not SZArrayRecord<string> texts)
                    throw new UnreadableSaveException($"the record has no \"{member.Name}\" array of texts");
                member.Set(record, texts.GetArray(allowNulls: true));
            }
            return record;
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or IOException or ArgumentException
                                      or DecoderFallbackException or InvalidOperationException or KeyNotFoundException)
        {
            throw new UnreadableSaveException($"not a readable NRBF stream: {e.Message}", e);
        }
    }
}
