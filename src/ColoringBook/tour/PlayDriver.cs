using System.Numerics;
using ColoringMode;
using Engine;

namespace ColoringBook.Tour;

/// <summary>
/// Plays the game on the headless host as a child would, through real taps and strokes only: finds what is on
/// screen by name, taps its centre, and rubs a region with a zigzag scribble at the brush's spacing. The gallery
/// and the tests walk through the game with it.
/// </summary>
public sealed class PlayDriver
{
    public PlayDriver(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    private Runtime Runtime => Host.Runtime;

    /// <summary>The active object of that name in the current scene or under the persistent root, or nothing.</summary>
    public SceneObject? TryFind(string name)
    {
        foreach (var root in Runtime.Scenes.ActiveScene.Roots.Concat(Runtime.Scenes.PersistentScene.Roots))
        {
            var hit = Search(root, name);
            if (hit != null) return hit;
        }
        return null;
    }

    public SceneObject Find(string name) => TryFind(name) ?? throw new InvalidOperationException($"Nothing named '{name}' is on screen.");

    private static SceneObject? Search(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
            if (Search(child.SceneObject, name) is { } hit) return hit;
        return null;
    }

    public void Tap(string name) => Host.Tap(Find(name));

    /// <summary>Steps until the condition holds, failing after <paramref name="seconds"/> of game time.</summary>
    public void WaitFor(Func<bool> condition, double seconds = 20)
    {
        int frames = (int)(seconds / Host.FrameStep) + 1;
        Host.RunUntil(condition, frames);
    }

    public void WaitSeconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// Steps until that scene is shown and the loading panel gone. Start-up waits for the platform's answer on a worker
    /// thread, which may take many quick frames on a busy machine, so the frame budget here is generous.
    /// </summary>
    public void WaitForScene(string scene) =>
        Host.RunUntil(() => Runtime.Scenes.ActiveScene.Name == scene && TryFind("Load Scene Panel") == null, 200_000);

    /// <summary>From start-up: home, the play button, and the collection browser the coloring screen opens first.</summary>
    public void ToFirstCollection()
    {
        Runtime.Scenes.LoadSceneImmediately(ColoringBook.Authoring.Scenes.Init);
        WaitForScene(ColoringBook.Authoring.Scenes.Home);
        Tap("Play Button");
        WaitForScene(ColoringBook.Authoring.Scenes.ColoringMode);
        WaitFor(() => TryFind(Dialog.CollectionDialogName) != null);
        // The browser pops open; taps land once it has arrived.
        WaitSeconds(0.5);
    }

    /// <summary>Taps a picture of the collection browser and waits until its pass has begun and the tool bar is up.</summary>
    public void OpenPicture(string picture)
    {
        Tap(picture);
        WaitForScene(ColoringBook.Authoring.Scenes.ColoringMode);
        WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
    }

    /// <summary>Taps the coloring button and waits until the color board is up and the region can be rubbed.</summary>
    public int StartNextRegion()
    {
        var data = GameplayManager.Instance!.Data!;
        int order = data.GetNotColoringYetElement;
        WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        Tap("Coloring Button");
        WaitFor(() => ColorBoard.Instance is { IsShow: true, IsLockInput: false } && Scratch(order).SceneObject.ActiveInHierarchy);
        Host.Step(2);
        return order;
    }

    public RevealSurface Scratch(int order) => BookControl.Instance!.ColoringObject!.ListScratch[order];

    /// <summary>
    /// One press, a zigzag over the region's bounds at the brush's spacing, and a release; <paramref name="coverage"/>
    /// below 1 rubs only that share of the rows (to leave a region half done).
    /// </summary>
    public void Rub(int order, float coverage = 1f, int movesPerFrame = 1) =>
        Stroke(RubPath(order, coverage, clampToScreen: false, out _), movesPerFrame);

    /// <summary>
    /// A zigzag over the screen rectangle of region <paramref name="order"/>'s reveal surface, bottom up, covering
    /// <paramref name="coverage"/> of its height, rows a brush apart; optionally kept within the screen.
    /// <paramref name="centre"/> is the middle of that rectangle.
    /// </summary>
    public List<Vector2> RubPath(int order, float coverage, bool clampToScreen, out Vector2 centre)
    {
        var scratch = Scratch(order);
        var image = scratch.target!;
        var corners = image.RectTransform.GetWorldCorners();
        var a = Engine.UI.Canvas.WorldToScreen(image.SceneObject, new Vector2(corners[0].X, corners[0].Y));
        var b = Engine.UI.Canvas.WorldToScreen(image.SceneObject, new Vector2(corners[2].X, corners[2].Y));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        if (clampToScreen)
        {
            var screen = new Vector2(Host.Runtime.Screen.Width - 1, Host.Runtime.Screen.Height - 1);
            min = Vector2.Clamp(min, Vector2.Zero, screen);
            max = Vector2.Clamp(max, Vector2.Zero, screen);
        }
        centre = (min + max) / 2;
        // Screen pixels per reference pixel, so the row spacing follows the brush as the child sees it.
        float screenScale = Host.Runtime.Screen.Height / ScreenState.DefaultReferenceResolution.Y;
        float spacing = MathF.Max(4f, scratch.brushRadius * screenScale * 1.4f);
        var path = new List<Vector2>();
        bool right = true;
        float top = max.Y - (max.Y - min.Y) * coverage;
        for (float y = max.Y; y >= top - spacing / 2; y -= spacing)
        {
            float yy = MathF.Max(y, min.Y);
            path.Add(new Vector2(right ? min.X : max.X, yy));
            path.Add(new Vector2(right ? max.X : min.X, yy));
            right = !right;
            if (yy <= min.Y) break;
        }
        return path;
    }

    /// <summary>Presses at the first point, moves through the others in steps of at most 24 screen pixels, and releases.</summary>
    public void Stroke(IReadOnlyList<Vector2> path, int movesPerFrame = 1)
    {
        if (path.Count == 0) return;
        Host.PointerDown(path[0]);
        Host.Step();
        int moves = 0;
        for (int i = 1; i < path.Count; i++)
        {
            var from = path[i - 1];
            var to = path[i];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / 24f));
            for (int s = 1; s <= steps; s++)
            {
                Host.PointerMove(Vector2.Lerp(from, to, (float)s / steps));
                if (++moves % movesPerFrame == 0) Host.Step();
            }
        }
        Host.Step();
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>
    /// Colors every region left, one after the other, waiting for the page to zoom back out each time;
    /// <paramref name="colorOf"/> picks the palette color tapped for a region before it is rubbed.
    /// </summary>
    public void ColorAllRegions(Func<int, int>? colorOf = null) => ColorRegions(int.MaxValue, colorOf);

