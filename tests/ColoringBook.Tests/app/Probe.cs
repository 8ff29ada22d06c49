using Engine;

namespace ColoringBook.Tests.App;

/// <summary>A bare component that hosts routines and runs a callback in each frame's update step.</summary>
internal sealed class Probe : Component
{
    public Action? OnUpdate;

    protected override void Update() => OnUpdate?.Invoke();
}
