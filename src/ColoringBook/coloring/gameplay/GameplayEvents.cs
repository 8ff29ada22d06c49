using System.Numerics;
using Engine;

namespace ColoringMode;

public sealed partial class GameplayManager
{
    /// <summary>The hub's callbacks; one set per runtime, so they outlive the coloring scene but not the engine.</summary>
    private sealed class Hub
    {
        public Action<string, string>? OnCollectNewPicture;
        public Action? OnStart;
        public Action<string, string>? OnRefreshData;
        public Action? OnCompletePicture;
        public Action? Color_OnStartSelectingColor;
        public Action? Color_OnFocusDone;
        public Action? Color_OnChangeFillColor;
        public Action? Color_OnEndColor;
        public Action? Color_OnUnFocusDone;
        public Action? Color_OnComplete;
        public Action? Background_OnStart;
        public Action<int>? Background_OnChange;
        public Action? Background_OnConfirm;
        public Action? Sticker_OnStart;
        public Action<Vector3, float, int>? Sticker_OnClickSpawnSticker;
        public Action<Vector2, float, int>? Sticker_OnAddDataDone;
        public Action? Sticker_OnConfirm;
        public Action? Sticker_OnFull;
        public Action<int>? Sticker_OnRemove;
        public Action<int>? OnChangeMagicStaff;
    }

    private static readonly RuntimeLocal<Hub> hub = new(() => new Hub());
    private static Hub H => hub.Value;

    /// <summary>A rewarded video earned the next picture: (collection, picture).</summary>
    public static Action<string, string>? OnCollectNewPicture { get => H.OnCollectNewPicture; set => H.OnCollectNewPicture = value; }
    /// <summary>A pass begins (the working record is blank and ready).</summary>
    public static Action? OnStart { get => H.OnStart; set => H.OnStart = value; }
    /// <summary>The refresh warning reset the working record: (collection, picture).</summary>
    public static Action<string, string>? OnRefreshData { get => H.OnRefreshData; set => H.OnRefreshData = value; }
    /// <summary>The save button finished the picture.</summary>
    public static Action? OnCompletePicture { get => H.OnCompletePicture; set => H.OnCompletePicture = value; }
    public static Action? Color_OnStartSelectingColor { get => H.Color_OnStartSelectingColor; set => H.Color_OnStartSelectingColor = value; }
    public static Action? Color_OnFocusDone { get => H.Color_OnFocusDone; set => H.Color_OnFocusDone = value; }
    public static Action? Color_OnChangeFillColor { get => H.Color_OnChangeFillColor; set => H.Color_OnChangeFillColor = value; }
    public static Action? Color_OnEndColor { get => H.Color_OnEndColor; set => H.Color_OnEndColor = value; }
    public static Action? Color_OnUnFocusDone { get => H.Color_OnUnFocusDone; set => H.Color_OnUnFocusDone = value; }
    public static Action? Color_OnComplete { get => H.Color_OnComplete; set => H.Color_OnComplete = value; }
    public static Action? Background_OnStart { get => H.Background_OnStart; set => H.Background_OnStart = value; }
    public static Action<int>? Background_OnChange { get => H.Background_OnChange; set => H.Background_OnChange = value; }
    public static Action? Background_OnConfirm { get => H.Background_OnConfirm; set => H.Background_OnConfirm = value; }
    public static Action? Sticker_OnStart { get => H.Sticker_OnStart; set => H.Sticker_OnStart = value; }
    /// <summary>A touch on the sticker area: (world position, angle in degrees, sticker index).</summary>
    public static Action<Vector3, float, int>? Sticker_OnClickSpawnSticker
    {
        get => H.Sticker_OnClickSpawnSticker;
        set => H.Sticker_OnClickSpawnSticker = value;
    }
    /// <summary>A sticker was recorded: (position in the sticker layer, angle, sticker index).</summary>
    public static Action<Vector2, float, int>? Sticker_OnAddDataDone { get => H.Sticker_OnAddDataDone; set => H.Sticker_OnAddDataDone = value; }
    public static Action? Sticker_OnConfirm { get => H.Sticker_OnConfirm; set => H.Sticker_OnConfirm = value; }
    public static Action? Sticker_OnFull { get => H.Sticker_OnFull; set => H.Sticker_OnFull = value; }
    /// <summary>A placed sticker was taken off the page: its index in placing order.</summary>
    public static Action<int>? Sticker_OnRemove { get => H.Sticker_OnRemove; set => H.Sticker_OnRemove = value; }
    public static Action<int>? OnChangeMagicStaff { get => H.OnChangeMagicStaff; set => H.OnChangeMagicStaff = value; }
}
