namespace ColoringBook.UI.Effects;

/// <summary>
/// A tree of named counters for notification badges: changing a counter changes every counter it adds to,
/// up to the top (new items on a page add to the menu that leads to it). Parent links must not form a cycle.
/// </summary>
public sealed class NumberNotification
{
    /// <summary>One counter: a unique name, a value never below 0, and the names of the counters it adds to.</summary>
    public sealed class Note
    {
        public string nameNote = "";
        private float currentValue;
        public List<string> parentNamesList = new();
        /// <summary>Called after each change of this counter's value (a badge redraws itself).</summary>
        public Action? OnValueChange;

        public Note() { }

        public Note(string name, params string[] parents)
        {
            nameNote = name;
            parentNamesList = parents.ToList();
        }

        /// <summary>The count. Setting it stores at least 0 and calls <see cref="OnValueChange"/>, leaving the parents alone.</summary>
        public float CurrentValue
        {
            get => currentValue;
            set
            {
                currentValue = Math.Max(0, value);
                OnValueChange?.Invoke();
            }
        }
    }

    public List<Note> listNotes = new();

    private Note? Find(string? name)
    {
        foreach (var n in listNotes) if (n.nameNote == name) return n;
        return null;
    }

    /// <summary>Appends the counter; false when one of that name is already there.</summary>
    public bool AddNote(Note note)
    {
        if (note == null || Find(note.nameNote) != null) return false;
        listNotes.Add(note);
        return true;
    }

    public float GetChildValue(string nameNote) => Find(nameNote)?.CurrentValue ?? 0;

    public bool ChangeNoteValue(string nameNote, float deltaValue)
    {
        var note = Find(nameNote);
        if (note == null) return false;
        note.CurrentValue = note.CurrentValue + deltaValue;
        Propagate(note, deltaValue);
        return true;
    }

    public bool SetNoteValue(string nameNote, float value) => Find(nameNote) is { } note && Set(note, value);

    /// <summary>Sets this very counter object; false when that object is not in the list.</summary>
    public bool SetNoteValue(Note _note, float value) => listNotes.Contains(_note) && Set(_note, value);

    public bool ResetNoteValue(string nameNote) => Find(nameNote) is { } note && Set(note, 0);

    public bool ResetNoteValue(Note _note) => listNotes.Contains(_note) && Set(_note, 0);

    /// <summary>Removes the counter: its parents lose its count, and its own callback is not called.</summary>
    public bool RemoveNote(string nameNote)
    {
        var note = Find(nameNote);
        if (note == null) return false;
        note.OnValueChange = null;
        Set(note, 0);
        note.parentNamesList.Clear();
        listNotes.Remove(note);
        return true;
    }

    /// <summary>Removes every counter that adds to <paramref name="note"/>, without any value change or callback.</summary>
    public void RemoveAllChildrenOfNote(Note note)
    {
        if (note == null) return;
        listNotes.RemoveAll(n => n.parentNamesList.Contains(note.nameNote));
    }

    public void ClearAllNote() => listNotes.Clear();

    /// <summary>Stores max(0, v) and passes the unclamped difference on to the parents.</summary>
    private bool Set(Note note, float value)
    {
        float old = note.CurrentValue;
        note.CurrentValue = value;
        Propagate(note, value - old);
        return true;
    }

    private void Propagate(Note note, float delta)
    {
        // A copy: a callback may change the list of parents while the change travels up.
        foreach (var parent in note.parentNamesList.ToArray()) ChangeNoteValue(parent, delta);
    }
}