    /// <summary>As <see cref="ColorAllRegions"/>, for the next <paramref name="count"/> regions at most.</summary>
    public void ColorRegions(int count, Func<int, int>? colorOf = null)
    {
        var data = GameplayManager.Instance!.Data!;
        for (int done = 0; done < count && !data.IsCompleteColoring; done++)
        {
            int order = StartNextRegion();
            if (colorOf?.Invoke(order) is int color and >= 0)
            {
                Tap($"Color {color}");
                Host.Step();
            }
            for (int attempt = 0; attempt < 4 && data.elementColors[order] < 0; attempt++) Rub(order);
            if (data.elementColors[order] < 0)
                throw new InvalidOperationException($"Region {order} did not commit after four scribbles (left {Scratch(order).Progress:0.000}).");
            WaitFor(() => BookControl.Instance!.ColoringObject!.IsLock == false);
        }
    }

    /// <summary>Opens the sticker board, places stickers by tapping the page and confirms with the "next" button.</summary>
    public void PlaceStickers(params (int Sticker, Vector2 PageOffset)[] stickers)
    {
        WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        Tap("Sticker Button");
        var board = Board<StickerBoard>();
        WaitFor(() => board is { IsShow: true, IsLockInput: false });
        // The list scrolls to its top during the first second after the board arrives.
        WaitSeconds(1.1);
        var area = Find("Sticker Area");
        var centre = Host.ScreenPositionOf(area);
        foreach (var (sticker, offset) in stickers)
        {
            TapInView(board, sticker);
            Host.Tap(centre + offset);
        }
        WaitSeconds(0.3);
    }

