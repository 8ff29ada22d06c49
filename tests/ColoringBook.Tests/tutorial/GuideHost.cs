using System.Numerics;
using Brix.Tutorial;
using ColoringBook.Authoring;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Tutorial;

public enum GuideKind { Point, Follow, Drag }

/// <summary>
/// A headless engine with the tutorial template and the guide made in its scene, stepped with a fixed frame
/// time. Guides are started from inside a frame, as game code starts them, so that frame's time counts.
/// </summary>
internal sealed class GuideHost : IDisposable
{
    public static readonly Vector3 Point = new(-400, 250, 0);
    public static readonly Vector3 DragFrom = new(-270, -100, 0);
    public static readonly Vector3 DragTo = new(270, -100, 0);

    private readonly FrameCall frameCall;

    public GuideHost(double frameStep = 0.25)
    {
        Host = new HeadlessHost(log: Lines) { FrameStep = frameStep };
        Host.Runtime.Resources.RegisterTemplate(TutorialManager.TemplateName, TutorialCanvasTemplate.Build);
        Guide = TutorialManager.Instance;
        // The hand's art is made now, so that the frame in which it shows also draws it.
        _ = Guide.imageTrans!.SceneObject.GetComponent<Image>()!.sprite!.Texture.Pixels;
        Target = new SceneObject("Target");
        Target.Transform.Position = new Vector3(300, -200, 0);
        frameCall = new SceneObject("Frame Call").AddComponent<FrameCall>();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public MemoryLogSink Lines { get; } = new();
    public TutorialManager Guide { get; }
    public SceneObject Target { get; }
    public Runtime Runtime => Host.Runtime;

    public SceneObject Pointer => Guide.pointerTrans!.SceneObject;
    public bool Showing => Pointer.ActiveInHierarchy;
    public Vector3 HandAt => Guide.pointerTrans!.Position;
    public Vector2 Offset => Guide.imageTrans!.AnchoredPosition;
    public float Mirror => Guide.pointerTrans!.LocalScale.X;

    /// <summary>Runs <paramref name="call"/> in the next frame's update step.</summary>
    public void InFrame(Action call)
    {
        frameCall.Next = call;
        Host.Step();
    }

    public void StartGuide(GuideKind kind, bool isRight = true) => InFrame(() =>
    {
        switch (kind)
        {
            case GuideKind.Point: Guide.StartPointer(Point, isRight); break;
            case GuideKind.Follow: Guide.StartPointer(Target.Transform, isRight); break;
            default: Guide.StartPointer(DragFrom, DragTo, isRight); break;
        }
    });

    /// <summary>Where the hand first shows for a guide.</summary>
    public Vector3 Expected(GuideKind kind) => kind switch
    {
        GuideKind.Point => Point,
        GuideKind.Follow => Target.Transform.Position,
        _ => DragFrom,
    };

    /// <summary>Steps frame by frame; fails at the first frame in which the hand shows.</summary>
    public void StepHidden(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Assert.False(Showing, $"The hand showed {i + 1} of {frames} frames on.");
        }
    }

    /// <summary>Runs until the hand shows; returns how many frames that took.</summary>
    public int FramesUntilShown(int maxFrames = 200) => Host.RunUntil(() => Showing, maxFrames);

    public void Dispose() => Host.Dispose();

    private sealed class FrameCall : Component
    {
        public Action? Next;

        protected override void Update()
        {
            var call = Next;
            Next = null;
            call?.Invoke();
        }
    }
}
