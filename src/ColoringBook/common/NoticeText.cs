using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Brix.Common;

/// <summary>
/// A one-line notice over a background strip: it fades in, stays two seconds and fades out. A new notice while
/// one shows replaces it at once. The timed close runs on the component given to <see cref="Setup"/>, because
/// the notice's own object is hidden between notices and a hidden object runs no routine. Its fades and its stay run
/// in real time: the gate opens over screens that stop the game's clock (a house ad), and the notice must still show
/// and still go.
/// </summary>
public sealed class NoticeText : Component
{
    public const float _animTime = 0.3f;
    public const string _incorrectAnswerSt = "Incorrect answer!";
    public const string _tryLaterSt = "Wrong answer too many times. Please try again later!";

    /// <summary>Seconds of real time a notice stays before it fades out.</summary>
    public const float ShowTime = 2f;

    public Image? _bg;
    public Text? _text;

    private Component? _mono;
    private Routine? _corou;

    /// <summary>Binds the notice to the component that runs its timed close, and hides it.</summary>
    public void Setup(Component mono)
    {
        _mono = mono;
        SceneObject.SetActive(false);
        _text?.SceneObject.SetActive(false);
    }

    public void ShowIncorrect() => Show(_incorrectAnswerSt);

    public void ShowTryLater() => Show(_tryLaterSt);

    /// <summary>The text on screen (fading in, staying or fading out), or null while the notice is hidden.</summary>
    public string? Showing => _text is { } t && t.SceneObject.ActiveInHierarchy ? t.text : null;

    private void Show(string st)
    {
        Close(false);
        ShowAnim(st);
        if (_mono is { IsAlive: true } mono)
            _corou = mono.StartRoutine(DelayCallMaster.WaitAndDoIE(ShowTime, () =>
            {
                _corou = null;
                Close(true);
            }, isUsingUnscaleTime: true));
    }

    private void ShowAnim(string st)
    {
        if (_bg != null)
        {
            _bg.SceneObject.SetActive(true);
            TweenOps.ImageAlpha(SetAlpha(_bg, 0), 1, _animTime, true);
        }
        if (_text != null)
        {
            _text.text = st;
            _text.SceneObject.SetActive(true);
            TweenOps.TextAlpha(SetAlpha(_text, 0), 1, _animTime, true);
        }
    }

    private void Close(bool fadeOut)
    {
        if (_corou != null) _mono?.StopRoutine(_corou);
        _corou = null;
        var tweens = Runtime.Current.Tweens;
        if (_text != null) tweens.Kill(_text);
        if (_bg != null) tweens.Kill(_bg);
        if (!fadeOut)
        {
            Hide();
            return;
        }
        if (_text != null) TweenOps.TextAlpha(_text, 0, _animTime, true);
        if (_bg != null) TweenOps.ImageAlpha(_bg, 0, _animTime, true).OnComplete(Hide);
        else Hide();
    }

    private void Hide()
    {
        _bg?.SceneObject.SetActive(false);
        _text?.SceneObject.SetActive(false);
    }

    private static T SetAlpha<T>(T graphic, float alpha) where T : Graphic
    {
        graphic.color = graphic.color with { a = alpha };
        return graphic;
    }
}
