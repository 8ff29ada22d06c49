/*
 * Builds three coloured dots in Awake, then lets Update place them from one unscaled clock, so
 * they keep bouncing while game time is paused.
 */
using System.Numerics;
using ColoringBook.Authoring;
using Engine;
using Engine.UI;

namespace ColoringBook.UI;

/// <summary>Three dots that bounce one after another while the loading panel shows.</summary>
public sealed class LoadingDots : Component
{
    private readonly List<Image> dots = new();
    private float t;

    protected override void Awake()
    {
        var colors = new[] { "#E8413C", "#FFD23F", "#3A7BD5" };
        for (int i = 0; i < 3; i++)
        {
            var d = Ui.Node("Dot" + i, Transform, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 70, 0), new Vector2(44, 44));
            dots.Add(Ui.Image(d, ColoringBook.Art.ArtLibrary.Sprite("Ui/button_round", 44), Color.FromHex(colors[i]), raycast: false));
        }
    }

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        for (int i = 0; i < dots.Count; i++)
        {
            // Each dot lags the previous one by 0.8 radians, 0.16 s at 5 radians a second; Max
            // drops the sine's negative half, so a dot rests on the baseline between bounces.
            float phase = MathF.Max(0, MathF.Sin((t * 5f) - i * 0.8f));
            dots[i].RectTransform.AnchoredPosition = new Vector2((i - 1) * 70, phase * 26);
        }
    }
}
