using Brix.Common;
using ColoringMode;
using Engine;
using Engine.UI;

namespace ColoringBook.UI;

/// <summary>
/// Every pop-up dialog: made by name from the "Dialog Prefabs" templates, stacked on one canvas above a blocking
/// background under the persistent root, the top one closed on request (or by a tap outside when it allows that),
/// closed ones kept for reuse.
/// </summary>
public sealed class Dialog : Component
{
    public const string CollectionDialogName = "Collection dialog";
    public const string WarningDialogName = "Warning dialog";
    public const string LockDialogName = "Lock dialog";

    /// <summary>One opening of a dialog: its name, instance, whether a tap outside closes it, and its callbacks.</summary>
    public sealed class DialogData
    {
        private readonly string dialogName;
        private readonly DialogBase dialog;
        public bool isClickOutToClose = true;
        public Action<DialogData>? onSetupDialog;
        public Action<DialogData>? onCloseDialog;

        public DialogData(string dialogName, DialogBase dialog)
        {
            this.dialogName = dialogName;
            this.dialog = dialog;
        }

        public string DialogName => dialogName;
        public DialogBase Dialog => dialog;
    }

    private static readonly RuntimeLocal<Dialog?> instanceSlot = new();
    private static readonly RuntimeLocal<DialogSO?> dialogSOSlot = new();
    private static readonly RuntimeLocal<Action?> firstOpenSlot = new();
    private static readonly RuntimeLocal<Action?> allCloseSlot = new();

    public List<DialogData> listOpeningDialogs = new();
    public SceneObject? blurBg;
    public Dictionary<string, List<DialogBase>> listAvailableDialog = new(StringComparer.Ordinal);
    public bool isClickOutToClose = true;

    private static Dialog? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static DialogSO? dialogSO { get => dialogSOSlot.Value; set => dialogSOSlot.Value = value; }

    /// <summary>Raised when a dialog opens while none is open.</summary>
    public static Action? OnTheFirstDialogOpen { get => firstOpenSlot.Value; set => firstOpenSlot.Value = value; }
    /// <summary>Raised when the last open dialog has closed.</summary>
    public static Action? OnAllDialogsClose { get => allCloseSlot.Value; set => allCloseSlot.Value = value; }

    public bool IsOpenDialog { get; private set; }

    /// <summary>The manager, made on first use under the persistent root.</summary>
    public static Dialog Instance
    {
        get
        {
            if (instance is { IsAlive: true } live) return live;
            Setup();
            return instance!;
        }
    }

    private static void Setup()
    {
        dialogSO = LoadSource.LoadObject<DialogSO>(DialogSO.AssetName);
        var canvas = dialogSO?.dialogCanvas?.Instantiate(DDOL.Instance.Transform);
        var manager = canvas?.GetComponent<Dialog>();
        if (manager == null)
        {
            // Without the authored canvas dialogs cannot be shown; an empty manager keeps callers working.
            Log.Error($"\"{DialogSO.AssetName}\" or its dialog canvas is missing; no dialog can be shown.");
            SceneObject.Destroy(canvas);
            var bare = new SceneObject("Dialog Canvas", rectTransform: true);
            bare.Transform.SetParent(DDOL.Instance.Transform, false);
            bare.AddComponent<Canvas>();
            manager = bare.AddComponent<Dialog>();
        }
        instance = manager;
        manager.blurBg = manager.Transform.ChildCount > 0 ? manager.Transform.GetChild(0).SceneObject : null;
        manager.blurBg?.SetActive(false);
        if (manager.blurBg?.GetComponent<EventTrigger>() is { } trigger)
        {
            Master.RemoveAllEventTriggerListener(trigger, EventTriggerType.PointerDown);
            Master.AddEventTriggerListener(trigger, EventTriggerType.PointerDown, _ =>
            {
                if (manager.isClickOutToClose) manager.CloseCurrentDialog();
            });
        }
    }

    /// <summary>Whether any dialog is open; never makes the manager.</summary>
    public static bool IsAnyOpen => instance is { IsAlive: true } live && live.listOpeningDialogs.Count > 0;

    /// <summary>Whether that dialog instance is among the open ones.</summary>
    public static bool CheckOpeningDialog(DialogBase dialog) =>
        instance is { IsAlive: true } live && live.listOpeningDialogs.Exists(d => d.Dialog == dialog);

