// Each folder of the game is one namespace (see the README's layout); every file sees all of them.
global using Brix.Ads;
global using Brix.Ads.Format;
global using Brix.Ads.House;
global using Brix.Common;
global using Brix.FirebaseLib.FA;
global using Brix.FirebaseLib.FCM;
global using Brix.IAP;
global using Brix.Remote;
global using Brix.Tutorial;
global using ColoringBook.App;
global using ColoringBook.Audio;
global using ColoringBook.Content;
global using ColoringBook.Promo;
global using ColoringBook.UI;
global using ColoringBook.UI.Connectivity;
global using ColoringBook.UI.Effects;
global using ColoringBook.UI.GrownUps;
global using ColoringMode;
// The common library (common/) has its own copies of these; the game's code uses the game's.
global using AlphaHit = ColoringBook.App.AlphaHit;
global using LoadSource = ColoringBook.App.LoadSource;
global using ObjectPool = ColoringBook.App.ObjectPool;
global using TweenManager = ColoringBook.UI.TweenManager;
// The countdown, not the threading timer.
global using Timer = ColoringBook.App.Timer;