    public void ConfirmBoard()
    {
        Tap("Next Button");
        WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
    }

    /// <summary>Opens the background board and chooses background <paramref name="order"/>.</summary>
    public void ChooseBackground(int order)
    {
        WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
        Tap("Background Button");
        var board = Board<BackgroundBoard>();
        WaitFor(() => board is { IsShow: true, IsLockInput: false });
        WaitSeconds(1.1);
        TapInView(board, order);
        WaitSeconds(0.3);
    }

    /// <summary>
    /// Finishes the pass on view as a child would: every region, one sticker, a background, then the save button.
    /// </summary>
    public void FinishPicture(int background = 1)
    {
        ColorAllRegions();
        PlaceStickers((0, new Vector2(-250, 150)));
        ConfirmBoard();
        ChooseBackground(background);
        ConfirmBoard();
        WaitFor(() => TryFind("Save Button") != null, 2);
        Tap("Save Button");
    }

    /// <summary>The reward prompt of the current scene once it is open; fails after <paramref name="seconds"/> of game time.</summary>
    public Brix.Ads.RewardedAdsDialog WaitForRewardPrompt(double seconds = 6)
    {
        Brix.Ads.RewardedAdsDialog? prompt = null;
        WaitFor(() => (prompt = Runtime.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Brix.Ads.RewardedAdsDialog>())
            .FirstOrDefault(p => p.IsOpen)) != null, seconds);
        // The panel pops open; taps land once it has arrived.
        WaitSeconds(0.3);
        return prompt!;
    }

    /// <summary>Taps the open reward prompt's green play button (true) or its close button (false).</summary>
    public void AnswerRewardPrompt(bool accept)
    {
        var prompt = WaitForRewardPrompt();
        Host.Tap((accept ? prompt._runAdsBtn : prompt._closeBtn)!.SceneObject);
    }

    /// <summary>
    /// Waits for the network's full-screen test ad in the window, watches it to its end (or only until its close
    /// button shows when <paramref name="toEnd"/> is false) and taps its close button.
    /// </summary>
    public void WatchTestAd(bool toEnd, double seconds = 30)
    {
        var overlay = Brix.Ads.AdsManager.Instance.GetComponent<Brix.Ads.TestAdOverlay>()
            ?? throw new InvalidOperationException("The ad network draws no test ads in this game.");
        WaitFor(() => overlay.Current != null, seconds);
        var screen = overlay.Current!;
        var close = screen.Transform.Find("Close")!.SceneObject;
        var info = screen.Transform.Find("Info")!.SceneObject.GetComponent<Engine.UI.Text>()!;
        WaitFor(() => close.ActiveSelf && (!toEnd || info.text.EndsWith("reward earned", StringComparison.Ordinal)), seconds);
        Host.Tap(close);
        Host.Step();
    }

    private T Board<T>() where T : PopupBoardBase =>
        Runtime.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<T>()).First();

    /// <summary>Taps a board's item, which must be inside the board's visible list: a child cannot tap what is scrolled away.</summary>
    private void TapInView(PopupBoardScroll board, int order)
    {
        var item = board.ListSelections[order].SceneObject;
        var viewport = board.scrollRect!.viewport!;
        var at = Host.ScreenPositionOf(item);
        var corners = viewport.GetWorldCorners();
        var lo = Engine.UI.Canvas.WorldToScreen(viewport.SceneObject, new Vector2(corners[0].X, corners[0].Y));
        var hi = Engine.UI.Canvas.WorldToScreen(viewport.SceneObject, new Vector2(corners[2].X, corners[2].Y));
        if (at.X < Math.Min(lo.X, hi.X) || at.X > Math.Max(lo.X, hi.X) || at.Y < Math.Min(lo.Y, hi.Y) || at.Y > Math.Max(lo.Y, hi.Y))
            throw new InvalidOperationException($"Item {order} of {board.Name} is scrolled out of view.");
        Host.Tap(item);
    }
}
