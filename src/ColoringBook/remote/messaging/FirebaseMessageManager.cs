using Brix.Common;
using Engine;

namespace Brix.FirebaseLib.FCM
{
    /// <summary>Obtains the device's push registration token once per run and hands it to whoever waits.</summary>
    public sealed class FirebaseMessageManager : ConfigAsset
    {
        public const string AssetName = "FCM setting";

        private static readonly RuntimeLocal<FirebaseMessageManager?> instanceSlot = new();
        private static FirebaseMessageManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

        public string userToken = "";
        [System.Text.Json.Serialization.JsonIgnore]
        public bool isTokenReady;

        public string UserToken => userToken;
        public bool IsTokenReady => isTokenReady;

        public static FirebaseMessageManager Instance
        {
            get
            {
                if (instance == null || !instance.IsAlive) InitializeFCM();
                return instance!;
            }
        }

        public void Preload() { }

        private static void InitializeFCM()
        {
            instance = LoadSource.LoadObject<FirebaseMessageManager>(AssetName);
            if (instance == null)
            {
                // Callers keep an instance to talk to, but without its settings there is no token: none is asked for.
                Log.Error("Missing FCM setting SO in Resources folder");
                instance = new FirebaseMessageManager();
                return;
            }
            instance.GetTokenAsync();
        }

        private readonly List<Action<string>?> waiting = new();

        /// <summary>Asks the messaging platform for the token; its answer comes back through the runtime's queue.</summary>
        private void GetTokenAsync()
        {
            isTokenReady = false;
            Runtime.Current.Queue.Run(_ => PlatformServices.Messaging.GetTokenAsync(), request =>
            {
                if (!request.IsCompletedSuccessfully || !IsAlive) return;
                userToken = request.Result;
                isTokenReady = true;
                var ready = waiting.ToArray();
                waiting.Clear();
                foreach (var onTokenReady in ready) Runtime.GuardCall(this, "A push token listener", () => onTokenReady?.Invoke(userToken));
            }, "push token request");
        }

        /// <summary>Hands the token to <paramref name="onTokenReady"/> at once when it is known, else as soon as it comes.</summary>
        public void CheckAndGetToken(Action<string>? onTokenReady)
        {
            if (isTokenReady) onTokenReady?.Invoke(userToken);
            else waiting.Add(onTokenReady);
        }
    }
}
