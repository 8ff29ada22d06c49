using System.Text.Json.Serialization;
using Engine;

namespace ColoringBook.Content;

/// <summary>
/// The JSON shapes of every configuration asset of the game, made when the game is compiled, so that
/// <c>Resources/&lt;name&gt;.json</c> overrides read the same in a trimmed, ahead-of-time compiled build as in a
/// normal one. Enumeration values are read and written by name (an ad error code, a banner size).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSources))]
[JsonSerializable(typeof(LocalDataManager))]
[JsonSerializable(typeof(ColoringBook.UI.DialogSO))]
[JsonSerializable(typeof(ColoringBook.UI.TweenManager), TypeInfoPropertyName = "GameTweenManager")]
[JsonSerializable(typeof(Brix.Common.TweenManager), TypeInfoPropertyName = "CommonTweenManager")]
[JsonSerializable(typeof(ColoringBook.UI.Effects.TouchScreenEffect))]
[JsonSerializable(typeof(ColoringBook.UI.Effects.ParticleSystemCallMaster))]
[JsonSerializable(typeof(AnimationSheet.SpriteSheetSO))]
[JsonSerializable(typeof(ColoringBook.Promo.CrossPromoSettings))]
[JsonSerializable(typeof(Brix.Remote.RemoteConfigManager))]
[JsonSerializable(typeof(Brix.Remote.RemoteConfigCreator))]
[JsonSerializable(typeof(Brix.FirebaseLib.FCM.FirebaseMessageManager))]
[JsonSerializable(typeof(Brix.FirebaseLib.FA.GAManager))]
[JsonSerializable(typeof(Brix.Remote.PlatformSdkSettings))]
[JsonSerializable(typeof(Brix.Ads.AdmobConfig))]
[JsonSerializable(typeof(Brix.Ads.House.QuorAdsConfig))]
internal sealed partial class ConfigAssetJson : JsonSerializerContext
{
    /// <summary>Gives <paramref name="store"/>'s override reader these shapes (once, however often it is asked).</summary>
    public static void Use(ResourceStore store)
    {
        var chain = store.JsonOptions.TypeInfoResolverChain;
        if (!chain.Contains(Default)) chain.Add(Default);
    }
}
