using Engine;
using Engine.UI;

namespace ColoringBook.UI.GrownUps;

/// <summary>
/// The grown-ups' corner: a dialog behind the parental gate, reached from the home screen, in which a grown-up sets
/// the ads, unlocks every picture, sets the music and sound volumes or mutes them, shares nothing, turns easy coloring
/// on and decides whether finished pictures are kept as files; it shows the picture kept last, opens its folder, prints
/// it, and says where the pictures and the progress are kept. Every change is saved in the settings and applied at
/// once (<see cref="GrownUpSettings"/>); the dialog only shows them, so it always shows what the game does, a value the
/// settings did not know included (their fallback).
/// </summary>
public sealed class GrownUpsCorner : DialogBase
{
    public const string DialogName = "Grown-ups dialog";

    /// <summary>The ads choices in the order of <see cref="AdsChoice"/>, as the buttons say them.</summary>
    public static readonly string[] AdsLabels = ["As shipped", "Fewer", "None"];

    /// <summary>What each ads choice does, in a line under the buttons.</summary>
    public static readonly string[] AdsHints =
    [
        "Ads show as the game comes with them.",
        "No full-screen ad in the first 3 minutes, then at most one every 5 minutes of play.",
        "No ads, nothing sent to the ad server; offered pictures unlock without a video.",
    ];

    public const string NoPictureYet = "Finished pictures show here once they are kept.";
    public const string NotKept = "Finished pictures are not kept.";
    public const string PrintText = "Print picture";
    public const string NoPrintText = "Printing is not available";
    public const string OpenFolderText = "Open folder";
    public const string NoOpenFolderText = "Opening folders is not available";

    public ChoiceRow? ads;
    public Text? adsHint;
    public VolumeControl? music;
    public VolumeControl? sound;
    public CanvasGroup? volumes;
    public SwitchControl? mute;
    public SwitchControl? shareNothing;
    public SwitchControl? unlockAll;
    public SwitchControl? easyColoring;
    public SwitchControl? keepPictures;
    public Image? lastPicture;
    public Text? lastPictureName;
    public Text? statusText;
    public CustomButton? openFolderBtn;
    public Text? openFolderLabel;
    public SceneObject? noPicture;
    public CustomButton? printBtn;
    public Text? printLabel;
    public Text? whereText;

    private static readonly Color Ink = Color.FromHex("#2B2233");
    private static readonly Color ErrorInk = Color.FromHex("#C73A37");
    private static readonly RuntimeLocal<GrownUpsCorner?> openSlot = new();

    private Action? refresh;

    /// <summary>The corner when it is open, else nothing.</summary>
    public static GrownUpsCorner? Open { get => openSlot.Value; private set => openSlot.Value = value; }

    /// <summary>The home screen's way in: the parental gate first, and the corner only for the right answer.</summary>
    public static void OpenBehindGate() => Brix.IAP.IAPPolicyDialog.Instance.OpenDialog(() => OpenCorner());

    /// <summary>
    /// Opens the corner; when it is open already, it stays as it is (one log line) instead of a second one opening over it.
    /// </summary>
    public static GrownUpsCorner? OpenCorner()
    {
        if (Open is { IsAlive: true } open && Dialog.CheckOpeningDialog(open))
        {
            Log.Info("The grown-ups' corner is already open; it stays as it is.");
            return open;
        }
        return Dialog.Instance.OpenDialog(DialogName) as GrownUpsCorner;
    }

