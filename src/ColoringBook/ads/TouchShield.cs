using Engine;
using Engine.UI;

namespace Brix.Ads;

/// <summary>
/// A clear canvas over everything that takes the touches still down when a full-screen ad closes, and those that
/// begin in that same frame (a second contact of the same tap), and lets them end there: the press or release that
/// closed the ad never reaches the screen beneath. It goes away in the first frame in which no touch is down, so the
/// next tap reaches the game as usual.
/// </summary>
public sealed class TouchShield : Component
{
    /// <summary>Above the ads and their frame.</summary>
    public const int SortingOrder = 31500;

    private static readonly RuntimeLocal<TouchShield?> current = new();

    /// <summary>The shield on screen now, if any.</summary>
    public static TouchShield? Current => current.Value is { IsAlive: true } live ? live : null;

    /// <summary>Puts the shield up, or keeps the one that is up.</summary>
    public static void Raise()
    {
        if (Current != null) return;
        var canvas = new SceneObject("Ad Touch Shield", rectTransform: true);
        canvas.AddComponent<Canvas>().sortingOrder = SortingOrder;
        canvas.DontDestroyOnLoad();
        var image = canvas.AddComponent<Image>();
        // Clear but hit: a touch that lands here reaches nothing beneath, and neither does its release.
        image.color = new Color(0, 0, 0, 0);
        current.Value = canvas.AddComponent<TouchShield>();
    }

    protected override void Update()
    {
        foreach (var touch in Runtime.Current.Input.Touches)
            if (touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary) return;
        SceneObject.Destroy(SceneObject);
    }
}
