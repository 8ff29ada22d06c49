/*
 * Covers two small helpers: a two-level dictionary that creates its inner level on demand, and
 * asset lookup by path and type. The lookup theory registers one template and one sprite, then
 * asks both the game's loader and the common library's, which must agree.
 */
using Engine;

namespace ColoringBook.Tests.App;

public sealed class SmallToolTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void MultiKeyDictionaryIndexingCreatesAndContainsKeyDoesNot()
    {
        var dict = new MultiKeyDictionary<string, int, string>();

        Assert.False(dict.ContainsKey("a", 1));
        Assert.Empty(dict);

        dict["a"][1] = "one";
        Assert.True(dict.ContainsKey("a", 1));
        Assert.False(dict.ContainsKey("a", 2));
        // Merely reading the missing key "b" adds an empty inner dictionary, which is why the
        // count becomes 2.
        Assert.Empty(dict["b"]);
        Assert.Equal(2, dict.Count);
    }

    /// <summary>
    /// A path registered for one type gives nothing when asked for as another, and an empty or null
    /// path gives null without throwing.
    /// </summary>
    [Theory]
    [InlineData("tpl", "template", true)]
    [InlineData("tpl", "sprite", false)]
    [InlineData("spr", "sprite", true)]
    [InlineData("missing", "template", false)]
    [InlineData("", "template", false)]
    [InlineData(null, "sprite", false)]
    public void LoadSourceGivesTheAssetOfTheAskedTypeOrNothing(string? path, string kind, bool found)
    {
        var template = new Template("tpl", () => new SceneObject("x"));
        var sprite = new Sprite(new Texture(1, 1));
        host.Runtime.Resources.RegisterTemplate(template);
        // The factory returns the same sprite each time, so the identity checks hold for both
        // loaders.
        host.Runtime.Resources.Register("spr", () => sprite);

        object? game = kind == "template" ? LoadSource.LoadPrefab(path) : LoadSource.LoadSprite(path);
        object? common = kind == "template"
            ? Brix.Common.LoadSource.LoadObject<Template>(path)
            : Brix.Common.LoadSource.LoadObject<Sprite>(path);

        object? expected = !found ? null : kind == "template" ? template : sprite;
        Assert.Same(expected, game);
        Assert.Same(expected, common);
    }
}
