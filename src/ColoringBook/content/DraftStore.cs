using System.Diagnostics;
using Engine;

namespace ColoringBook.Content;

/// <summary>
/// The pictures left halfway, kept in a file of their own beside the save file and written as the child goes: each
/// change starts a write on a worker at once, at most one write is under way, and changes made meanwhile are written
/// together right after it, so a killed game loses at most the change of the last moment. A pause or quit writes
/// what is not written yet before it returns. The file is read, written and kept aside as the save file is.
/// <para>
/// A draft in the book is never changed once put there (a change puts a new one), so a write can take the list as it
/// is and leave the drafts to the main thread.
/// </para>
/// </summary>
public sealed class DraftStore
{
    public const string FileName = "/coloringbook-drafts.brix";

    private readonly DraftBook book;
    // The disk side: the newest write that reached the file, whichever thread made it.
    private readonly object writeGate = new();
    private long writtenSeq;
    // The main-thread side.
    private long madeSeq;
    private Snapshot? writing;
    private bool dirty;
    private bool failing;

    private sealed record Snapshot(long Seq, DraftBook Book);

    private readonly record struct Outcome(bool Written, string? Error, double Milliseconds);

    private DraftStore(DraftBook book) { this.book = book; }

    /// <summary>Counts the changes of the run, so a view can tell whether the drafts moved on since it looked.</summary>
    public int Revision { get; private set; }

    /// <summary>How long the last write took on its worker (encoding and the durable write), in milliseconds.</summary>
    public double LastWriteMilliseconds { get; private set; }

    /// <summary>Whether a write runs on a worker now.</summary>
    public bool IsWriting => writing != null;

    public IReadOnlyList<PictureDraft> Drafts => book.drafts;

    /// <summary>
    /// Reads the drafts file through <paramref name="files"/> (missing: no drafts, and no file until the first one; damaged:
    /// kept aside and started afresh). A draft of a picture the catalog lacks is logged and kept, unused.
    /// </summary>
    internal static DraftStore Load(SaveFileAccess files)
    {
        BinaryDataManager<DraftData>.dataPath = FileName;
        BinaryDataManager<DraftData>.files = files;
        var book = BinaryDataManager<DraftData>.LoadData(createMissing: false).Book;
        if (book.drafts.Count > 0 && GameSources.Instance is { } catalog)
        {
            foreach (var draft in book.drafts.Where(d => !catalog.Contains(d.listName, d.objName)))
                Log.Error($"The draft of {draft} names a picture the catalog lacks; it is kept but cannot be opened.");
        }
        return new DraftStore(book);
    }

    /// <summary>The picture's draft (not to be changed), or nothing.</summary>
    public PictureDraft? Find(string listName, string objName) => book.Find(listName, objName);

    /// <summary>Keeps a pass's working record as its picture's draft; a record with nothing on it leaves no draft.</summary>
    public void Keep(string listName, UserData.ColoringObjectData working)
    {
        if (PictureDraft.IsBlank(working))
        {
            Clear(listName, working.objName);
            return;
        }
        book.Put(PictureDraft.Of(listName, working));
        Changed();
    }

    /// <summary>Drops the picture's draft (it was finished or refreshed).</summary>
    public void Clear(string listName, string objName)
    {
        if (book.Remove(listName, objName)) Changed();
    }

    /// <summary>Writes on this thread whatever is not on disk yet, after the write under way, if any; for pause and quit.</summary>
    public void Flush()
    {
        var newest = dirty ? Take() : writing;
        if (newest == null || BinaryDataManager<DraftData>.WriteTarget() is not { } target) return;
        Report(Write(target, newest));
    }

    private void Changed()
    {
        Revision++;
        dirty = true;
        if (writing == null) StartWrite();
    }

    private Snapshot Take()
    {
        dirty = false;
        return new Snapshot(++madeSeq, new DraftBook { drafts = new List<PictureDraft>(book.drafts) });
    }

    private void StartWrite()
    {
        var snapshot = Take();
        if (BinaryDataManager<DraftData>.WriteTarget() is not { } target) return;
        writing = snapshot;
        Runtime.Current.Queue.Run(() => Write(target, snapshot), done =>
        {
            writing = null;
            Report(done.IsCompletedSuccessfully ? done.Result : new Outcome(false, done.Exception?.GetBaseException().Message, 0));
            if (dirty && !failing) StartWrite();
        }, "the drafts file");
    }

    /// <summary>Any thread: writes the snapshot unless a newer one already reached the file.</summary>
    private Outcome Write((string Path, SaveFileAccess Files) target, Snapshot snapshot)
    {
        lock (writeGate)
        {
            if (snapshot.Seq <= writtenSeq) return new Outcome(false, null, 0);
            var watch = Stopwatch.StartNew();
            try
            {
                BinaryDataManager<DraftData>.WriteAt(target, DraftData.Of(snapshot.Book));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Outcome(false, e.Message, watch.Elapsed.TotalMilliseconds);
            }
            writtenSeq = snapshot.Seq;
            return new Outcome(true, null, watch.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>
    /// Main thread: a failed write is told once until a write succeeds again; what it held is written at the next
    /// change or pause, so a full disk costs a line, not a stream of retries.
    /// </summary>
    private void Report(Outcome outcome)
    {
        if (outcome.Error is { } error)
        {
            dirty = true;
            if (!failing) Log.Error($"The drafts could not be saved to {FileName.TrimStart('/')} ({error}); the next change tries again.");
            failing = true;
            return;
        }
        if (!outcome.Written) return;
        LastWriteMilliseconds = outcome.Milliseconds;
        if (failing) Log.Info("The drafts are saved again.");
        failing = false;
    }
}
