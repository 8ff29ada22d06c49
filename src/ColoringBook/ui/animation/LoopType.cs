namespace AnimationSheet;

/// <summary>How a sprite-sheet animation goes on after a pass: from the first frame again, or back the other way.</summary>
public enum LoopType
{
    Restart = 0,
    Yoyo = 1,
}
