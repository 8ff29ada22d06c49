/*
 * Drives one CustomButton through simulated taps and compares the order of everything a click sets
 * off, from feedback hooks to listeners and the shared event. The constructor points the static
 * hooks at the shared log before it builds the button, and each tap then appends to that log.
 * Because the hooks and the event are static, Dispose has to detach them, or a later test would
 * write to a dead log.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.App;

public sealed class CustomButtonTests : IDisposable
{
    private static readonly Vector2 ButtonPoint = UiBuilder.ScreenCentre;

    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();
    /// <summary>
    /// Kept in a field so that Dispose unsubscribes the same delegate; a second lambda with the
    /// same body would not match.
    /// </summary>
    private readonly Action clickBtn;
    private readonly CustomButton button;

    public CustomButtonTests()
    {
        ButtonFeedback.PlayClickSound = () => log.Add("sound");
        ButtonFeedback.StopTutorial = () => log.Add("tutorial");
        clickBtn = () => log.Add("OnClickBtn");
        CustomButton.OnClickBtn += clickBtn;
        var engineButton = UiBuilder.Button("Play", UiBuilder.Canvas().Transform, new Vector2(200, 100));
        button = engineButton.AddComponent<CustomButton>();
        host.Step();
    }

    public void Dispose()
    {
        ButtonFeedback.PlayClickSound = null;
        ButtonFeedback.StopTutorial = null;
        CustomButton.OnClickBtn -= clickBtn;
        host.Dispose();
    }

    [Fact]
    public void ClickPlaysSoundStopsTutorialRunsListenersInOrderThenRaisesOnClickBtn()
    {
        Action a = () => log.Add("a");
        Action b = () => log.Add("b");
        button.AddListener(a);
        button.AddListener(b);
        // The null entry must be skipped without ending the run: the last "a" still has to follow
        // "b".
        button.listCalls.Add(null);
        button.AddListener(a);

        host.Tap(ButtonPoint);

        Assert.Equal(new[] { "sound", "tutorial", "a", "b", "a", "OnClickBtn" }, log);
    }

    [Fact]
    public void RemoveListenerTakesTheFirstOccurrenceAndRemoveAllLeavesEngineListeners()
    {
        Action a = () => log.Add("a");
        Action b = () => log.Add("b");
        button.AddListener(a);
        button.AddListener(b);
        button.AddListener(a);
        // From a, b, a, dropping the first occurrence leaves b, a; dropping the last would leave
        // a, b.
        button.RemoveListener(a);
        host.Tap(ButtonPoint);
        Assert.Equal(new[] { "b", "a" }, Listeners());

        log.Clear();
        button.Btn!.onClick.AddListener(() => log.Add("engine"));
        button.RemoveAllListeners();
        host.Tap(ButtonPoint);
        Assert.Equal(new[] { "sound", "tutorial", "OnClickBtn", "engine" }, log);
    }

    [Fact]
    public void NonInteractableButtonRaisesNothing()
    {
        button.AddListener(() => log.Add("a"));
        button.Interactable = false;

        host.Tap(ButtonPoint);

        Assert.False(button.Btn!.interactable);
        Assert.Empty(log);
    }

    [Fact]
    public void ListenerAddedDuringAClickRunsFromTheNextClick()
    {
        // The listener grows the list while it is being run, so the click must neither throw nor
        // reach the new entry.
        button.AddListener(() =>
        {
            log.Add("first");
            button.AddListener(() => log.Add("added"));
        });

        host.Tap(ButtonPoint);
        Assert.Equal(new[] { "first" }, Listeners());
        log.Clear();
        host.Tap(ButtonPoint);
        Assert.Equal(new[] { "first", "added" }, Listeners());
    }

    private IEnumerable<string> Listeners() => log.Where(l => l is not ("sound" or "tutorial" or "OnClickBtn"));
}
