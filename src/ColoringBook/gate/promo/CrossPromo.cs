using Engine;
using Engine.UI;
using Transform = Engine.Transform;

namespace ColoringBook.Promo;

/// <summary>Settings of the cross-promotion strip.</summary>
public sealed class CrossPromoSettings : ConfigAsset
{
    public const string AssetName = "Cross promo settings";

    /// <summary>Scheme and host of the store's web pages, without a trailing slash.</summary>
    public string storeHost = "https://play.google.com";
}

/// <summary>
/// A strip of icons of the maker's other applications. On its first frame each item under <see cref="content"/>
/// takes the icon of the same position in <see cref="icons"/>; an icon's sprite name is the package identifier of
/// the application it shows. Items beyond the icons keep what they show and do nothing; extra icons are not shown.
/// </summary>
public sealed class CrossPromo : Component
{
    public Transform? content;
    public Sprite[] icons = Array.Empty<Sprite>();

    /// <summary>A no-repeat picker over the icons, ready for shuffling the strip; the strip keeps the authored order.</summary>
    private RandomNoRepeat<Sprite>? randomIcons;

    protected override void Start()
    {
        randomIcons = new RandomNoRepeat<Sprite>(icons);
        if (content == null) return;
        for (int i = 0; i < content.ChildCount && i < icons.Length; i++)
            content.GetChild(i).SceneObject.GetComponent<ItemCrossPromo>()?.InitItem(icons[i]);
    }
}

/// <summary>One icon of the strip: a tap opens the application when it is installed, otherwise its store page.</summary>
public sealed class ItemCrossPromo : Component
{
    /// <summary>Path and query of a store page, with the package identifier in place of {0}.</summary>
    public const string PlayStorePath = "/store/apps/details?id={0}";

    public CustomButton? buttonIcon;
    public Image? icon;

    /// <summary>The package identifier, taken from the shown sprite's name.</summary>
    public string packageName = "";

    /// <summary>The store page address with {0} for the package identifier.</summary>
    public static string PlayStoreUrl =>
        (ColoringBook.App.LoadSource.LoadObject<CrossPromoSettings>(CrossPromoSettings.AssetName)?.storeHost ?? new CrossPromoSettings().storeHost)
            .TrimEnd('/') + PlayStorePath;

    /// <summary>The store page of <paramref name="packageName"/>; the identifier is escaped, so it cannot change the address.</summary>
    public static string StorePage(string packageName) => string.Format(PlayStoreUrl, Uri.EscapeDataString(packageName));

    public void InitItem(Sprite? img)
    {
        if (icon != null)
        {
            icon.sprite = img;
            packageName = icon.sprite?.Name ?? "";
        }
        if (buttonIcon != null)
        {
            buttonIcon.RemoveAllListeners();
            buttonIcon.AddListener(OnIconClick);
        }
    }

    /// <summary>A tap on the icon leaves the game, so a grown-up answers the parental gate first.</summary>
    public void OnIconClick() => Brix.IAP.IAPPolicyDialog.Instance.OpenDialog(Launch);

    /// <summary>Opens the installed application, or else its store page.</summary>
    private void Launch()
    {
        var launcher = AppLauncher.Current;
        bool opened;
        try
        {
            opened = packageName.Length > 0 && launcher.TryOpenInstalledApp(packageName);
        }
        catch (Exception)
        {
            // A failed lookup is treated as an application that is not installed.
            opened = false;
        }
        if (!opened) launcher.OpenUrl(StorePage(packageName));
    }
}
