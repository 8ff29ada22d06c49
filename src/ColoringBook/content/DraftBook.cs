using System.Text.Json.Serialization;

namespace ColoringBook.Content;

/// <summary>Every picture left halfway, at most one draft a picture, in the order they were begun.</summary>
public sealed class DraftBook : IRepairedAfterReading
{
    [JsonPropertyOrder(0)] public List<PictureDraft> drafts = new();

    /// <summary>The draft of that picture, or nothing.</summary>
    public PictureDraft? Find(string listName, string objName) => drafts.Find(d => d.Is(listName, objName));

    /// <summary>Replaces the picture's draft, or adds it at the end.</summary>
    public void Put(PictureDraft draft)
    {
        int at = drafts.FindIndex(d => d.Is(draft.listName, draft.objName));
        if (at >= 0) drafts[at] = draft;
        else drafts.Add(draft);
    }

    /// <summary>Takes the picture's draft away; false when it had none.</summary>
    public bool Remove(string listName, string objName) => drafts.RemoveAll(d => d.Is(listName, objName)) > 0;

    /// <summary>A copy that shares nothing with this book, for a writer on another thread.</summary>
    public DraftBook Copy() => new() { drafts = drafts.Select(d => d.Copy()).ToList() };

    void IRepairedAfterReading.RepairAfterReading(List<string> repairs)
    {
        drafts = ReadRepairs.Entries(drafts, nameof(drafts), repairs, (draft, path) => draft.RepairAfterReading(path, repairs));
        // Two drafts of one picture: the later one was written last, so it is the child's newer work.
        var later = new HashSet<(string, string)>();
        for (int i = drafts.Count - 1; i >= 0; i--)
        {
            if (later.Add((drafts[i].listName, drafts[i].objName))) continue;
            repairs.Add($"{nameof(drafts)}[{i}] was a second draft of {drafts[i]}; the later one was kept");
            drafts.RemoveAt(i);
        }
    }
}
