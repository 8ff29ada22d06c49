using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Transform = Engine.Transform;

namespace Brix.Ads;

/// <summary>
/// What the two reward prompts share: a screen-wide blocker, a panel that pops open, a holder of alternative
/// pictures of which one shows, a decline button, and an accept button whose label counts the seconds left in
/// real time. Closed → open (counting) → closed; every way out stops the countdown first, so one opening gets
/// one answer at most.
/// </summary>
public abstract class RewardPrompt : Component
{
    /// <summary>The panel's scale when it starts to open; it grows to 1.</summary>
    public const float OpenFromScale = 0.7f;

    /// <summary>Seconds the panel takes to open.</summary>
    public const float OpenDuration = 0.2f;

    // Authored parts of the template.
    public SceneObject? _blockArea;
    public SceneObject? _dialog;
    public CustomButton? _closeBtn;
    public CustomButton? _runAdsBtn;
    public Text? _runAdsText;
    public Transform? _bannerTrans;
    /// <summary>The ads' "Ad" television on the accept button: what it plays is an ad.</summary>
    public SceneObject? _adBadge;

    protected Timer? timer;

    public bool IsOpen => _dialog is { } d && d.ActiveSelf;

    /// <summary>The seconds left on the countdown; 0 when it is not running.</summary>
    public int SecondsLeft => timer?.CurrentTime ?? 0;

    public bool IsCounting => timer?.IsRunning ?? false;

    /// <summary>Drawing layer and order of the prompt's canvas.</summary>
    protected abstract (string Layer, int Order) Drawing { get; }

    protected abstract string Label(int secondsLeft);

    protected abstract void Decline();

    protected abstract void Accept();

    protected abstract void CountdownEnded();

    /// <summary>
    /// The live prompt of type <typeparamref name="T"/>, made from <paramref name="templateName"/> at the top level
    /// of the current scene. A missing or broken template still yields a prompt: without its parts it shows nothing
    /// and answers as its countdown ends.
    /// </summary>
    protected static T Create<T>(string templateName) where T : RewardPrompt, new()
    {
        var made = ColoringBook.App.LoadSource.LoadPrefab(templateName)?.Instantiate();
        var prompt = made?.GetComponent<T>();
        if (prompt == null)
        {
            Log.Error(made == null
                ? $"The template '{templateName}' is missing from the resource folder; the reward prompt cannot show."
                : $"'{templateName}' carries no {typeof(T).Name}; the reward prompt cannot show.");
            SceneObject.Destroy(made);
            var bare = new SceneObject(templateName, rectTransform: true);
            bare.AddComponent<Canvas>();
            prompt = bare.AddComponent<T>();
        }
        prompt.Setup();
        return prompt;
    }

    private void Setup()
    {
        _blockArea?.SetActive(false);
        _dialog?.SetActive(false);
        if (GetComponent<Canvas>() is { } canvas)
        {
            var (layer, order) = Drawing;
            canvas.worldCamera = Camera.Main;
            canvas.sortingLayerName = layer;
            canvas.sortingOrder = order;
        }
        if (_closeBtn != null)
        {
            _closeBtn.RemoveAllListeners();
            _closeBtn.AddListener(Decline);
        }
        if (_runAdsBtn != null)
        {
            _runAdsBtn.RemoveAllListeners();
            _runAdsBtn.AddListener(Accept);
        }
        timer = new Timer(this)
        {
            OnTimeChange = seconds =>
            {
                if (_runAdsText != null) _runAdsText.text = Label(seconds);
            },
            OnDone = CountdownEnded,
        };
    }

    /// <summary>Shows the prompt with the picture <paramref name="chosen"/> picks, pops the panel open and starts counting.</summary>
    protected void Show(Func<Transform, int, bool> chosen, int seconds)
    {
        // With ads off the offer is kept without an ad, and the button says nothing of one.
        _adBadge?.SetActive(!AdsRules.AdsOff);
        _blockArea?.SetActive(true);
        _bannerTrans?.SceneObject.SetActive(true);
        if (_bannerTrans != null)
        {
            int i = 0;
            foreach (var child in _bannerTrans.Children.ToArray()) child.SceneObject.SetActive(chosen(child, i++));
        }
        if (_dialog != null)
        {
            _dialog.SetActive(true);
            var panel = _dialog.Transform;
            Runtime.Current.Tweens.Kill(panel);
            panel.LocalScale = new Vector3(OpenFromScale);
            panel.DoScale(1f, OpenDuration).SetEase(Ease.OutBack).SetUpdate(true);
        }
        timer?.Start(seconds, isUsingUnScaleTime: true);
    }

