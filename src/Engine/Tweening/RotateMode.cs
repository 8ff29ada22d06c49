namespace Engine.Tweening;

/// <summary>How a rotation tween reads its end angles.</summary>
public enum RotateMode
{
    /// <summary>Turns to the end angles along the shortest way (never more than 180 degrees per axis).</summary>
    Fast,
    /// <summary>Interpolates the angles as plain numbers, so 0 to 720 turns twice.</summary>
    FastBeyond360,
    /// <summary>Adds the angles to the current rotation, about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>Adds the angles to the current rotation, about the object's own axes.</summary>
    LocalAxisAdd,
}
