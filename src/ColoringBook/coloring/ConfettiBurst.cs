/*
 * Play resets a pool of pieces and sets the shared age to zero; Update then moves the pieces each
 * frame until age reaches lifetime. That one clock serves the whole burst, so all pieces fade and
 * switch off together. Calling Play during a burst restarts it from the object's position.
 */
using System.Numerics;
using Brix.Common;
using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>
/// The completion effect: a burst of colored confetti that flies up from the object, falls, spins and fades.
/// Pieces are made once and reused; between bursts they are inactive and cost nothing.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public Sprite? pieceSprite;
    public Color[] colors = { Color.FromHex("#FF5A5F"), Color.FromHex("#FFC83D"), Color.FromHex("#3DB35A"), Color.FromHex("#3D8BFF"), Color.FromHex("#B35CFF") };
    public int count = 60;
    public float lifetime = 2.2f;
    public float pieceSize = 34f;

    private readonly List<Piece> pieces = new();
    /// <summary>
    /// Starts past any lifetime, so Update returns at once until the first Play.
    /// </summary>
    private float age = float.MaxValue;

    public bool IsPlaying => age < lifetime;

    private sealed class Piece
    {
        public required RectTransform Rect;
        public required Image Image;
        public Vector2 Velocity;
        public float Spin;
    }

    public void Play()
    {
        EnsurePieces();
        var random = RandomMaster.Generator;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            // Between 0.15π and 0.85π, that is 27° to 153°, so each piece starts upward, to the
            // left or right.
            float angle = MathF.PI * (0.15f + 0.7f * (float)random.NextDouble());
            float speed = 900f + 900f * (float)random.NextDouble();
            p.Velocity = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
            p.Spin = -540f + 1080f * (float)random.NextDouble();
            p.Rect.AnchoredPosition = Vector2.Zero;
            p.Rect.LocalEulerAngles = Vector3.Zero;
            // Also restores the alpha that the last burst faded to zero.
            p.Image.color = colors[i % colors.Length];
            p.Rect.SceneObject.SetActive(true);
        }
        age = 0;
    }

    protected override void Update()
    {
        if (age >= lifetime) return;
        float dt = Runtime.Current.Clock.DeltaTime;
        age += dt;
        // Full alpha until the last 0.6 seconds: with a lifetime of 2.2, age 1.6 gives 1 and age
        // 1.9 gives 0.5.
        float fade = Math.Clamp((lifetime - age) / 0.6f, 0, 1);
        foreach (var p in pieces)
        {
            p.Velocity += new Vector2(0, -1800f) * dt;
            // Drag scaled by frame time; the floor of 0 keeps a long frame from reversing the
            // velocity.
            p.Velocity *= MathF.Max(0, 1 - 0.8f * dt);
            p.Rect.AnchoredPosition += p.Velocity * dt;
            p.Rect.LocalEulerAngles += new Vector3(0, 0, p.Spin * dt);
            p.Image.color = p.Image.color with { a = fade };
            if (age >= lifetime) p.Rect.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Only adds pieces up to count; lowering count later removes none, and Play still launches
    /// them all.
    /// </summary>
    private void EnsurePieces()
    {
        while (pieces.Count < count)
        {
            var o = new SceneObject("Confetti", rectTransform: true);
            o.Transform.SetParent(Transform, false);
            var rt = o.RectTransform!;
            // Even pieces are strips without a sprite, 17 × 34 at the default size; odd ones are
            // squares showing pieceSprite.
            bool strip = pieces.Count % 2 == 0;
            rt.SizeDelta = strip ? new Vector2(pieceSize * 0.5f, pieceSize) : new Vector2(pieceSize * 0.7f, pieceSize * 0.7f);
            var image = o.AddComponent<Image>();
            image.sprite = strip ? null : pieceSprite;
            image.raycastTarget = false;
            o.SetActive(false);
            pieces.Add(new Piece { Rect = rt, Image = image });
        }
    }
}
