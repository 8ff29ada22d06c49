using Brix.Common;
using Engine;
using Engine.Tweening;
using Transform = Engine.Transform;

namespace ColoringBook.App;

/// <summary>
/// A two-stage cover: the character shrinks from huge to nothing over a black panel, then, after a short
/// pause, grows back out. The scene loader does not use it; scenes may.
/// </summary>
public sealed class LoadScreenTovvik : Component
{
    public SceneObject? blackPanel;
    public Transform? tovvikImage;

    protected override void Awake() => Show(false);

    protected override void OnDestroy()
    {
        if (tovvikImage != null) Runtime.Current.Tweens.Kill(tovvikImage);
    }

    public void Load(Action? onLoadInDone, Action? onDone)
    {
        var tweens = TweenManager.Instance;
        if (tweens == null || tovvikImage == null)
        {
            Log.Error("The cover animation has no tween manager or no image; it is skipped.");
            onLoadInDone?.Invoke();
            onDone?.Invoke();
            return;
        }
        Show(true);
        Runtime.Current.Tweens.Kill(tovvikImage);
        tweens.TweenScale(tovvikImage, 50f, 0f, 2f, false).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            onLoadInDone?.Invoke();
            StartRoutine(DelayCallMaster.WaitAndDoIE(0.3f, () =>
            {
                Show(true);
                Runtime.Current.Tweens.Kill(tovvikImage);
                tweens.TweenScale(tovvikImage, 0f, 50f, 2f, false).SetEase(Ease.InQuad).OnComplete(() =>
                {
                    Show(false);
                    onDone?.Invoke();
                });
            }));
        });
    }

    private void Show(bool visible)
    {
        blackPanel?.SetActive(visible);
        tovvikImage?.SceneObject.SetActive(visible);
    }
}
