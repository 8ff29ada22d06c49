namespace Engine.Tweening;

/// <summary>A routine wait that is over once its tween has completed or was killed.</summary>
internal sealed class TweenWait : Wait
{
    private readonly Tween tween;

    public TweenWait(Tween tween) { this.tween = tween; }

    internal override bool IsOver(RoutineScheduler scheduler, long issuedFrame) =>
        scheduler.Clock.FrameCount > issuedFrame && !tween.IsActive;
}
