using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.App;

public sealed class AlphaHitTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A 400x100 image over a full-screen backdrop; its sprite has four columns of alpha 0, 20, 26 and 255
    /// (out of 255), so the columns sit just below and just above the 0.1 threshold in the middle.
    /// </summary>
    [Theory]
    [InlineData("game", 0, "backdrop")]
    [InlineData("game", 1, "backdrop")]
    [InlineData("game", 2, "picture")]
    [InlineData("game", 3, "picture")]
    [InlineData("common", 0, "backdrop")]
    [InlineData("common", 2, "picture")]
    [InlineData("none", 0, "picture")]
    public void TapsOnNearlyTransparentPixelsReachWhatIsBehind(string component, int column, string expected)
    {
        var canvas = UiBuilder.Canvas();
        var hits = new List<string>();
        UiBuilder.Button("Backdrop", canvas.Transform, new Vector2(1920, 1080)).onClick.AddListener(() => hits.Add("backdrop"));
        var picture = UiBuilder.Button("Picture", canvas.Transform, new Vector2(400, 100));
        picture.onClick.AddListener(() => hits.Add("picture"));
        var pixels = new byte[] { 255, 0, 0, 0, 255, 0, 0, 20, 255, 0, 0, 26, 255, 0, 0, 255 };
        picture.GetComponent<Image>()!.sprite = new Sprite(new Texture(4, 1, pixels));
        if (component == "game") picture.AddComponent<AlphaHit>();
        if (component == "common") picture.AddComponent<Brix.Common.AlphaHit>();
        host.Step();

        host.Tap(UiBuilder.ScreenCentre + new Vector2(-150 + 100 * column, 0));

        Assert.Equal(new[] { expected }, hits);
    }
}
