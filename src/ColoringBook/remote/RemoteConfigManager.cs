using Brix.Common;
using Engine;

namespace Brix.Remote
{
    /// <summary>
    /// Fetches the application's advertising settings from the settings server ("{url}{package}.txt"), keeps them as
    /// <see cref="RemoteStats"/> and tells <see cref="OnLoadDone"/> whether that worked. A caller that wants remote
    /// settings subscribes first, then calls <see cref="Init"/>.
    /// </summary>
    public sealed class RemoteConfigManager : ConfigAsset
    {
        public const string AssetName = "Config manager";


        private static readonly RuntimeLocal<RemoteConfigManager?> instanceSlot = new();
        private static readonly RuntimeLocal<RemoteState> stateSlot = new();
        private static readonly RuntimeLocal<Action<bool>?> onLoadDoneSlot = new();

        private static RemoteConfigManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
        private static RemoteState state { get => stateSlot.Value; set => stateSlot.Value = value; }

        /// <summary>
        /// Base address of the settings server, ending in "/GameConfigs/". https, or plain http to this machine only
        /// (the download refuses anything else). The game ships with none: a resource override names one.
        /// </summary>
        public string url = "";

        /// <summary>How long one fetch may take, in seconds.</summary>
        public float timeoutSeconds = 10;

        /// <summary>The largest settings text accepted, in bytes.</summary>
        public int maxBytes = 64 * 1024;

        /// <summary>The current record: the authored one until a fetch succeeds.</summary>
        public RemoteStats? remoteStats;

        /// <summary>Called once per finished fetch: true on success, false on failure. Subscribe before <see cref="Init"/>.</summary>
        public static event Action<bool>? OnLoadDone
        {
            add => onLoadDoneSlot.Value += value;
            remove => onLoadDoneSlot.Value -= value;
        }

        /// <summary>The loaded asset; none (with a warning) before the first <see cref="Init"/>.</summary>
        public static RemoteConfigManager? Instance
        {
            get
            {
                if (instance == null) Log.Error("Call methob 'Init' First");
                return instance;
            }
        }

        public static RemoteState State { get => state; set => state = value; }

        /// <summary>The current record; none (logged) when the asset holds none.</summary>
        public RemoteStats? RemoteStats
        {
            get
            {
                if (remoteStats == null) Log.Error("Null stats");
                return remoteStats;
            }
        }

        /// <summary>
        /// Starts a fetch of "{url}{packageName}.txt" run by <paramref name="mono"/> and returns at once. A later call
        /// starts another fetch; the one that finishes last decides the state and the record.
        /// </summary>
        public static void Init(Component mono, string packageName)
        {
            instance = LoadSource.LoadObject<RemoteConfigManager>(AssetName);
            var manager = instance;
            if (manager == null)
            {
                Log.Error("Missing Config manager SO in Resources folder");
                state = RemoteState.LoadFail;
                onLoadDoneSlot.Value?.Invoke(false);
                return;
            }
            state = RemoteState.Processing;
            var address = manager.url + packageName + ".txt";
            WebLib.GetTextServer(address, mono, (ok, text) => manager.Finish(ok, text), manager.Limits());
        }

        /// <summary>The download limits of the settings; an unusable value (zero, negative, not a number) gives the default.</summary>
        internal TextDownloadLimits Limits()
        {
            var limits = TextDownloadLimits.Default;
            if (float.IsFinite(timeoutSeconds) && timeoutSeconds > 0 && timeoutSeconds <= 3600)
                limits = limits with { Timeout = TimeSpan.FromSeconds(timeoutSeconds) };
            else Log.ErrorOnce($"Config manager: timeoutSeconds {timeoutSeconds} is unusable; {limits.Timeout.TotalSeconds} s is used");
            if (maxBytes > 0) limits = limits with { MaxBytes = maxBytes };
            else Log.ErrorOnce($"Config manager: maxBytes {maxBytes} is unusable; {limits.MaxBytes} is used");
            return limits;
        }

        private void Finish(bool ok, string text)
        {
            RemoteStats? stats = null;
            if (ok)
            {
                stats = RemoteStats.Parse(text, out var error);
                if (stats == null)
                {
                    Log.ErrorOnce($"The settings text from the server is not usable: {error}");
                    ok = false;
                }
            }
            if (ok)
            {
                remoteStats = stats;
                state = RemoteState.ReadyToUse;
            }
            else
            {
                Log.Error("Unable to get the stats on the server");
                state = RemoteState.LoadFail;
            }
            onLoadDoneSlot.Value?.Invoke(ok);
        }
    }
}
