using System.Text.Json.Serialization;
using Brix.Common;
using Engine;

/// <summary>
/// The progress store: reads the save file on first use and writes the whole progress tree back when
/// the application is paused and when it quits.
/// </summary>
public sealed class LocalDataManager : ConfigAsset
{
    public const string AssetName = "Data manager";
    public const string SaveFileName = "/coloringbook.brix";

    private static readonly RuntimeLocal<LocalDataManager?> instanceSlot = new();
    private static LocalDataManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    /// <summary>The progress tree; never taken from an authored file.</summary>
    [JsonIgnore] public UserData userData = new();

    private DDOL? root;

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
        store.LoadLocalData();
        store.Attach(DDOL.Instance);
    }

    /// <summary>Reads the tree from the save file; an unusable text is kept aside and a fresh tree used.</summary>
    public void LoadLocalData()
    {
        var record = BinaryDataManager<LocalData>.LoadData();
        var text = record.data.Length > 0 ? record.data[0] : null;
        if (JsonTool.TryDeserializeObject<UserData>(text, out var tree, out var problem))
        {
            userData = tree;
            return;
        }
        BinaryDataManager<LocalData>.ReplaceUnreadable(problem);
        userData = new UserData();
    }

    /// <summary>Writes the whole tree to the save file now.</summary>
    public void SaveLocalData()
    {
        Log.Info("save data");
        var record = new LocalData();
        record.data[0] = JsonTool.SerializeObject(userData);
        BinaryDataManager<LocalData>.SaveData(record);
    }

    private void OnApplicationPause(bool pause)
    {
        Log.Info("local data " + pause);
        if (pause) SaveLocalData();
    }

    private void Attach(DDOL persistentRoot)
    {
        root = persistentRoot;
        root.OnApplicationPauseE += OnApplicationPause;
        root.OnApplicationQuitE += SaveLocalData;
    }

    /// <summary>A replaced store stops saving, so only the current tree reaches the file.</summary>
    private void Detach()
    {
        if (root == null) return;
        root.OnApplicationPauseE -= OnApplicationPause;
        root.OnApplicationQuitE -= SaveLocalData;
        root = null;
    }
}
