using Brix.Common;
using ColoringBook.Audio;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Brix.IAP;

/// <summary>
/// The grown-up check in front of an action a young child must not start alone: a multiplication question whose
/// product is typed on a digit pad (see <see cref="GatePad"/> and <see cref="DigitEntry"/>). The right answer
/// closes the gate and runs the guarded action; a wrong one shows a notice and a new question; after
/// <see cref="_retryTime"/> wrong answers the gate stays shut and only says to try later. Attempts come back one
/// every <see cref="_nextTryTime"/> seconds of wall-clock time, kept in the prefs, so neither a scene change nor a
/// restart gives them back early. Every opening says "Ask a grown-up!" aloud, for a child who cannot read yet.
/// <para>
/// Gate: closed → open → judging (half a second, taps ignored) → open with a new question, closed and locked,
/// or closed with the action run. Opening it again while it is open is ignored, with a log line: the question
/// on show, what was typed and the first caller's action stay.
/// </para>
/// </summary>
public sealed class IAPPolicyDialog : Component
{
    public const string TemplateName = "IAP canvas";

    /// <summary>
    /// Seconds of real time between ok and its verdict: the gate also opens over a house ad, which holds the
    /// game's time scale at 0, and a verdict in game time would never come there.
    /// </summary>
    public const float JudgeDelay = 0.5f;

    private static readonly RuntimeLocal<IAPPolicyDialog?> instanceSlot = new();
    private static IAPPolicyDialog? _instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    private static readonly RuntimeLocal<TimeProvider> wallClockSlot = new(() => TimeProvider.System);

    // Authored parts of the template.
    public SceneObject? _blockArea;
    public SceneObject? _dialog;
    public CustomButton? _closeBtn;
    public Text? _calculationText;
    public Text? _answerText;

    /// <summary>The box around the typed number; it shakes when a key is refused.</summary>
    public SceneObject? _entryBox;

    /// <summary>The pad's keys, indexed by <see cref="PadKey"/>.</summary>
    public CustomButton?[] _keys = new CustomButton?[(int)PadKey.Ok + 1];

    public NoticeText? _noticeText;
    public int _retryTime = 3;
    public int _nextTryTime = 60;
    public string sortingLayer = "Default";
    public int orderInLayer;

    private Action? _onSuccess;
    private GatePad? pad;

    /// <summary>The live gate, made from its template at the top level of the current scene when there is none.</summary>
    public static IAPPolicyDialog Instance
    {
        get
        {
            if (_instance is not { IsAlive: true }) Create();
            return _instance!;
        }
    }

    /// <summary>
    /// The wall clock the attempts return by (this runtime's); tests put a clock of their own here before the gate is made.
    /// </summary>
    public static TimeProvider WallClock { get => wallClockSlot.Value; set => wallClockSlot.Value = value; }

    /// <summary>Wrong answers still allowed before the gate locks.</summary>
    public int CurrentRetry => Pad.Attempts.Left;

    /// <summary>The product the question on show asks for.</summary>
    public int Product => Pad.Product;

    /// <summary>The digits typed so far.</summary>
    public string Entry => Pad.Entry.Text;

    /// <summary>True while a submitted answer waits for its verdict.</summary>
    public bool IsJudging => Pad.IsJudging;

    public bool IsOpen => _dialog is { } d && d.ActiveSelf;

    /// <summary>True while attempts are missing and one is on its way back.</summary>
    public bool IsRecovering => Pad.Attempts.IsRecovering;

    /// <summary>Wall-clock time until the next attempt comes back; zero when every attempt is there.</summary>
    public TimeSpan NextAttemptIn => Pad.Attempts.UntilNext;

    private GatePad Pad => pad ?? throw new InvalidOperationException("The parental gate is not set up.");

    /// <summary>The key of the pad for <paramref name="key"/>, if the template has it.</summary>
    public CustomButton? Key(PadKey key) => (int)key < _keys.Length ? _keys[(int)key] : null;

