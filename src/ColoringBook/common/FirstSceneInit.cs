using Brix.FirebaseLib.FA;
using Brix.FirebaseLib.FCM;
using Engine;
using PlatformSdk.Analytics;

namespace Brix.Common;

/// <summary>An authored list of set-up actions, invoked together.</summary>
public sealed class ActionList
{
    private readonly List<Action> actions = new();
    public void Add(Action action) => actions.Add(action);
    public int Count => actions.Count;
    public void Invoke() { foreach (var a in actions.ToArray()) a(); }
}

/// <summary>
/// Start-up of the first scene: frame rate, persistent root, authored set-up, engine statistics off,
/// the analytics dependency check, then the analytics and messaging managers and the next scene.
/// </summary>
public sealed class FirstSceneInit : Component
{
    public string nextScene = "";
    public ActionList? onSetup;

    // Written by the dependency check's completion, which may run on another thread; read once per frame.
    private volatile bool isDone;

    public ActionList? OnSetup => onSetup;
    public bool IsDone => isDone;

    /// <summary>The five engine usage-statistics settings, switched off in this order.</summary>
    public static readonly string[] UsageStatisticsSettings =
    {
        "analytics.startOnLaunch",
        "analytics.enabled",
        "analytics.performanceReportingEnabled",
        "analytics.limitUserTracking",
        "analytics.deviceStatsEnabled",
    };

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        DDOL.Instance.Preload();
        onSetup?.Invoke();
        foreach (var setting in UsageStatisticsSettings) Runtime.Current.App.EngineSettings[setting] = false;
        var analytics = PlatformServices.Analytics;
        Runtime.Current.Queue.Run(_ => analytics.CheckAndFixDependenciesAsync(), task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            Log.Info(string.Format("Init Firebase: {0}", status));
            if (status != DependencyStatus.Available)
                Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
            else
                analytics.CreateDefaultApp();
            isDone = true;
            // As a routine of this component would, the start-up goes on only while the component lives.
            if (IsAlive) InitDone();
        }, "analytics dependency check");
    }

    private void InitDone()
    {
        GAManager.Instance.Preload();
        FirebaseMessageManager.Instance.Preload();
        if (!string.IsNullOrEmpty(nextScene)) Runtime.Current.Scenes.LoadScene(nextScene);
    }
}
