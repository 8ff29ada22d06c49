using System.Numerics;
using Engine;

namespace Brix.Tutorial;

/// <summary>The hand pointer that shows the child what to touch next once the child stops touching for a while.</summary>
public sealed class TutorialManager : Component
{
    private static readonly RuntimeLocal<TutorialManager?> instanceSlot = new();
    private static TutorialManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public static TutorialManager Instance => instance is { IsAlive: true } live ? live : (instance = new SceneObject("Tutorial Canvas").AddComponent<TutorialManager>());

    public void StartPointer(Vector3 pos, bool isRight) { }
    public void StartPointer(Transform transform, bool isRight) { }
    public void StartPointer(Vector3 startPos, Vector3 endPos, bool isRight) { }
    public void Stop() { }
}
