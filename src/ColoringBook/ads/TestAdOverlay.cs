using System.Collections;
using System.Numerics;
using ColoringBook.Authoring;
using Engine;
using Engine.UI;
using PlatformSdk.Ads;

namespace Brix.Ads;

/// <summary>
/// Draws the local network's test ads in the game's window: a full-screen "Test ad" screen that offers its close
/// button after the ad's wait and, for a rewarded video, earns the reward when its length has run; and banners as
/// "Test ad" strips at their edge. The network may call from any thread; the drawing happens on the main thread.
/// </summary>
public sealed class TestAdOverlay : SafeCallBack, ITestAdPresenter
{
    /// <summary>Above every game canvas.</summary>
    public const int SortingOrder = 30000;

    private readonly Dictionary<TestBanner, SceneObject> banners = [];
    private (int Width, int Height) screenPixels = BannerView.DefaultScreenPixels;

    private (TestAdScreen Screen, SceneObject Canvas)? current;

    /// <summary>The screen on view, if any (main thread).</summary>
    internal SceneObject? Current => current?.Canvas;

    public static TestAdOverlay Attach(SceneObject host)
    {
        var overlay = host.AddComponent<TestAdOverlay>();
        overlay.screenPixels = (Screen.width, Screen.height);
        return overlay;
    }

    public (int Width, int Height) ScreenPixels => screenPixels;

    public void Present(TestAdScreen screen) => SafeCallback(() => Build(screen));

    public void ShowBanner(TestBanner banner) => SafeCallback(() => BuildBanner(banner));

    public void HideBanner(TestBanner banner) => SafeCallback(() =>
    {
        if (banners.Remove(banner, out var strip)) SceneObject.Destroy(strip);
    });

    public void RemoveBanner(TestBanner banner) => HideBanner(banner);

    private void Build(TestAdScreen screen)
    {
        var previous = current;
        var canvas = Ui.Canvas("Test ad screen", SortingOrder);
        canvas.DontDestroyOnLoad();
        // The backdrop takes every touch, so nothing of the game underneath reacts while the ad is up.
        Ui.Image(Ui.Fill("Backdrop", canvas.Transform), null, new Color(0.08f, 0.07f, 0.1f, 0.96f));
        var title = Ui.Node("Label", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1200, 200));
        Ui.Text(title, TestAdScreen.Label, 120, Ui.Cream);
        var info = Ui.Node("Info", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(1200, 100));
        var infoText = Ui.Text(info, screen.Format.ToString(), 48, Ui.Cream);
        var (close, button) = Ui.RoundButton("Close", canvas.Transform, new Vector2(1, 1), new Vector2(-110, -110), 140, Color.white, "close");
        close.SetActive(false);
        button.AddListener(() =>
        {
            if (current?.Screen != screen) return;
            screen.ReportClosed();
            TakeDown(current);
        });
        current = (screen, canvas);
        // The network asked for the app to be held under its ads (on a device it would be paused).
        AdCover.Hold(screen, pauseGame: screen.PausesApp);
        // A screen that replaces another takes the cover over before the other lets go of it.
        if (previous != null) TakeDown(previous);
        StartRoutine(Run(screen, canvas, close, infoText));
    }

    /// <summary>Takes a screen away and lets the game out from under it.</summary>
    private void TakeDown((TestAdScreen Screen, SceneObject Canvas)? shown)
    {
        if (shown is not { } taken) return;
        var (screen, canvas) = taken;
        if (current?.Screen == screen) current = null;
        SceneObject.Destroy(canvas);
        AdCover.Release(screen);
    }

    protected override void OnDestroy() => TakeDown(current);

    private static IEnumerator Run(TestAdScreen screen, SceneObject canvas, SceneObject close, Text info)
    {
        screen.ReportShown();
        double start = Time.realtimeSinceStartup;
        bool watched = false;
        while (canvas.IsAlive)
        {
            double elapsed = Time.realtimeSinceStartup - start;
            if (!close.ActiveSelf && elapsed >= screen.CloseButtonAfter.TotalSeconds) close.SetActive(true);
            if (screen.IsRewarded && !watched)
            {
                double left = screen.VideoLength.TotalSeconds - elapsed;
                if (left <= 0)
                {
                    watched = true;
                    screen.ReportWatchedToEnd();
                    info.text = screen.Format + ": reward earned";
                }
                else info.text = screen.Format + ": " + Math.Ceiling(left).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
            }
            yield return null;
        }
    }

    private void BuildBanner(TestBanner banner)
    {
        if (banners.ContainsKey(banner)) return;
        var canvas = Ui.Canvas("Test ad banner", SortingOrder - 1);
        canvas.DontDestroyOnLoad();
        bool bottom = banner.Position == AdPosition.Bottom;
        // The network measures banners in screen pixels; the canvas lays out in its own units.
        float perUnit = Math.Max(1e-3f, Runtime.Current.Screen.ScaleFactor);
        var size = new Vector2(banner.WidthPixels, banner.HeightPixels) / perUnit;
        var strip = Ui.Node("Strip", canvas.Transform, new Vector2(0.5f, bottom ? 0 : 1),
            new Vector2(0, (bottom ? 1 : -1) * size.Y / 2f), size);
        // Not a touch target: the screens make room for the banner, so nothing lies under it to keep from touches.
        Ui.Image(strip, null, new Color(0.95f, 0.95f, 0.9f, 1f), raycast: false);
        Ui.Text(Ui.Fill("Label", strip.Transform), banner.Label, Math.Max(12, size.Y * 0.5f));
        banners[banner] = canvas;
    }
}
