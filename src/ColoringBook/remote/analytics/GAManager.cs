/*
 * Turns advertising moments into named analytics events and passes them to the platform's
 * analytics service. Callers go through Instance, which loads the settings asset on first use and
 * switches collection on. The Track methods only build an event name from a fixed prefix plus
 * placement or network, then hand it to LogEvent. There and in SetUserProperties, two independent
 * switches decide whether the call is written to the log and whether it is sent.
 */
using Brix.Common;
using Engine;
using PlatformSdk.Analytics;

namespace Brix.FirebaseLib.FA
{
    /// <summary>Analytics events, above all one event per advertising moment (format, network, placement in the name).</summary>
    public sealed class GAManager : ConfigAsset
    {
        public const string AssetName = "GA setting";

        private static readonly RuntimeLocal<GAManager?> instanceSlot = new();
        private static GAManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

        public bool debug = true;
        public bool sendTracking = true;

        public static class EventName
        {
            public const string Interstitial_Pos = "inter_pos";
            public const string Interstitial_Show = "inter_show";
            public const string Interstitial_Click = "inter_click";
            /// <summary>
            /// The reward video's placement event uses "display" where the other two formats use
            /// "pos"; these texts begin the names that are sent, so changing one starts a different
            /// event.
            /// </summary>
            public const string RewardVideo_Pos = "rv_display";
            public const string RewardVideo_Show = "rv_show";
            public const string RewardVideo_Click = "rv_click";
            public const string RewardInter_Pos = "ri_pos";
            public const string RewardInter_Show = "ri_show";
        }

        public static GAManager Instance
        {
            get
            {
                // An instance that is no longer alive is loaded again, not handed out.
                if (instance == null || !instance.IsAlive) InitializeFirebaseAnalytics();
                return instance!;
            }
        }

        /// <summary>
        /// Empty on purpose: reaching it through Instance already runs the load.
        /// </summary>
        public void Preload() { }

        private static void InitializeFirebaseAnalytics()
        {
            instance = LoadSource.LoadObject<GAManager>(AssetName);
            if (instance == null)
            {
                Log.Error("Missing GA setting SO in Resources folder");
                // Without the asset nothing can be sent; a muted stand-in keeps callers working.
                instance = new GAManager { debug = false, sendTracking = false };
            }
            PlatformServices.Analytics.SetAnalyticsCollectionEnabled(true);
        }

        public void LogEvent(string name, List<Parameter> parameters)
        {
            if (debug) Log.Info("<color=yellow>GA log:</color> " + name);
            // The list is read only when sending is on, and must not be null then.
            if (sendTracking) PlatformServices.Analytics.LogEvent(name, parameters.ToArray());
        }

        public void LogEvent(string name, Parameter? parameter = null)
        {
            if (debug) Log.Info("<color=yellow>GA log:</color> " + name);
            if (!sendTracking) return;
            if (parameter == null) PlatformServices.Analytics.LogEvent(name);
            else PlatformServices.Analytics.LogEvent(name, parameter);
        }

        public void SetUserProperties(string name, string property)
        {
            if (debug) Log.Info("<color=blue>GA properties:</color> " + name + "_" + property);
            if (sendTracking) PlatformServices.Analytics.SetUserProperty(name, property);
        }

        public void TrackPosInterAds(string pos) => LogEvent(EventName.Interstitial_Pos + "_" + pos);
        /// <summary>
        /// The network goes before the placement, the reverse of the parameter order: ("home",
        /// "netA") gives "inter_show_netA_home".
        /// </summary>
        public void TrackShowInterAds(string showPos, string adsNet) => LogEvent(EventName.Interstitial_Show + "_" + adsNet + "_" + showPos);
        public void TrackClickInterAds() => LogEvent(EventName.Interstitial_Click);
        public void TrackDisplayRewardVideoAds(string displayPos) => LogEvent(EventName.RewardVideo_Pos + "_" + displayPos);
        public void TrackShowRewardVideoAds(string showPos, string adsNet) => LogEvent(EventName.RewardVideo_Show + "_" + adsNet + "_" + showPos);
        public void TrackClickVideoRewardAds() => LogEvent(EventName.RewardVideo_Click);
        public void TrackPosRewardInterAds(string pos) => LogEvent(EventName.RewardInter_Pos + "_" + pos);
        /// <summary>
        /// Takes no network, so "home" gives just "ri_show_home".
        /// </summary>
        public void TrackShowRewardInterAds(string showPos) => LogEvent(EventName.RewardInter_Show + "_" + showPos);
    }
}
