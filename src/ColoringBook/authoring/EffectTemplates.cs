/*
 * Builds small particle effects and a counter badge as scene objects in code, and gives their
 * build methods to the resource store under fixed names. Private helpers make an object with a
 * particle system on it, and the build methods then set its numbers; a value they leave out stays
 * at the particle system's own default. Two configuration assets point at the effects by loading
 * those same names from the store, so a name must be registered before an asset that uses it is
 * made.
 */
using System.Numerics;
using ColoringBook.Art;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>
/// The authored particle effects: the touch burst, the named effects of the effect table and the badge that
/// shows a notification counter.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// Each name is used twice: as the template's key in the store and as the name of the root
    /// object its build method makes.
    /// </summary>
    public const string TouchBurst = "Touch Burst";
    public const string StarBurst = "Star Burst";
    public const string HeartPop = "Heart Pop";
    public const string Sparkle = "Sparkle Stream";
    public const string ConfettiRain = "Confetti Rain";
    public const string Badge = "Notification Badge";

    /// <summary>
    /// Touch Burst and Confetti Rain are handed this same array, and readonly guards just the
    /// reference, so build a new array to recolour one of them instead of writing to an element.
    /// </summary>
    private static readonly Color[] Rainbow =
    {
        Color.FromHex("#FF5A5F"), Color.FromHex("#FFC83D"), Color.FromHex("#3DB35A"), Color.FromHex("#3D8BFF"), Color.FromHex("#B35CFF"),
    };

    private static readonly Color[] Warm = { Color.FromHex("#FFD54A"), Color.FromHex("#FFF2B0"), Color.FromHex("#FF9F43") };

    public static void Register(ResourceStore res)
    {
        res.RegisterTemplate(TouchBurst, BuildTouchBurst);
        res.RegisterTemplate(StarBurst, BuildStarBurst);
        res.RegisterTemplate(HeartPop, BuildHeartPop);
        res.RegisterTemplate(Sparkle, BuildSparkle);
        res.RegisterTemplate(ConfettiRain, BuildConfettiRain);
        res.RegisterTemplate(Badge, BuildBadge);
        // The load sits inside the factory, so it happens when the store runs it; the template
        // names are registered above by then.
        res.RegisterAsset(TouchScreenEffect.AssetName, () => new TouchScreenEffect { template = res.Load<Template>(TouchBurst) });
        // The delays follow the builders' timings: 1.5 outlasts the lifetimes of 1.1 and 1.2, and
        // 3 outlasts the confetti's 1.5 of emission plus 1.4 of lifetime, 2.9 together. The
        // sparkles have no set duration and get 0. Check these when changing a lifetime or
        // duration below.
        res.RegisterAsset(ParticleSystemCallMaster.AssetName, () => new ParticleSystemCallMaster
        {
            parsP = new[]
            {
                new ParticlePrefab { template = res.Load<Template>(StarBurst), delayTime = 1.5f },
                new ParticlePrefab { template = res.Load<Template>(HeartPop), delayTime = 1.5f },
                new ParticlePrefab { template = res.Load<Template>(Sparkle), delayTime = 0 },
                new ParticlePrefab { template = res.Load<Template>(ConfettiRain), delayTime = 3f },
            },
        });
    }

    /// <summary>
    /// Asking for a rect transform is what makes the non-null assertion on the size line hold.
    /// </summary>
    private static (SceneObject, ParticleSystem) Effect(string name)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.RectTransform!.SizeDelta = new Vector2(10, 10);
        return (o, o.AddComponent<ParticleSystem>());
    }

    /// <summary>A quick ring of bright stars and dots around the fingertip, gone in under a second.</summary>
    private static SceneObject BuildTouchBurst()
    {
        var (o, stars) = Effect(TouchBurst);
        stars.sprite = EffectArt.Star;
        stars.count = 9;
        stars.colors = Rainbow;
        stars.lifetime = 0.6f;
        stars.speedMin = 320; stars.speedMax = 560;
        stars.gravity = 300;
        stars.drag = 3f;
        stars.startSize = 66; stars.endSize = 22;
        stars.spin = 360;
        stars.radius = 12;
        // Extra layers are children with their own particle system, and must be attached before
        // the loop at the end, which sets the clock on the systems it finds in the tree.
        var dots = Child(o, "Dots");
        dots.count = 8;
        dots.color = Color.FromHex("#FFFFFF");
        dots.lifetime = 0.4f;
        dots.speedMin = 160; dots.speedMax = 300;
        dots.gravity = 0;
        dots.drag = 4;
        dots.startSize = 30; dots.endSize = 6;
        // A soft flash under the fingertip.
        var flash = Child(o, "Flash");
        flash.count = 1;
        flash.color = new Color(1f, 0.95f, 0.7f, 0.8f);
        flash.lifetime = 0.25f;
        // With a single particle, jitter would make the flash differ from tap to tap, so it is
        // zeroed here and for the size.
        flash.lifetimeJitter = 0;
        flash.speedMin = 0; flash.speedMax = 0;
        flash.gravity = 0;
        flash.spin = 0;
        flash.sizeJitter = 0;
        // Grows from 70 to 160 while it lives, unlike the stars and dots, which shrink.
        flash.startSize = 70; flash.endSize = 160;
        // A burst plays out in real time: a tap just before the game pauses (an ad opening over it) would otherwise
        // leave its stars frozen on top of the ad until the game resumes.
        foreach (var part in o.GetComponentsInChildren<ParticleSystem>()) part.useUnscaledTime = true;
        return o;
    }

    private static SceneObject BuildStarBurst()
    {
        var (o, p) = Effect(StarBurst);
        p.sprite = EffectArt.Star;
        p.count = 24;
        p.colors = Warm;
        p.lifetime = 1.1f;
        p.speedMin = 350; p.speedMax = 800;
        p.gravity = 900;
        p.drag = 1.2f;
        p.startSize = 70; p.endSize = 20;
        p.spin = 270;
        return o;
    }

    private static SceneObject BuildHeartPop()
    {
        var (o, p) = Effect(HeartPop);
        p.sprite = EffectArt.Heart;
        p.count = 10;
        p.colors = new[] { Color.FromHex("#FF6B8B"), Color.FromHex("#FF9EB5"), Color.FromHex("#FF4D6D") };
        p.lifetime = 1.2f;
        // Direction 90 with negative gravity is the reverse of Confetti Rain, which uses -90 with
        // positive gravity.
        p.direction = 90; p.spread = 70;
        p.speedMin = 200; p.speedMax = 420;
        p.gravity = -120;
        p.drag = 1.5f;
        p.startSize = 60; p.endSize = 36;
        p.spin = 40;
        return o;
    }

    /// <summary>A gentle stream of sparkles that goes on until it is stopped or released.</summary>
    private static SceneObject BuildSparkle()
    {
        var (o, p) = Effect(Sparkle);
        p.sprite = EffectArt.Star;
        // Combines a starting count with a continuing rate, and sets no duration, so the stream
        // has no end of its own here.
        p.count = 4;
        p.rate = 14;
        p.colors = Warm;
        p.lifetime = 1f;
        p.speedMin = 40; p.speedMax = 140;
        p.gravity = -60;
        p.startSize = 40; p.endSize = 0;
        p.radius = 60;
        return o;
    }

    private static SceneObject BuildConfettiRain()
    {
        var (o, p) = Effect(ConfettiRain);
        // No opening burst: the pieces come from the rate, for as long as the duration lasts.
        p.count = 0;
        p.rate = 40;
        p.duration = 1.5f;
        p.colors = Rainbow;
        p.sprite = EffectArt.Star;
        p.direction = -90; p.spread = 40;
        p.lifetime = 1.4f;
        p.speedMin = 150; p.speedMax = 300;
        p.gravity = 200;
        p.drag = 0.5f;
        p.startSize = 36; p.endSize = 28;
        p.radius = 300;
        return o;
    }

    /// <summary>
    /// Passing false keeps the child's local placement, so the layer sits at the parent's own
    /// position.
    /// </summary>
    private static ParticleSystem Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<ParticleSystem>();
    }

    /// <summary>A red disc with a white count, bound to a counter by <see cref="NotificationBadge.Bind"/>.</summary>
    private static SceneObject BuildBadge()
    {
        var o = new SceneObject(Badge, rectTransform: true);
        o.RectTransform!.SizeDelta = new Vector2(64, 64);
        var disc = Ui.Image(o, ArtLibrary.Sprite("Ui/button_round", 64), Color.FromHex("#FF4D4D"), raycast: false);
        var label = Ui.Fill("Count", o.Transform);
        // Starts empty, since the count is known only once a counter is bound.
        var text = Ui.Text(label, "", 40, Color.white, outline: 0);
        var badge = o.AddComponent<NotificationBadge>();
        badge.disc = disc;
        badge.label = text;
        return o;
    }
}
