/*
 * Checks how KeepRatio sizes content of a given ratio against a frame 1000 wide and 500 high.
 * Fitter builds a headless scene with a child rectangle inside that frame and hands back the host
 * along with the fit. Two tests call Resize directly and read the anchors and size it leaves; the
 * last lets the first frame do the work through PlayAwake. The caller owns the host and must keep
 * it alive until its asserts are done.
 */
using System.Numerics;
using Brix.Common;
using Engine;

namespace ColoringBook.Tests.Ads.Format;

public class KeepRatioTests
{
    /// <summary>A frame 1000 wide and 500 high; the content's size, and the size the fit gives.</summary>
    public static TheoryData<KeepRatio.Mode, float, float, float, float> Fits => new()
    {
        { KeepRatio.Mode.FullWidth, 200, 100, 1000, 500 },
        { KeepRatio.Mode.FullWidth, 100, 100, 1000, 1000 },
        { KeepRatio.Mode.FullHeight, 100, 100, 500, 500 },
        { KeepRatio.Mode.FullHeight, 400, 100, 2000, 500 },
        // Cover: a square reaches past the top and bottom, a wide strip past the sides.
        { KeepRatio.Mode.FullSample, 100, 100, 1000, 1000 },
        { KeepRatio.Mode.FullSample, 400, 100, 2000, 500 },
        { KeepRatio.Mode.FullSample, 200, 100, 1000, 500 },
        // Whole content: a square fits the height, a wide strip the width.
        { KeepRatio.Mode.FullObject, 100, 100, 500, 500 },
        { KeepRatio.Mode.FullObject, 400, 100, 1000, 250 },
        { KeepRatio.Mode.FullObject, 200, 100, 1000, 500 },
    };

    /// <summary>
    /// The host is made before the scene objects and returned undisposed, so each test holds it in
    /// a using variable. Nothing is fitted here: the component gets its frame, mode and content
    /// size, and the test decides what triggers the fit.
    /// </summary>
    private static (HeadlessHost Host, KeepRatio Fit) Fitter(KeepRatio.Mode mode, Vector2 content)
    {
        var host = new HeadlessHost();
        var frame = new SceneObject("Frame", rectTransform: true);
        frame.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f));
        frame.RectTransform.SizeDelta = new Vector2(1000, 500);
        var picture = new SceneObject("Picture", rectTransform: true);
        picture.Transform.SetParent(frame.Transform, false);
        picture.RectTransform!.Stretch();
        // An odd size on stretched anchors is a marker. If Resize leaves the size alone, 7 by 7 is
        // still there afterwards, while centred anchors show that Resize did run.
        picture.RectTransform.SizeDelta = new Vector2(7, 7);
        var fit = picture.AddComponent<KeepRatio>();
        fit.SampleRect = frame.RectTransform;
        fit.Mode1 = mode;
        fit.Size = content;
        return (host, fit);
    }

    [Theory]
    [MemberData(nameof(Fits))]
    public void Each_mode_fits_the_content_into_the_frame_keeping_its_ratio(KeepRatio.Mode mode, float sx, float sy, float w, float h)
    {
        var (host, fit) = Fitter(mode, new Vector2(sx, sy));
        using var _ = host;
        fit.Resize();
        Assert.Equal(new Vector2(0.5f, 0.5f), fit.RectTrans!.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), fit.RectTrans.AnchorMax);
        // For FullObject with 400 by 100, the full width of 1000 gives a height of 250, which
        // stays inside 500; matching the height would give a width of 2000 and overflow.
        Assert.Equal(new Vector2(w, h), fit.RectTrans.Size);
    }

    /// <summary>
    /// A width of 0 or NaN gives no usable ratio, and 7 is cast in as a mode the fit does not know.
    /// In these cases the size must stay as Fitter set it.
    /// </summary>
    [Theory]
    [InlineData((KeepRatio.Mode)7, 200f, 100f)]
    [InlineData(KeepRatio.Mode.FullObject, 0f, 100f)]
    [InlineData(KeepRatio.Mode.FullSample, float.NaN, 100f)]
    public void An_unknown_mode_or_content_without_a_ratio_only_centres_the_anchors(KeepRatio.Mode mode, float sx, float sy)
    {
        var (host, fit) = Fitter(mode, new Vector2(sx, sy));
        using var _ = host;
        fit.Resize();
        Assert.Equal(new Vector2(0.5f, 0.5f), fit.RectTrans!.AnchorMin);
        Assert.Equal(new Vector2(7, 7), fit.RectTrans.SizeDelta);
    }

    [Fact]
    public void Play_awake_fits_on_the_first_frame()
    {
        var (host, fit) = Fitter(KeepRatio.Mode.FullWidth, new Vector2(2, 1));
        using var _ = host;
        fit.PlayAwake = true;
        // Resize is not called here, so the size has to come from this frame. Content of 2 by 1
        // shows that the ratio alone matters: 1000 wide gives 500 high.
        host.Step();
        Assert.Equal(new Vector2(1000, 500), fit.RectTrans!.Size);
    }
}
