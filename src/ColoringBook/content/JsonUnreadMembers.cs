using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace ColoringBook.Content;

/// <summary>
/// Finds the members of a JSON text that reading into a record tree passes over: names the record has no
/// field for (names compare exactly, so "ListName" is not "listName"), and a member given a second time,
/// of which only the last is read. The record shapes are the reader's own, so the two always agree.
/// A whole text costs one walk and no allocation; a member's path is spelled only when it is reported.
/// </summary>
internal static class JsonUnreadMembers
{
    /// <summary>Adds one line per passed-over member to <paramref name="found"/>, named by its path in the text.</summary>
    public static void Find(JsonElement element, JsonTypeInfo shape, List<string> found) =>
        Walk(element, shape, new List<(JsonProperty? Member, int Index)>(), found);

    private static void Walk(JsonElement element, JsonTypeInfo shape, List<(JsonProperty? Member, int Index)> path, List<string> found)
    {
        if (shape.Kind == JsonTypeInfoKind.Object && element.ValueKind == JsonValueKind.Object) WalkObject(element, shape, path, found);
        else if (shape is { Kind: JsonTypeInfoKind.Enumerable, ElementType: { } itemType } && element.ValueKind == JsonValueKind.Array)
        {
            var itemShape = shape.Options.GetTypeInfo(itemType);
            if (itemShape.Kind == JsonTypeInfoKind.None) return;
            int i = 0;
            foreach (var item in element.EnumerateArray())
            {
                path.Add((null, i++));
                Walk(item, itemShape, path, found);
                path.RemoveAt(path.Count - 1);
            }
        }
    }

    private static void WalkObject(JsonElement element, JsonTypeInfo shape, List<(JsonProperty? Member, int Index)> path, List<string> found)
    {
        ulong seen = 0;
        foreach (var member in element.EnumerateObject())
        {
            path.Add((member, 0));
            int index = IndexOfField(shape, member);
            if (index < 0) found.Add($"unknown member {Spell(path)} was skipped");
            else
            {
                // Records have a handful of fields; past 64 a repeat goes unnoticed rather than misreported.
                ulong bit = index < 64 ? 1UL << index : 0;
                if ((seen & bit) != 0) found.Add($"member {Spell(path)} was given more than once; only the last was read");
                seen |= bit;
                Walk(member.Value, shape.Options.GetTypeInfo(shape.Properties[index].PropertyType), path, found);
            }
            path.RemoveAt(path.Count - 1);
        }
    }

    /// <summary>The field that reads <paramref name="member"/>; fields kept out of the JSON are listed too, without a setter.</summary>
    private static int IndexOfField(JsonTypeInfo shape, JsonProperty member)
    {
        var fields = shape.Properties;
        for (int i = 0; i < fields.Count; i++)
        {
            if (fields[i].Set != null && member.NameEquals(fields[i].Name)) return i;
        }
        return -1;
    }

    private static string Spell(List<(JsonProperty? Member, int Index)> path)
    {
        var text = new StringBuilder();
        foreach (var (member, index) in path)
        {
            if (member == null) text.Append('[').Append(index).Append(']');
            else text.Append(text.Length == 0 ? "" : ".").Append(member.Value.Name);
        }
        return text.ToString();
    }
}
