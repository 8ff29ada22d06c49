using System.Text.Json.Serialization;
using Brix.Common;
using Engine;

namespace ColoringBook.Content;

/// <summary>
/// The progress store: reads the save file on first use and writes the whole progress tree back when
/// the application is paused and when it quits. When loading found a file that could be neither read nor
/// kept aside, the record manager keeps it locked and the store's saves write nothing for the rest of the run.
/// The drafts of pictures left halfway are read with it, from a file of their own, and written as they change
/// and, what is not written yet, on pause and quit.
/// </summary>
public sealed class LocalDataManager : ConfigAsset
{
    public const string AssetName = "Data manager";
    public const string SaveFileName = "/coloringbook.brix";

    private static readonly RuntimeLocal<LocalDataManager?> instanceSlot = new();
    private static LocalDataManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    /// <summary>The progress tree; never taken from an authored file.</summary>
    [JsonIgnore] public UserData userData = new();

    private DraftStore? drafts;

    /// <summary>The disk operations of the save file; tests give a store one that fails.</summary>
    internal SaveFileAccess files = SaveFileAccess.Disk;

    private DDOL? root;

    /// <summary>The pictures left halfway, read with the progress.</summary>
    public DraftStore Drafts => drafts ??= DraftStore.Load(files);

    public static LocalDataManager Instance
    {
        get
        {
            if (instance is not { IsAlive: true }) Setup();
            return instance!;
        }
    }

    private static void Setup()
    {
        var store = LoadSource.LoadObject<LocalDataManager>(AssetName);
        if (store == null)
        {
            Log.Error($"Configuration asset \"{AssetName}\" is missing from the resource folder; using a fresh in-code progress store.");
            store = new LocalDataManager();
        }
        instance?.Detach();
        instance = store;
        BinaryDataManager<LocalData>.dataPath = SaveFileName;
        BinaryDataManager<LocalData>.files = store.files;
        store.LoadLocalData();
        _ = store.Drafts;
        store.Attach(DDOL.Instance);
    }

    /// <summary>Reads the tree from the save file; what the file held is kept aside when it is not read whole.</summary>
    public void LoadLocalData()
    {
        userData = BinaryDataManager<LocalData>.LoadData().Tree;
    }

    /// <summary>Writes the whole tree to the save file now, unless loading left the file locked for this run.</summary>
    public void SaveLocalData()
    {
        if (BinaryDataManager<LocalData>.WriteLockReason == null) Log.Info("save data");
        var record = new LocalData();
        record.data[0] = JsonTool.SerializeObject(userData);
        BinaryDataManager<LocalData>.SaveData(record);
    }

    private void OnApplicationPause(bool pause)
    {
        Log.Info("local data " + pause);
        if (!pause) return;
        SaveLocalData();
        drafts?.Flush();
    }

    private void OnApplicationQuit()
    {
        SaveLocalData();
        drafts?.Flush();
    }

    private void Attach(DDOL persistentRoot)
    {
        root = persistentRoot;
        root.OnApplicationPauseE += OnApplicationPause;
        root.OnApplicationQuitE += OnApplicationQuit;
    }

    /// <summary>A replaced store stops saving, so only the current tree reaches the file.</summary>
    private void Detach()
    {
        if (root == null) return;
        root.OnApplicationPauseE -= OnApplicationPause;
        root.OnApplicationQuitE -= OnApplicationQuit;
        root = null;
    }
}
