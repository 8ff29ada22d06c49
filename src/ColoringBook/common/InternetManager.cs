using System.Collections;
using Engine;

namespace Brix.Common
{
    /// <summary>Internet reachability, and waiting for it.</summary>
    public static class InternetManager
    {
        private static readonly RuntimeLocal<WaitUntil?> sharedWait = new();

        /// <summary>The platform reports the internet reachable, through a carrier or a local network.</summary>
        public static bool IsInternetAvailable => Application.internetReachability != NetworkReachability.NotReachable;

        /// <summary>Starts on <paramref name="owner"/> a routine that waits (one test per frame, no limit) until the internet is reachable, then runs <paramref name="callback"/>.</summary>
        public static void WaitInternet(Component owner, Action? callback)
        {
            ArgumentNullException.ThrowIfNull(owner);
            owner.StartRoutine(WaitThenRun(callback));
        }

        private static IEnumerator WaitThenRun(Action? callback)
        {
            yield return sharedWait.Value ??= new WaitUntil(() => IsInternetAvailable);
            callback?.Invoke();
        }
    }
}
