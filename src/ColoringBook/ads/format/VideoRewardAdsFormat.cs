using System.Collections;
using System.Numerics;
using Brix.Common;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Brix.Ads.Format;

/// <summary>
/// The house rewarded video: the advertised game's video with its icon, name and a download button, under a
/// thirty-second countdown in real time (the game is paused meanwhile). For the first five seconds the close
/// button does nothing; until the end it pauses the ad and asks whether to stop (losing the reward) or go on;
/// after it the large picture fades in over the video and the close button closes with the reward.
/// A tap on the video or the download button opens the store page behind the parental gate.
/// A video that cannot play (no ffmpeg, a file that does not decode, decoding that stops) ends the countdown at once:
/// the large picture shows and the close button closes with the reward, as after a video watched to the end.
/// </summary>
public sealed class VideoRewardAdsFormat : AdsFormatBase, IVideoRewardAdScreen
{
    public const int closeTime = 30;
    public const float animTime = 0.15f;

    /// <summary>The countdown value at which the close button starts to work (five seconds in).</summary>
    public const int CloseableAt = closeTime - 5;

    public const float PictureFadeTime = 0.25f;
    public const float CrossDimAlpha = 0.33f;
    public const string RemainFormat = "{0} Seconds Remaining";

    public static readonly Vector2 remainSize = new(530, 95);
    public static readonly Vector2 rewardSize = new(400, 95);

    public Action<bool>? onVideoRewardSuccess;
    public KeepRatio? bannerVideo_KeepRatio;
    public VideoPlayer? bannerVideo_VideoPlayer;
    public KeepRatio? bannerImage_KeepRatio;
    public Image? bannerImage_Image;
    public CustomButton? downloadBtn;
    public CustomButton? closeBtn;
    public RectTransform? close_Cover;
    public Text? close_RemainText;
    public Text? close_RewardText;
    public Image? close_XIcon;
    public StopRewardAdsPopup? stopAdsPopup;
    public bool isInit;
    public RewardVideoState state;
    public Timer? closeAdsTimer;
    public Routine? prepareVidCorou;

    public RewardVideoState State => state;

    /// <summary>Shows <paramref name="asset"/> with its video; <paramref name="onComplete"/> hears whether the reward was earned.</summary>
    public void Show(string showPos, AdAsset asset, Action<bool>? onComplete)
    {
        if (!isInit) Wire();
        state = RewardVideoState.UnCloseable;
        urlGame = asset.UrlGame;
        stopAdsPopup?.ClosePopUp();
        SceneObject.SetActive(true);
        if (bannerImage_Image != null) bannerImage_Image.sprite = asset.Banner;
        if (bannerImage_KeepRatio != null)
        {
            if (asset.Banner is { } banner) bannerImage_KeepRatio.Size = banner.Rect.Size;
            bannerImage_KeepRatio.Resize();
        }
        ShowIdentity(asset);
        closeAdsTimer!.Start(closeTime, isUsingUnScaleTime: true);
        onVideoRewardSuccess = onComplete;
        if (prepareVidCorou is { IsRunning: true }) StopRoutine(prepareVidCorou);
        prepareVidCorou = StartRoutine(PrepareAndPlay(asset.FullPathVideoClip));
        TrackingShowAds(false, showPos);
    }

    private IEnumerator PrepareAndPlay(string file)
    {
        var player = bannerVideo_VideoPlayer;
        if (player == null) yield break;
        player.Url = file;
        player.Prepare();
        while (!player.IsPrepared)
        {
            // A failed video has ended the countdown already (see OnVideoFailed).
            if (player.Error != null) yield break;
            yield return null;
        }
        // The countdown may have ended (or the viewer stopped it) while the video was getting ready.
        if (state == RewardVideoState.Complete || (closeAdsTimer?.PauseClock ?? false))
        {
            FitVideo(player);
            yield break;
        }
        player.Play();
        FitVideo(player);
    }

    private void FitVideo(VideoPlayer player)
    {
        if (bannerVideo_KeepRatio == null) return;
        bannerVideo_KeepRatio.Size = new Vector2(player.Width, player.Height);
        bannerVideo_KeepRatio.Resize();
    }

    private void Wire()
    {
        isInit = true;
        var surfaceButton = bannerVideo_VideoPlayer?.SceneObject.GetComponent<CustomButton>();
        foreach (var button in new[] { surfaceButton, downloadBtn, closeBtn }) button?.RemoveAllListeners();
        surfaceButton?.AddListener(Callback_OpenStore);
        if (bannerVideo_VideoPlayer != null) bannerVideo_VideoPlayer.errorReceived += OnVideoFailed;
        downloadBtn?.AddListener(Callback_OpenStore);
        closeBtn?.AddListener(CloseAds);
        stopAdsPopup?.ClosePopUp();
        if (stopAdsPopup?.ResumeBtn is { } resume)
        {
            resume.RemoveAllListeners();
            resume.AddListener(ResumeAds);
        }
        if (stopAdsPopup?.StopBtn is { } stop)
        {
            stop.RemoveAllListeners();
            stop.AddListener(StopAds);
        }
        closeAdsTimer = new Timer(this)
        {
            OnStart = OnCountdownStart,
            OnTimeChange = OnCountdownTick,
            OnDone = OnCountdownDone,
        };
    }

