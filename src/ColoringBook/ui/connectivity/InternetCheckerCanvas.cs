using System.Collections;
using Brix.Common;
using Engine;
using Engine.UI;

namespace ColoringBook.UI.Connectivity;

/// <summary>
/// A full-screen overlay that blocks the game while the device is offline, with a button to test again at once.
/// The first overlay of the run survives scene changes; any later one removes itself. On its first frame it
/// sets the application to 120 frames a second, single-touch input and no screen sleep, then tests every two
/// seconds of game time for good.
/// </summary>
public sealed class InternetCheckerCanvas : Component
{
    public const float CheckInterval = 2f;

    private static readonly RuntimeLocal<InternetCheckerCanvas?> instanceSlot = new();

    public static InternetCheckerCanvas? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public Image? blockImage;
    public Transform? dialogTrans;
    public Button? tryAgainButton;

    private Routine? checkInternetCorou;
    private bool? wasOnline;
    private bool toldLost, toldBack;

    /// <summary>Whether the overlay blocks the game now.</summary>
    public bool IsBlocking => blockImage is { IsActiveAndEnabled: true } || dialogTrans is { SceneObject.ActiveInHierarchy: true };

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        if (Transform.Parent == null) SceneObject.DontDestroyOnLoad();
        else Log.Error("The connectivity overlay is not a root object; it goes with its scene.");
    }

    protected override void Start()
    {
        Application.targetFrameRate = 120;
        Input.multiTouchEnabled = false;
        Screen.sleepTimeout = ScreenSleep.NeverSleep;
        Show(false);
        if (tryAgainButton != null) tryAgainButton.onClick.AddListener(Start_CheckConnection);
        else Log.Error("The connectivity overlay has no try-again button.");
        Start_CheckConnection();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Tests at once and restarts the two-second rhythm.</summary>
    public void Start_CheckConnection()
    {
        StopRoutine(checkInternetCorou);
        checkInternetCorou = StartRoutine(CheckConnection());
    }

    private IEnumerator CheckConnection()
    {
        while (true)
        {
            bool online = InternetManager.IsInternetAvailable;
            Show(!online);
            Tell(online);
            yield return new WaitForSeconds(CheckInterval);
        }
    }

    private void Show(bool offline)
    {
        // Shown blocker first, then the panel; hidden panel first, then the blocker.
        if (offline)
        {
            blockImage?.SceneObject.SetActive(true);
            dialogTrans?.SceneObject.SetActive(true);
        }
        else
        {
            dialogTrans?.SceneObject.SetActive(false);
            blockImage?.SceneObject.SetActive(false);
        }
    }

    /// <summary>Logs the first loss and the first return of the connection; a connection that comes and goes says no more.</summary>
    private void Tell(bool online)
    {
        if (wasOnline == online) return;
        if (!online && !toldLost) { toldLost = true; Log.Info("No internet connection: the game waits behind the connectivity overlay."); }
        else if (online && wasOnline == false && !toldBack) { toldBack = true; Log.Info("The internet connection is back: the connectivity overlay is hidden."); }
        wasOnline = online;
    }
}

/// <summary>Screen sleep settings.</summary>
public static class ScreenSleep
{
    /// <summary>The screen never dims or locks while the game runs.</summary>
    public const int NeverSleep = -1;
}
