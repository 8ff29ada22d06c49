using System.Collections;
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
            DDOL.Instance.StartRoutine(instance.GetTokenAsync());
        }

        private IEnumerator GetTokenAsync()
        {
            isTokenReady = false;
            var request = PlatformServices.Messaging.GetTokenAsync();
            while (!request.IsCompleted) yield return null;
            if (request.IsFaulted || request.IsCanceled) yield break;
            userToken = request.Result;
            isTokenReady = true;
        }

        public void CheckAndGetToken(Action<string>? onTokenReady)
        {
            DDOL.Instance.StartRoutine(WaitToken(onTokenReady));
        }

        private IEnumerator WaitToken(Action<string>? onTokenReady)
        {
            while (!isTokenReady) yield return null;
            onTokenReady?.Invoke(userToken);
        }
    }
}
