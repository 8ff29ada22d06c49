using Brix.Common;
using Engine;
using Engine.UI;

namespace Brix.Ads.Format;

/// <summary>
/// The house interstitial: the advertised game's icon, name and large picture with a download button, and a close
/// button that works once a five-second countdown (in real time: the game is paused meanwhile) is over.
/// A tap on the picture or the download button opens the store page behind the parental gate; each tap that gets
/// through counts a click. Screen: counting → closeable → closed (deactivated, kept for the next showing).
/// </summary>
public sealed class InterstitialsAdsFormat : AdsFormatBase, IInterstitialAdScreen
{
    public const int closeTime = 5;

    public Action? onInterSuccess;
    public KeepRatio? bannerImage;
    public CustomButton? downloadBtn;
    public CustomButton? closeBtn;
    public Text? closeText;
    public Text? closeTimeText;
    public SceneObject? checkMarkCloseObj;
    public Color closeTextColor = new(1f, 1f, 1f, 0.6f);
    public bool isInit;
    public bool isCloseable;
    public Timer? closeAdsTimer;

    public bool IsCloseable => isCloseable;

    /// <summary>Shows <paramref name="asset"/>; <paramref name="onComplete"/> runs when the viewer closes the screen.</summary>
    public void Show(string showPos, AdAsset asset, Action? onComplete)
    {
        if (!isInit) Wire();
        isCloseable = false;
        urlGame = asset.UrlGame;
        SceneObject.SetActive(true);
        ShowIdentity(asset);
        if (bannerImage != null)
        {
            if (bannerImage.SceneObject.GetComponent<Image>() is { } picture) picture.sprite = asset.Banner;
            if (asset.Banner is { } banner) bannerImage.Size = banner.Rect.Size;
            bannerImage.Resize();
        }
        closeAdsTimer!.Start(closeTime, isUsingUnScaleTime: true);
        onInterSuccess = onComplete;
        TrackingShowAds(true, showPos);
    }

    private void Wire()
    {
        isInit = true;
        var pictureButton = bannerImage?.SceneObject.GetComponent<CustomButton>();
        foreach (var button in new[] { pictureButton, downloadBtn, closeBtn }) button?.RemoveAllListeners();
        pictureButton?.AddListener(Callback_OpenStore);
        downloadBtn?.AddListener(Callback_OpenStore);
        closeBtn?.AddListener(CloseAds);
        closeAdsTimer = new Timer(this)
        {
            OnStart = OnCountdownStart,
            OnTimeChange = t => { if (closeTimeText != null) closeTimeText.text = t.ToString(System.Globalization.CultureInfo.InvariantCulture); },
            OnDone = OnCountdownDone,
        };
    }

    private void OnCountdownStart()
    {
        PauseGame();
        if (closeText != null) closeText.color = closeTextColor;
        closeTimeText?.SceneObject.SetActive(true);
        checkMarkCloseObj?.SetActive(false);
    }

    private void OnCountdownDone()
    {
        if (closeText != null) closeText.color = Color.white;
        closeTimeText?.SceneObject.SetActive(false);
        checkMarkCloseObj?.SetActive(true);
        isCloseable = true;
    }

    /// <summary>The close button: ignored until the countdown is over.</summary>
    public void CloseAds()
    {
        if (!isCloseable) return;
        // A second tap in the same frame finds the screen closed already and does nothing.
        isCloseable = false;
        ResumeGame();
        SceneObject.SetActive(false);
        var done = onInterSuccess;
        onInterSuccess = null;
        done?.Invoke();
    }

    public override void Callback_OpenStore() => OpenStoreBehindGate(() => TrackingClickAds(true));
}