    /// <summary>Opens a dialog of that name on top of the others; nothing (logged) when no template has that name.</summary>
    public DialogBase? OpenDialog(string dialogName, bool isClickOutToClose = true,
        Action<DialogData>? onSetupDialog = null, Action<DialogData>? onCloseDialog = null)
    {
        var dialog = TakeFromPool(dialogName) ?? Make(dialogName);
        if (dialog == null) return null;
        var data = new DialogData(dialogName, dialog)
        {
            isClickOutToClose = isClickOutToClose,
            onSetupDialog = onSetupDialog,
            onCloseDialog = onCloseDialog,
        };
        if (listOpeningDialogs.Count == 0)
        {
            OnTheFirstDialogOpen?.Invoke();
            IsOpenDialog = true;
        }
        listOpeningDialogs.Add(data);
        if (blurBg != null)
        {
            blurBg.SetActive(true);
            blurBg.Transform.SetAsLastSibling();
        }
        dialog.OpenDialog();
        MakeTop(data);
        return dialog;
    }

    /// <summary>Closes the top dialog; nothing when none is open.</summary>
    public void CloseCurrentDialog()
    {
        if (listOpeningDialogs.Count == 0) return;
        var closed = listOpeningDialogs[^1];
        listOpeningDialogs.RemoveAt(listOpeningDialogs.Count - 1);
        closed.Dialog.CloseDialog();
        if (blurBg != null) blurBg.Transform.SetSiblingIndex(Math.Max(0, Transform.ChildCount - 2));
        if (!listAvailableDialog.TryGetValue(closed.DialogName, out var pool))
            listAvailableDialog[closed.DialogName] = pool = new List<DialogBase>();
        pool.Add(closed.Dialog);
        if (listOpeningDialogs.Count > 0)
        {
            closed.onCloseDialog?.Invoke(closed);
            MakeTop(listOpeningDialogs[^1]);
            return;
        }
        IsOpenDialog = false;
        blurBg?.SetActive(false);
        closed.onCloseDialog?.Invoke(closed);
        if (listOpeningDialogs.Count == 0) OnAllDialogsClose?.Invoke();
    }

    public void CloseAllCurrentDialogs()
    {
        while (listOpeningDialogs.Count > 0) CloseCurrentDialog();
    }

    /// <summary>The collection browser; <paramref name="closeable"/> shows its close button and lets a tap outside close it.</summary>
    public CollectionDialog? OpenCollectionDialog(bool closeable) =>
        OpenDialog(CollectionDialogName, closeable, d =>
        {
            if (d.Dialog is not CollectionDialog collection) return;
            if (closeable) collection.SetupCloseable();
            else collection.SetupUnCloseable();
        }) as CollectionDialog;

    public WarningDialog? OpenWarningRefreshDialog() =>
        OpenDialog(WarningDialogName, true, d => (d.Dialog as WarningDialog)?.SetupRefresh()) as WarningDialog;

    public WarningDialog? OpenWarningBackDialog() =>
        OpenDialog(WarningDialogName, true, d => (d.Dialog as WarningDialog)?.SetupBack()) as WarningDialog;

    public DialogBase? OpenLockDialog() => OpenDialog(LockDialogName, false);

    private void MakeTop(DialogData data)
    {
        data.onSetupDialog?.Invoke(data);
        isClickOutToClose = data.isClickOutToClose;
    }

    private DialogBase? TakeFromPool(string dialogName)
    {
        if (!listAvailableDialog.TryGetValue(dialogName, out var pool)) return null;
        pool.RemoveAll(d => !d.IsAlive);
        if (pool.Count == 0) return null;
        var dialog = pool[0];
        pool.RemoveAt(0);
        return dialog;
    }

    private DialogBase? Make(string dialogName)
    {
        var template = dialogSO?.listDialog.FirstOrDefault(t => t.Name == dialogName);
        if (template == null)
        {
            Log.ErrorOnce($"No dialog template is named \"{dialogName}\"; it cannot be opened.");
            return null;
        }
        var made = template.Instantiate(Transform);
        var dialog = made.GetComponent<DialogBase>();
        if (dialog != null) return dialog;
        Log.ErrorOnce($"The dialog template \"{dialogName}\" carries no dialog component; it cannot be opened.");
        SceneObject.Destroy(made);
        return null;
    }
}