    protected override void Awake()
    {
        base.Awake();
        if (ads != null) ads.onChosen = i => GrownUpSettings.Ads = (AdsChoice)i;
        if (music != null) music.onChanged = v => GrownUpSettings.MusicVolume = v;
        if (sound != null) sound.onChanged = v => GrownUpSettings.SoundVolume = v;
        if (mute != null) mute.onChanged = on => GrownUpSettings.Muted = on;
        if (shareNothing != null) shareNothing.onChanged = on => GrownUpSettings.ShareNothing = on;
        if (unlockAll != null) unlockAll.onChanged = on => GrownUpSettings.UnlockAll = on;
        if (easyColoring != null) easyColoring.onChanged = on => GrownUpSettings.EasyColoring = on;
        if (keepPictures != null) keepPictures.onChanged = on => GrownUpSettings.KeepPictures = on;
        openFolderBtn?.AddListener(() => Pictures.OpenFolder());
        printBtn?.AddListener(() => Pictures.PrintLast());
        refresh = Refresh;
        GrownUpSettings.Changed += refresh;
        Pictures.Changed += refresh;
    }

    protected override void OnDestroy()
    {
        GrownUpSettings.Changed -= refresh;
        Pictures.Changed -= refresh;
    }

    private static PictureExport Pictures => PictureExport.Instance;

    public override void OpenDialog()
    {
        Open = this;
        Refresh();
        base.OpenDialog();
    }

    public override void CloseDialog()
    {
        if (Open == this) Open = null;
        base.CloseDialog();
    }

    /// <summary>Shows every setting as the game holds it now, and the state of the kept pictures.</summary>
    public void Refresh()
    {
        var choice = GrownUpSettings.Ads;
        ads?.Show((int)choice);
        if (adsHint != null) adsHint.text = AdsHints[(int)choice];
        music?.Show(GrownUpSettings.MusicVolume);
        sound?.Show(GrownUpSettings.SoundVolume);
        bool muted = GrownUpSettings.Muted;
        mute?.Show(muted);
        // Muted, the volumes still show what unmuting brings back.
        if (volumes != null) volumes.alpha = muted ? 0.45f : 1f;
        shareNothing?.Show(GrownUpSettings.ShareNothing);
        unlockAll?.Show(GrownUpSettings.UnlockAll);
        easyColoring?.Show(GrownUpSettings.EasyColoring);
        bool keeping = GrownUpSettings.KeepPictures;
        keepPictures?.Show(keeping);
        ShowPictures(keeping);
        ShowWhere();
    }

    private void ShowPictures(bool keeping)
    {
        var kept = Pictures.Last;
        if (lastPicture != null)
        {
            var thumbnail = kept?.Thumbnail;
            if (lastPicture.sprite?.Texture != thumbnail) lastPicture.sprite = thumbnail != null ? new Sprite(thumbnail, "kept picture") : null;
            lastPicture.SceneObject.SetActive(thumbnail != null);
        }
        noPicture?.SetActive(kept?.Thumbnail == null);
        if (lastPictureName != null)
            lastPictureName.text = kept != null ? "Last kept: " + kept.FileName : keeping ? NoPictureYet : NotKept;
        if (statusText != null)
        {
            statusText.text = Pictures.IsWriting ? "Keeping the finished picture…" : Pictures.IsPrinting ? "Printing…" : Pictures.Status;
            statusText.color = Pictures.StatusIsError ? ErrorInk : Ink with { a = 0.7f };
        }
        bool canOpen = Pictures.CanOpenFolder;
        if (openFolderLabel != null) openFolderLabel.text = canOpen ? OpenFolderText : NoOpenFolderText;
        if (openFolderBtn != null) openFolderBtn.Interactable = Pictures.Folder != null && canOpen;
        bool canPrint = Pictures.CanPrint;
        if (printLabel != null) printLabel.text = canPrint ? PrintText : NoPrintText;
        if (printBtn != null) printBtn.Interactable = canPrint && kept != null && !Pictures.IsPrinting;
    }

    private void ShowWhere()
    {
        if (whereText == null) return;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var data = PicturesFolder.Display(Runtime.Current.App.DataPath, home, 60);
        var pictures = Pictures.Folder is { } folder ? PicturesFolder.Display(folder, home, 60) : "not kept on this computer";
        whereText.text = $"Progress and settings are kept in {data}\nPictures are kept in {pictures}";
    }
}