    /// <summary>Ends the countdown without its done action.</summary>
    protected void StopCountdown() => timer?.Stop(false);

    /// <summary>Ends the countdown now and runs its done action.</summary>
    protected void EndCountdown() => timer?.Stop(true);

    protected void Close()
    {
        _blockArea?.SetActive(false);
        _dialog?.SetActive(false);
        _bannerTrans?.SceneObject.SetActive(false);
    }
}

/// <summary>
/// The prompt that offers a reward for watching a rewarded video. The coloring screen opens it after a finished
/// picture with the next picture on it; the answer says whether to play the ad. Left alone it answers
/// <see cref="callSuccessOnTimeOut"/> after <see cref="waitTime"/> seconds.
/// </summary>
public sealed class RewardedAdsDialog : RewardPrompt
{
    public const string TemplateName = "Rewarded ads canvas";

    private static readonly RuntimeLocal<RewardedAdsDialog?> instanceSlot = new();
    private static RewardedAdsDialog? _instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public int waitTime = 5;
    public bool callSuccessOnTimeOut;
    public string sortingLayer = "Default";
    public int orderInLayer;

    private Action<bool>? _onComplete;

    /// <summary>The prompt of the current scene, made from its template when there is none.</summary>
    public static RewardedAdsDialog Instance =>
        _instance is { IsAlive: true } live ? live : _instance = Create<RewardedAdsDialog>(TemplateName);

    /// <summary>Opens the prompt showing picture <paramref name="bannerOption"/> (a child index) and starts the countdown.</summary>
    public void OpenDialog(Action<bool>? onComplete, int bannerOption)
    {
        _onComplete = onComplete;
        Show((_, index) => index == bannerOption, waitTime);
    }

    protected override (string Layer, int Order) Drawing => (sortingLayer, orderInLayer);

    protected override string Label(int secondsLeft) => secondsLeft + "...";

    protected override void Decline()
    {
        Close();
        StopCountdown();
        Answer(false);
    }

    protected override void Accept()
    {
        Close();
        StopCountdown();
        Answer(true);
    }

    protected override void CountdownEnded()
    {
        Close();
        Answer(callSuccessOnTimeOut);
    }

    // The callback is taken before it runs, so an answer reaches the caller once even if the caller reopens the prompt.
    private void Answer(bool play)
    {
        var call = _onComplete;
        _onComplete = null;
        call?.Invoke(play);
    }
}

/// <summary>
/// The popup that announces a rewarded interstitial: "Video starting in 5...". Accepting or waiting starts the ad;
/// closing it starts nothing and reports nothing.
/// </summary>
public sealed class RewardInterstitialPopup : RewardPrompt
{
    public const string TemplateName = "Reward inter popup";

    /// <summary>Seconds the popup counts before the ad starts.</summary>
    public const int WaitTime = 5;

    /// <summary>Drawing order used when the ad-network configuration is missing: above the dialogs.</summary>
    public const int FallbackOrder = 800;

    private static readonly RuntimeLocal<RewardInterstitialPopup?> instanceSlot = new();
    private static RewardInterstitialPopup? _instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    private Action? _onShowAds;

    public static RewardInterstitialPopup Instance =>
        _instance is { IsAlive: true } live ? live : _instance = Create<RewardInterstitialPopup>(TemplateName);

    /// <summary>Opens the popup showing the picture named <paramref name="bannerName"/> and starts the countdown.</summary>
    public void OpenDialog(Action? onShowAds, string bannerName)
    {
        _onShowAds = onShowAds;
        Show((child, _) => child.SceneObject.Name == bannerName, WaitTime);
    }

    protected override (string Layer, int Order) Drawing =>
        AdsManager.Instance.AdmobControl.Config is { } config
            ? (config.SortingLayerRewardInterPopup, config.OrderInLayerRewardInterPopup)
            : ("Default", FallbackOrder);

    protected override string Label(int secondsLeft) => "Video starting in " + secondsLeft + "...";

    protected override void Decline()
    {
        Close();
        StopCountdown();
        _onShowAds = null;
    }

    protected override void Accept()
    {
        Close();
        EndCountdown();
    }

    protected override void CountdownEnded()
    {
        Close();
        var call = _onShowAds;
        _onShowAds = null;
        call?.Invoke();
    }
}