    /// <summary>
    /// Opens the gate for <paramref name="onSuccess"/>, which runs once if the right answer is typed. A locked gate
    /// does not open: it only shows the try-later notice and drops the action. While the gate is open a second
    /// opening is ignored (one log line): its action is dropped and the first caller's stays guarded.
    /// </summary>
    public void OpenDialog(Action? onSuccess)
    {
        if (IsOpen)
        {
            Log.Info("The parental gate is already open; the second opening is ignored and the first one's action stays.");
            return;
        }
        AudioPlayer.SoundGlobalI.AskGrownUp();
        if (!Pad.Open())
        {
            _noticeText?.ShowTryLater();
            return;
        }
        _onSuccess = onSuccess;
        _blockArea?.SetActive(true);
        if (_dialog != null)
        {
            _dialog.SetActive(true);
            var panel = _dialog.Transform;
            Runtime.Current.Tweens.Kill(panel);
            panel.LocalScale = new System.Numerics.Vector3(0.7f);
            // In real time, like the verdict: the gate may open over a paused game.
            panel.DoScale(1f, 0.2f).SetEase(Ease.OutBack).SetUpdate(true);
        }
        Show();
    }

    private static void Create()
    {
        var made = ColoringBook.App.LoadSource.LoadPrefab(TemplateName)?.Instantiate();
        var gate = made?.GetComponent<IAPPolicyDialog>();
        if (gate == null)
        {
            // A caller still gets a gate: without its parts it never opens and never runs the action.
            Log.Error(made == null
                ? $"The template '{TemplateName}' is missing from the resource folder; the parental gate cannot show."
                : $"'{TemplateName}' carries no {nameof(IAPPolicyDialog)}; the parental gate cannot show.");
            SceneObject.Destroy(made);
            var bare = new SceneObject(TemplateName, rectTransform: true);
            bare.AddComponent<Canvas>();
            gate = bare.AddComponent<IAPPolicyDialog>();
        }
        _instance = gate;
        gate.Setup();
    }

    private void Setup()
    {
        _blockArea?.SetActive(false);
        _dialog?.SetActive(false);
        _noticeText?.Setup(this);
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.worldCamera = Camera.Main;
            canvas.sortingLayerName = sortingLayer;
            canvas.sortingOrder = orderInLayer;
        }
        var prefs = Runtime.Current.App.Prefs;
        var attempts = new GateAttempts(_retryTime, TimeSpan.FromSeconds(_nextTryTime), WallClock);
        attempts.ReadFrom(prefs);
        attempts.Changed += () => attempts.WriteTo(prefs);
        pad = new GatePad(attempts, () => RandomMaster.Generator);
        if (_closeBtn != null)
        {
            _closeBtn.RemoveAllListeners();
            _closeBtn.AddListener(() =>
            {
                if (!Pad.IsJudging) CloseDialog();
            });
        }
        for (var key = PadKey.Digit0; key <= PadKey.Ok; key++)
        {
            if (Key(key) is not { } button) continue;
            var pressed = key;
            button.RemoveAllListeners();
            button.AddListener(() => OnKey(pressed));
        }
    }

    private void CloseDialog()
    {
        Pad.Close();
        _dialog?.SetActive(false);
        _blockArea?.SetActive(false);
    }

    private void OnKey(PadKey key)
    {
        var result = Pad.Press(key);
        if (result is PadResult.Refused or PadResult.Cleared) Shake();
        if (result == PadResult.Submitted)
            StartRoutine(DelayCallMaster.WaitAndDoIE(JudgeDelay, Judge, isUsingUnscaleTime: true));
        Show();
    }

    private void Judge()
    {
        switch (Pad.Judge())
        {
            case GateVerdict.Wrong:
                _noticeText?.ShowIncorrect();
                Show();
                break;
            case GateVerdict.Locked:
                CloseDialog();
                _noticeText?.ShowTryLater();
                break;
            case GateVerdict.Right:
                CloseDialog();
                var onSuccess = _onSuccess;
                _onSuccess = null;
                onSuccess?.Invoke();
                break;
        }
    }

    /// <summary>The question, the typed number, and an ok key that only looks pressable with a number typed.</summary>
    private void Show()
    {
        if (_calculationText != null) _calculationText.text = Pad.A + " x " + Pad.B + " =";
        if (_answerText != null) _answerText.text = Pad.Entry.Text;
        if (Key(PadKey.Ok) is { } ok) ok.Interactable = !Pad.Entry.IsEmpty;
    }

    private void Shake()
    {
        if (_entryBox == null) return;
        var box = _entryBox.Transform;
        // A shake cut short by the next one first goes back to where it started.
        Runtime.Current.Tweens.Kill(box, complete: true);
        box.DoShakePosition(0.3f, 14f, 24).SetUpdate(true);
    }
}