    private static TweenFacade? Tweens => ColoringBook.UI.TweenManager.Instance;

    private void OnCountdownStart()
    {
        PauseGame();
        Master.ChangeAlpha(close_XIcon, CrossDimAlpha);
        bannerImage_Image?.SceneObject.SetActive(false);
        if (close_Cover != null)
        {
            Runtime.Current.Tweens.Kill(close_Cover);
            close_Cover.SizeDelta = remainSize;
        }
        if (close_RemainText != null)
        {
            Runtime.Current.Tweens.Kill(close_RemainText);
            close_RemainText.SceneObject.SetActive(true);
            Master.ChangeAlpha(close_RemainText, 1f);
        }
        if (close_RewardText != null)
        {
            Runtime.Current.Tweens.Kill(close_RewardText);
            close_RewardText.SceneObject.SetActive(false);
            Master.ChangeAlpha(close_RewardText, 0f);
        }
    }

    private void OnCountdownTick(int t)
    {
        if (close_RemainText != null) close_RemainText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, RemainFormat, t);
        if (t != CloseableAt) return;
        Master.ChangeAlpha(close_XIcon, 1f);
        state = RewardVideoState.Closeable;
    }

    private void OnCountdownDone()
    {
        if (bannerVideo_VideoPlayer is { IsPlaying: true } player) player.Stop();
        var tweens = Tweens;
        if (bannerImage_Image != null)
        {
            bannerImage_Image.SceneObject.SetActive(true);
            tweens?.TweenChangeAlphaImage(bannerImage_Image, 0f, 1f, PictureFadeTime, true);
        }
        if (close_Cover != null) tweens?.TweenSizeDelta(close_Cover, rewardSize, animTime, true).SetEase(Ease.Linear);
        if (close_RewardText != null)
        {
            close_RewardText.SceneObject.SetActive(true);
            tweens?.TweenChangeAlphaText(close_RewardText, 1f, animTime, true).SetEase(Ease.Linear);
        }
        if (close_RemainText != null) tweens?.TweenChangeAlphaText(close_RemainText, 0f, animTime, true).SetEase(Ease.Linear);
        state = RewardVideoState.Complete;
    }

    /// <summary>
    /// The video cannot play: the viewer is not kept in front of an empty frame. The countdown ends at once, which
    /// shows the picture and lets the close button give the reward (the failure is not the viewer's).
    /// </summary>
    private void OnVideoFailed(VideoPlayer _)
    {
        if (!SceneObject.ActiveSelf || state == RewardVideoState.Complete) return;
        stopAdsPopup?.ClosePopUp();
        Master.ChangeAlpha(close_XIcon, 1f);
        closeAdsTimer?.Stop(callDone: true);
    }

    /// <summary>The close button, by state: nothing; pause and ask; close with the reward.</summary>
    public void CloseAds()
    {
        switch (state)
        {
            case RewardVideoState.Closeable:
                if (stopAdsPopup is { IsOpen: true }) return;
                if (closeAdsTimer != null) closeAdsTimer.PauseClock = true;
                bannerVideo_VideoPlayer?.Pause();
                stopAdsPopup?.OpenPopup();
                break;
            case RewardVideoState.Complete:
                CloseAdsUnit(true);
                break;
        }
    }

    /// <summary>The stop popup's resume: the countdown goes on from where it held, and so does the video.</summary>
    public void ResumeAds()
    {
        stopAdsPopup?.ClosePopUp();
        if (closeAdsTimer != null) closeAdsTimer.PauseClock = false;
        if (bannerVideo_VideoPlayer is { IsPrepared: true } player) player.Play();
    }

    /// <summary>The stop popup's stop: out without the reward.</summary>
    public void StopAds() => CloseAdsUnit(false);

    public void CloseAdsUnit(bool isSuccess)
    {
        // Closing twice (two taps in one frame) would run the caller's completion twice.
        if (!SceneObject.ActiveSelf) return;
        ResumeGame();
        stopAdsPopup?.ClosePopUp();
        SceneObject.SetActive(false);
        var done = onVideoRewardSuccess;
        onVideoRewardSuccess = null;
        done?.Invoke(isSuccess);
    }

    public override void Callback_OpenStore() => OpenStoreBehindGate(() => TrackingClickAds(false));
}
