using System.Collections;
using System.Numerics;
using Engine;

namespace ColoringMode;

/// <summary>
/// A rectangle of the canvas as a world-space area: tells whether a point or a tracked object is inside, the
/// nearest point inside, and, while checking, when the tracked object enters or leaves it.
/// </summary>
public sealed class RectDetect
{
    public Action? OnStartInRect;
    public Action? OnEndInRect;
    /// <summary>The area in world units: x minimum, y minimum, width, height.</summary>
    public Rect rect;
    public Transform? trans;
    public Component? mono;
    public bool isIn;
    public float canvasScale;

    private Routine? checkRoutine;

    public RectDetect(RectTransform? rectTrans, float canvasScale)
    {
        this.canvasScale = canvasScale;
        ConvertRect(rectTrans);
    }

    public RectDetect(RectTransform? rectTrans, float canvasScale, Transform? targetTrans, Component? mono) : this(rectTrans, canvasScale)
    {
        trans = targetTrans;
        this.mono = mono;
    }

    public void ChangeRect(RectTransform? rectTrans) => ConvertRect(rectTrans);

    /// <summary>The rectangle's size times the canvas scale, centred on its world position.</summary>
    private void ConvertRect(RectTransform? rectTrans)
    {
        if (rectTrans == null)
        {
            Log.ErrorOnce("A drag target was given no rectangle; nothing lands inside it.");
            rect = new Rect(0, 0, 0, 0);
            return;
        }
        var size = rectTrans.Size * canvasScale;
        var centre = rectTrans.Position;
        rect = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>Whether the tracked object is inside (false when there is none).</summary>
    public bool CheckIn() => trans is { SceneObject.IsAlive: true } t && CheckIn(t.Position);

    public bool CheckIn(Vector3 pos) => rect.Width > 0 && rect.Height > 0 && rect.Contains(new Vector2(pos.X, pos.Y));

    /// <summary>The point of the area nearest to <paramref name="pos"/>: x and y clamped, z kept.</summary>
    public Vector3 NearPos(Vector3 pos) =>
        new(Math.Clamp(pos.X, rect.XMin, Math.Max(rect.XMin, rect.XMax)), Math.Clamp(pos.Y, rect.YMin, Math.Max(rect.YMin, rect.YMax)), pos.Z);

    /// <summary>Raises <see cref="OnStartInRect"/> at once if the object is inside, then reports each entry and exit, one a frame at most.</summary>
    public void StartCheck()
    {
        EndCheck();
        isIn = CheckIn();
        if (isIn) OnStartInRect?.Invoke();
        if (mono is not { IsAlive: true } host || !host.SceneObject.ActiveInHierarchy)
        {
            Log.ErrorOnce("A drag target cannot follow its object: it has no active component to run on.");
            return;
        }
        checkRoutine = host.StartRoutine(Check());
    }

    public void EndCheck()
    {
        checkRoutine?.Stop();
        checkRoutine = null;
    }

    private IEnumerator Check()
    {
        while (true)
        {
            yield return null;
            bool now = CheckIn();
            if (!isIn && now) { isIn = true; OnStartInRect?.Invoke(); }
            else if (isIn && !now) { isIn = false; OnEndInRect?.Invoke(); }
        }
    }
}
