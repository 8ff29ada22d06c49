using Brix.Common;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Transform = Engine.Transform;

namespace Brix.IAP;

/// <summary>
/// The grown-up check in front of an action a young child must not start alone: a multiplication question
/// with several answer buttons. The right answer closes the gate and runs the guarded action; a wrong one
/// shows a notice and a new question; after <see cref="_retryTime"/> wrong answers the gate stays shut and
/// only says to try later. Attempts come back one every <see cref="_nextTryTime"/> seconds of real time.
/// <para>
/// Gate: closed → open → judging (half a second, taps ignored) → open with a new question, closed and locked,
/// or closed with the action run. The instance, its attempt count and its countdown belong to the scene in
/// which it was first used; a fresh instance after a scene change starts with every attempt.
/// </para>
/// </summary>
public sealed class IAPPolicyDialog : Component
{
    public const string TemplateName = "IAP canvas";

    /// <summary>Factors are drawn from this range, both ends included.</summary>
    public const int MinFactor = 3, MaxFactor = 9;

    /// <summary>
    /// Seconds of real time between a pick and its verdict: the gate also opens over a house ad, which holds the
    /// game's time scale at 0, and a verdict in game time would never come there.
    /// </summary>
    public const float JudgeDelay = 0.5f;

    private static readonly RuntimeLocal<IAPPolicyDialog?> instanceSlot = new();
    private static IAPPolicyDialog? _instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    // Authored parts of the template.
    public SceneObject? _blockArea;
    public SceneObject? _dialog;
    public CustomButton? _closeBtn;
    public Text? _calculationText;
    public Text? _answerText;
    public Transform? _options;
    public NoticeText? _noticeText;
    public int _retryTime = 3;
    public int _nextTryTime = 60;
    public string sortingLayer = "Default";
    public int orderInLayer;

    private Action? _onSuccess;
    private int _currentCorrectAnswer;
    private bool _blockBtn;
    private int _currentRetry;
    private Timer? timer;

    /// <summary>The live gate, made from its template at the top level of the current scene when there is none.</summary>
    public static IAPPolicyDialog Instance
    {
        get
        {
            if (_instance is not { IsAlive: true }) Create();
            return _instance!;
        }
    }

    /// <summary>Wrong answers still allowed before the gate locks.</summary>
    public int CurrentRetry => _currentRetry;

    /// <summary>The index of the answer button that holds the product.</summary>
    public int CurrentCorrectAnswer => _currentCorrectAnswer;

    /// <summary>True while a picked answer waits for its verdict.</summary>
    public bool IsJudging => _blockBtn;

    public bool IsOpen => _dialog is { } d && d.ActiveSelf;

    /// <summary>True while the countdown that gives back an attempt runs.</summary>
    public bool IsRecovering => timer?.IsRunning ?? false;

    /// <summary>
    /// Opens the gate for <paramref name="onSuccess"/>, which runs once if the right answer is picked. A locked gate
    /// does not open: it only shows the try-later notice and drops the action.
    /// </summary>
    public void OpenDialog(Action? onSuccess)
    {
        if (_currentRetry == 0)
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
        RandomQuest();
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
        _blockBtn = false;
        _currentRetry = _retryTime;
        if (_closeBtn != null)
        {
            _closeBtn.RemoveAllListeners();
            _closeBtn.AddListener(() =>
            {
                if (!_blockBtn) CloseDialog();
            });
        }
        if (_options != null)
            for (int i = 0; i < _options.ChildCount; i++)
            {
                int order = i;
                if (OptionButton(i) is not { } button) continue;
                button.RemoveAllListeners();
                button.AddListener(() =>
                {
                    if (!_blockBtn) OnClickOptions(order);
                });
            }
        timer = new Timer(this)
        {
            OnDone = () =>
            {
                _currentRetry = Math.Min(_retryTime, _currentRetry + 1);
                CdRetryTime();
            },
        };
    }

    private void CloseDialog()
    {
        _dialog?.SetActive(false);
        _blockArea?.SetActive(false);
    }

    private void RandomQuest()
    {
        var random = RandomMaster.Generator;
        int a = random.Next(MinFactor, MaxFactor + 1);
        int b = random.Next(MinFactor, MaxFactor + 1);
        int product = a * b;
        int count = _options?.ChildCount ?? 0;
        _currentCorrectAnswer = count > 0 ? random.Next(count) : 0;
        // Five values below the product and four above, never the product itself; each drawn once before any repeats.
        var wrongAnswers = new RandomNoRepeat<int>(Enumerable.Range(product - 5, 10).Where(v => v != product));
        for (int i = 0; i < count; i++)
        {
            if (Label(i) is not { } label) continue;
            label.text = i == _currentCorrectAnswer ? product.ToString() : wrongAnswers.Random().ToString();
        }
        if (_calculationText != null) _calculationText.text = a + " x " + b + " =";
        if (_answerText != null) _answerText.text = "";
    }

    private void OnClickOptions(int order)
    {
        if (_answerText != null) _answerText.text = Label(order)?.text ?? "";
        _blockBtn = true;
        // The pick is judged against the question it answered, even if a caller opens the gate again meanwhile.
        int correct = _currentCorrectAnswer;
        StartRoutine(DelayCallMaster.WaitAndDoIE(JudgeDelay, () => Judge(order == correct), isUsingUnscaleTime: true));
    }

    private void Judge(bool right)
    {
        _blockBtn = false;
        if (!right)
        {
            int r = _currentRetry;
            _currentRetry = r - 1;
            if (r == _retryTime) CdRetryTime();
            if (_currentRetry != 0)
            {
                _noticeText?.ShowIncorrect();
                RandomQuest();
            }
            else
            {
                CloseDialog();
                _noticeText?.ShowTryLater();
            }
            return;
        }
        _currentRetry = _retryTime;
        timer?.Stop(false);
        CloseDialog();
        var onSuccess = _onSuccess;
        _onSuccess = null;
        onSuccess?.Invoke();
    }

    private void CdRetryTime()
    {
        if (_currentRetry < _retryTime) timer?.Start(_nextTryTime, isUsingUnScaleTime: true);
    }

    private CustomButton? OptionButton(int i) => _options?.GetChild(i).SceneObject.GetComponent<CustomButton>();

    private Text? Label(int i)
    {
        if (_options == null || i < 0 || i >= _options.ChildCount) return null;
        var button = _options.GetChild(i);
        return button.ChildCount > 0 ? button.GetChild(0).SceneObject.GetComponent<Text>() : null;
    }
}
