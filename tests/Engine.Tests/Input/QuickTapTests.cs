using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Input;

/// <summary>Taps shorter than a frame, through the real input path and hit testing of the headless host.</summary>
public class QuickTapTests
{
    private static readonly Vector2 Middle = new(960, 540);

    private static (SceneObject Node, Button Button) MakeButton(string name, Action onClick, SceneObject? canvas = null)
    {
        if (canvas == null)
        {
            canvas = new SceneObject("Canvas " + name, rectTransform: true);
            canvas.AddComponent<Canvas>();
        }
        var node = new SceneObject(name, rectTransform: true);
        node.Transform.SetParent(canvas.Transform, false);
        node.RectTransform!.SizeDelta = new Vector2(300, 300);
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return (node, button);
    }

    private static void AssertNothingHeld(HeadlessHost host, params Button[] buttons)
    {
        Assert.False(host.HasPendingInput);
        Assert.All(host.Runtime.Input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Null(host.Runtime.Events.PressedObject());
        Assert.All(buttons, b => Assert.False(b.IsPressed, $"{b.SceneObject.Name} stayed pressed"));
    }

    [Fact]
    public void A_press_and_release_before_one_frame_is_one_click_spread_over_two_frames()
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        var (node, button) = MakeButton("button", () => clicks++);
        host.Step();
        var phases = new List<TouchPhase>();

        host.PointerDown(host.ScreenPositionOf(node));
        host.PointerUp();
        host.Step();
        phases.AddRange(host.Runtime.Input.Touches.Select(t => t.Phase));
        Assert.True(host.HasPendingInput);
        Assert.Equal(0, clicks);
        host.Step();
        phases.AddRange(host.Runtime.Input.Touches.Select(t => t.Phase));

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, phases);
        Assert.Equal(1, clicks);
        host.QuickTap(node);
        Assert.Equal(2, clicks);
        AssertNothingHeld(host, button);
    }

    [Fact]
    public void A_quick_tap_during_a_scene_switch_is_one_tap_and_leaves_nothing_held()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        Button? go = null, stay = null;
        host.Runtime.Scenes.Register("A", _ => go = MakeButton("go", () =>
        {
            clicks.Add("go");
            host.Runtime.Scenes.LoadScene("B");
        }).Button);
        host.Runtime.Scenes.Register("B", _ => stay = MakeButton("stay", () => clicks.Add("stay")).Button);
        host.Runtime.Scenes.LoadSceneImmediately("A");
        host.Step();

        // The click switches scenes; the next scene's button under the same finger is not clicked.
        host.QuickTap(Middle);
        host.RunUntil(() => host.Runtime.Scenes.ActiveScene.Name == "B");
        AssertNothingHeld(host, stay!);
        // A tap whose press lands in the frame that switches back: the old button is gone, the new one was not pressed.
        host.Runtime.Scenes.LoadScene("A");
        host.QuickTap(Middle);
        Assert.Equal("A", host.Runtime.Scenes.ActiveScene.Name);
        AssertNothingHeld(host, go!);
        host.QuickTap(Middle);

        Assert.Equal(new[] { "go", "go" }, clicks);
        AssertNothingHeld(host);
    }

    [Fact]
    public void A_quick_tap_under_an_opening_dialog_clicks_nothing_below_or_in_it_and_leaves_nothing_held()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        SceneObject? dialog = null;
        Button? ok = null;
        void Open()
        {
            dialog = new SceneObject("dialog", rectTransform: true);
            dialog.Transform.SetParent(canvas.Transform, false);
            dialog.RectTransform!.SizeDelta = new Vector2(1920, 1080);
            dialog.AddComponent<Image>();
            ok = MakeButton("ok", () => clicks.Add("ok"), dialog).Button;
        }
        var (_, open) = MakeButton("open", () => { clicks.Add("open"); Open(); }, canvas);
        host.Step();

        // The dialog opens on the click; the same tap does not reach it.
        host.QuickTap(Middle);
        Assert.NotNull(dialog);
        AssertNothingHeld(host, open, ok!);
        host.QuickTap(Middle);
        Assert.Equal(new[] { "open", "ok" }, clicks);

        // A dialog that opens between a quick tap's press and its release: the release lands on it, so neither the
        // button pressed below nor the dialog's button clicks, and neither stays pressed.
        SceneObject.Destroy(dialog);
        host.Step();
        host.PointerDown(Middle);
        host.PointerUp();
        host.Step();
        Open();
        host.Step();
        Assert.Equal(new[] { "open", "ok" }, clicks);
        AssertNothingHeld(host, open, ok!);
    }
}
