using System.Numerics;
using Brix.Common;
using Engine;
using Engine.UI;

namespace ColoringMode;

/// <summary>
/// A small drag-and-drop game: each shape goes onto its own shadow. A shape dropped on its shadow snaps into it
/// and stays; anywhere else it flies back. When every shape sits in its shadow, stars burst and the board is
/// set again after a moment.
/// </summary>
public sealed class DragTargetsExample : Component
{
    public EventTrigger[] shapes = Array.Empty<EventTrigger>();
    public RectTransform[] spots = Array.Empty<RectTransform>();
    public float dragScale = 1.15f;
    public string doneEffect = "Star Burst";
    public float resetDelay = 2.5f;

    public readonly List<DragTo> drags = new();

    public int Placed => drags.Count(d => d.IsDone);

    protected override void Start()
    {
        if (shapes.Length == 0 || shapes.Length != spots.Length)
        {
            Log.ErrorOnce($"'{Name}' has {shapes.Length} shapes for {spots.Length} shadows; it offers nothing to drag.");
            return;
        }
        for (int i = 0; i < shapes.Length; i++)
        {
            var spot = spots[i];
            var front = shapes[i].Transform.Parent ?? shapes[i].Transform;
            var drag = new DragTo { dragScale = dragScale, isResetPos = false, parents = new[] { front } };
            drag.Init(spot, 1f, new[] { shapes[i] }, new[] { new Vector2(spot.Position.X, spot.Position.Y) });
            var shape = shapes[i].Transform;
            drag.OnPointerUp = (_, inside, destination) =>
            {
                if (!inside) return;
                var at = drag.destinations![destination];
                shape.Position = new Vector3(at.X, at.Y, shape.Position.Z);
                shape.LocalScale = new Vector3(1, 1, 0);
                drag.isLock = true;
                if (Placed == drags.Count) Finish();
            };
            drags.Add(drag);
        }
    }

    private void Finish()
    {
        ParticleSystemCallMaster.Instance.PlayParticle(Transform, doneEffect);
        StartRoutine(DelayCallMaster.WaitAndDoIE(resetDelay, ResetBoard));
    }

    /// <summary>Every shape back at its start, free to drag again.</summary>
    public void ResetBoard()
    {
        for (int i = 0; i < drags.Count; i++)
        {
            var d = drags[i];
            d.SetAllDefaultPos();
            d.ChangeRect(spots[i], d.destinations);
            d.isLock = false;
        }
    }
}
