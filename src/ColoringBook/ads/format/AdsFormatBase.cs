using Brix.FirebaseLib.FA;
using Brix.IAP;
using Engine;
using Engine.UI;

namespace Brix.Ads.Format;

/// <summary>
/// What the two house-ad screens share: the advertised game's icon and name, its store page, the tracking of a
/// showing and of a tap, and pausing the game (time scale and sound) while the screen is up.
/// </summary>
public abstract class AdsFormatBase : Component
{
    /// <summary>The ad network's name in analytics events.</summary>
    public const string NetworkName = "quor_ads";

    public const string ImpressionCommand = "ad-impression";
    public const string CountCommand = "ad-count";
    public const string ClickCommand = "ad-click";

    private static readonly RuntimeLocal<Action<string>?> postSlot = new();

    /// <summary>
    /// Where the screens' server commands go; by default to the house-ad server client, without a callback.
    /// Tools and tests may listen in; setting null restores the default.
    /// </summary>
    public static Action<string> PostCommand
    {
        get => postSlot.Value ?? (command => QuorAdsNetworking.PostData(command, null));
        set => postSlot.Value = value;
    }

    public Image? iconImage;
    public Text? nameText;
    public float currentTimeScale = 1f;
    public string urlGame = "";

    /// <summary>The sources this screen paused, un-paused again when the game resumes.</summary>
    private readonly List<AudioSource> pausedSources = new();
    private bool gamePaused;

    /// <summary>True from the pause of the countdown's start until the screen closes.</summary>
    public bool IsGamePaused => gamePaused;

    /// <summary>Shows the ad's icon and name.</summary>
    protected void ShowIdentity(AdAsset asset)
    {
        if (iconImage != null) iconImage.sprite = asset.Icon;
        if (nameText != null) nameText.text = asset.NameGame;
    }

    /// <summary>The showing's analytics event, then the impression and count posts, in that order.</summary>
    public void TrackingShowAds(bool isInterAds, string showPos)
    {
        var analytics = GAManager.Instance;
        if (isInterAds) analytics.TrackShowInterAds(showPos, NetworkName);
        else analytics.TrackShowRewardVideoAds(showPos, NetworkName);
        PostCommand(ImpressionCommand);
        PostCommand(CountCommand);
    }

    /// <summary>
    /// Counts one tap through to the store: the click event, the persistent click counter (after which the ads
    /// facade stops choosing house ads) and the click post.
    /// </summary>
    public void TrackingClickAds(bool isInterAds)
    {
        var analytics = GAManager.Instance;
        if (isInterAds) analytics.TrackClickInterAds();
        else analytics.TrackClickVideoRewardAds();
        PlayerPrefs.SetInt(ConstValue.ClickQuorAdCountKey, PlayerPrefs.GetInt(ConstValue.ClickQuorAdCountKey, 0) + 1);
        PostCommand(ClickCommand);
    }

    /// <summary>
    /// Opens the store page of the shown ad behind the parental gate: a child tapping alone never leaves the game.
    /// <paramref name="onOpened"/> runs just before the page opens, once the gate is passed; whatever it meets (a full
    /// disk under the counters) the page still opens. A store page that is not a store address (it comes from the
    /// server) opens nothing and asks nothing.
    /// </summary>
    protected void OpenStoreBehindGate(Action? onOpened)
    {
        if (StoreLink(urlGame) is not { } url)
        {
            Log.Error($"The house ad's store page '{AnswerText.ForLog(urlGame)}' is not a web address the game opens (https, or a store app's own); nothing is opened.");
            return;
        }
        IAPPolicyDialog.Instance.OpenDialog(() =>
        {
            Runtime.GuardCall(this, "Counting the house ad's click", () => onOpened?.Invoke());
            AppLauncher.Current.OpenUrl(url);
        });
    }

    /// <summary>Opens the store page of the shown ad, behind the parental gate.</summary>
    public virtual void Callback_OpenStore() => OpenStoreBehindGate(null);

    /// <summary>The platforms' own store addresses, which open the store app.</summary>
    private static readonly string[] StoreSchemes = ["market", "itms-apps"];

    /// <summary>
    /// A store page address as the launcher may be given it: trimmed, and https or a store app's own scheme, with no
    /// control characters or spaces left in it; none for anything else (plain http, another scheme, not an address).
    /// </summary>
    public static string? StoreLink(string? url)
    {
        var trimmed = url?.Trim();
        if (string.IsNullOrEmpty(trimmed) || trimmed.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return null;
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri)) return null;
        bool store = uri.Scheme == Uri.UriSchemeHttps ? uri.Host.Length > 0 : StoreSchemes.Contains(uri.Scheme);
        return store ? trimmed : null;
    }

    /// <summary>Stops the game's clock and its sounds; the screen's own countdown and animations run in real time.</summary>
    public void PauseGame()
    {
        // A second pause while paused would take the zero time scale for the game's own.
        if (gamePaused) return;
        gamePaused = true;
        currentTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        pausedSources.Clear();
        foreach (var source in Runtime.Current.FindAll<AudioSource>())
        {
            if (!source.IsPlaying) continue;
            source.Pause();
            pausedSources.Add(source);
        }
    }

    /// <summary>Gives the game back its time scale and the sounds the pause held.</summary>
    public void ResumeGame()
    {
        if (!gamePaused) return;
        gamePaused = false;
        Time.timeScale = currentTimeScale;
        foreach (var source in pausedSources)
            if (source.IsAlive) source.UnPause();
        pausedSources.Clear();
    }
}
