using Brix.FirebaseLib.FA;
using Brix.FirebaseLib.FCM;
using Brix.Tutorial;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// Installs the game into a fresh engine: the authored scenes, templates and configuration assets,
/// the game's font, and a clean slate for the game's static notifications.
/// </summary>
public static class GameSetup
{
    public const string FirstScene = Scenes.Init;

    /// <summary>The application's package identifier.</summary>
    public const string GamePackage = "com.brix.coloringbook";

    public static void Install(Runtime runtime)
    {
        Scenes.Register(runtime.Scenes);
        runtime.Scenes.Register(DragTargetsScene.SceneName, DragTargetsScene.Build);
        var res = runtime.Resources;
        res.RegisterTemplate(LoadSceneManager.TemplateName, LoadSceneCanvasTemplate.Build);
        res.RegisterAsset(DialogSO.AssetName, DialogTemplates.Registry);
        res.RegisterTemplate(TutorialManager.TemplateName, TutorialCanvasTemplate.Build);
        res.RegisterTemplate(AudioPlayer.TemplateName, AudioPlayerTemplate.Build);
        res.RegisterTemplate(Brix.IAP.IAPPolicyDialog.TemplateName, ParentalGateTemplate.Build);
        res.RegisterTemplate(CrossPromoTemplate.TemplateName, CrossPromoTemplate.Build);
        RewardPromptTemplates.Register(res);
        res.RegisterAsset(CrossPromoSettings.AssetName, () => new CrossPromoSettings());
        HouseAdTemplates.Register(res);
        res.RegisterAsset(ColoringBook.UI.TweenManager.AssetName, () => new ColoringBook.UI.TweenManager());
        res.RegisterAsset(Brix.Common.TweenManager.AssetName, () => new Brix.Common.TweenManager());
        res.RegisterAsset(GAManager.AssetName, () => new GAManager());
        res.RegisterAsset(FirebaseMessageManager.AssetName, () => new FirebaseMessageManager());
        res.RegisterAsset(PlatformSdkSettings.AssetName, () => new PlatformSdkSettings());
        res.RegisterAsset(Brix.Remote.RemoteConfigManager.AssetName, () => new Brix.Remote.RemoteConfigManager
        {
            remoteStats = new Brix.Remote.RemoteStats { packageName = GamePackage, useTestID = true },
        });
        ConfigAssetJson.Use(res);
        res.RegisterAsset(Brix.Ads.AdmobConfig.AssetNameIOS, AdsConfig.Authored);
        res.RegisterAsset(Brix.Ads.AdmobConfig.AssetNameAndroid, AdsConfig.Authored);
        res.RegisterAsset(Brix.Ads.House.QuorAdsConfig.AssetName, AdsConfig.HouseAuthored);
        res.Register(ICatalogArt.ResourceName, () => new ColoringBook.Art.PageCatalogArt());
        ContentAssets.Register(res);
        EffectTemplates.Register(res);
        res.RegisterTemplate(InternetCheckerTemplate.TemplateName, InternetCheckerTemplate.Build);
        res.RegisterAsset(ColoringBook.Art.MascotSheet.AssetName, () => ColoringBook.Art.MascotSheet.Build(res));
        // Every button press stops the tutorial hand that shows, without making one where none is.
        ButtonFeedback.StopTutorial = TutorialManager.StopLive;
        // Every button press clicks; the audio facade is made by the first press that needs it.
        ButtonFeedback.PlayClickSound = () => AudioPlayer.SoundGlobalI.PlayBtnClickSound();
        // The short effects decode on a worker from the start, so a cue finds its clip ready and no frame waits.
        ColoringBook.Audio.SoundLibrary.Prewarm();
        // Page outlines are read on a worker from the start, so no screen waits for them later.
        if (GameSources.Instance is { } catalog)
            ColoringBook.Art.PageLibrary.Prewarm(catalog.ListColoringObjects.SelectMany(l => l.coloringObjects).Select(p => p.file));
        var fontBytes = res.LoadBytes("Fonts/Quicksand-Bold.ttf");
        if (fontBytes != null) Font.Default = Font.FromBytes(fontBytes, "Quicksand Bold");
        else Log.Error("The game font is missing; texts use the system's default font.");
    }
}
