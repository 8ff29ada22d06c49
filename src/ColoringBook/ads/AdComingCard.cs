using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Brix.Ads;

/// <summary>
/// The card that announces every full-screen ad: for one second of real time the screen turns to the ads' striped
/// teal with the big "Ad" television on it and a short sound, so that a child who cannot read knows an ad comes and
/// that it is not the game. Then the ad is shown. The card holds the <see cref="AdCover"/> (the game waits) from the
/// start until the ad's own screen holds it, or the ad is over or could not be shown, so the game never runs for a
/// frame between the card and the ad.
/// </summary>
public sealed class AdComingCard : Component
{
    public const string TemplateName = "Ad coming card";

    /// <summary>Seconds the card shows before the ad.</summary>
    public const float Seconds = 1f;

    /// <summary>Real seconds after which a card whose ad never appeared nor answered lets the game go on.</summary>
    public const float GiveUpSeconds = 60f;

    /// <summary>The television, which pops in (authored).</summary>
    public Engine.Transform? badge;

    private Action<Action>? show;
    private bool showing;
    private bool done;

    /// <summary>
    /// Announces an ad: makes the card under <paramref name="parent"/> and, after <see cref="Seconds"/>, runs
    /// <paramref name="showAd"/> with the action that tells the card the ad is over (or was not shown). A missing
    /// template still announces nothing and shows the ad after the same second.
    /// </summary>
    public static AdComingCard Open(Engine.Transform parent, Action<Action> showAd)
    {
        var made = ColoringBook.App.LoadSource.LoadPrefab(TemplateName)?.Instantiate(parent);
        var card = made?.GetComponent<AdComingCard>();
        if (card == null)
        {
            Log.ErrorOnce($"The template '{TemplateName}' is missing or has no card; ads come unannounced.");
            SceneObject.Destroy(made);
            card = new SceneObject(TemplateName).AddComponent<AdComingCard>();
            card.Transform.SetParent(parent, false);
        }
        card.show = showAd;
        AdCover.Hold(card);
        ColoringBook.Audio.AudioPlayer.SoundGlobalI.PlayAdComing();
        if (card.badge != null)
        {
            card.badge.LocalScale = new Vector3(0.55f);
            card.badge.DoScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        }
        card.StartRoutine(card.Run());
        return card;
    }

    private IEnumerator Run()
    {
        yield return new WaitForSecondsRealtime(Seconds);
        showing = true;
        var showAd = show;
        show = null;
        Runtime.GuardCall(this, "Showing the announced ad", () => showAd?.Invoke(Done));
        yield return new WaitForSecondsRealtime(GiveUpSeconds);
        if (done) yield break;
        Log.Error($"The announced ad neither appeared nor answered within {GiveUpSeconds:0} s; the game goes on.");
        Done();
    }

    protected override void Update()
    {
        // The ad's screen is up: it holds the game from here on.
        if (showing && !done && AdCover.IsHeldByOtherThan(this)) Done();
    }

    /// <summary>The ad is on screen, over, or was not shown: the card goes, and with it its hold on the game.</summary>
    public void Done()
    {
        if (done) return;
        done = true;
        AdCover.Release(this);
        if (IsAlive) SceneObject.Destroy(SceneObject);
    }

    protected override void OnDestroy() => Done();
}
