/*
 * Checks how the game catalog is looked up, loaded, overridden and validated through the static
 * GameSources entry point. Each test starts its own ContentTestHost and then supplies a catalog,
 * either as an object through UseCatalog or as Resources/Game Sources.json through WriteResource.
 * That source has to be in place before the first successful read of GameSources.Instance, because
 * loaded entries are reused afterwards. Tests of the shipped content pass authoredContent instead,
 * which points the engine at the build output folder.
 */
using Engine;

namespace ColoringBook.Tests.Content;

public class CatalogTests
{
    /// <summary>
    /// Expected fill colors in catalog order. Order matters because preset and region colors are
    /// indexes into this list: index 0 is #E8413C and index 19, the last, is #CDB4F5.
    /// </summary>
    private static readonly string[] AuthoredPalette =
    {
        "#E8413C", "#F58A2E", "#FFD23F", "#A6D854", "#3DB35A", "#2EC4B6", "#5BC0EB", "#3A7BD5", "#8E5CC8", "#F78FB3",
        "#E84A9A", "#A0673C", "#F6C89F", "#FFB48A", "#C9CED6", "#5B6270", "#2F2F3A", "#FFFFFF", "#B8F2C8", "#CDB4F5",
    };

    /// <summary>
    /// Both collections hold a picture named Shared, and AB is listed before A, so a lookup by
    /// prefix or by picture name alone would return AB/Shared for A. The lower-case rows show that
    /// letter case counts in both names, and a null expected file stands for a miss.
    /// </summary>
    [Theory]
    [InlineData("A", "Shared", "A/Shared")]
    [InlineData("AB", "Shared", "AB/Shared")]
    [InlineData("A", "Only AB", null)]
    [InlineData("a", "Shared", null)]
    [InlineData("A", "shared", null)]
    [InlineData("Missing", "Shared", null)]
    public void Lookup_matches_collection_and_picture_names_exactly(string list, string picture, string? expectedFile)
    {
        using var t = new ContentTestHost();
        t.UseCatalog(TestCatalog.Of(
            ("AB", new[] { TestCatalog.Picture("Shared", new[] { 0 }, file: "AB/Shared"), TestCatalog.Picture("Only AB", new[] { 0 }) }),
            ("A", new[] { TestCatalog.Picture("Shared", new[] { 0 }, file: "A/Shared") })));

        var found = GameSources.GetColoringObject(list, picture);

        Assert.Equal(expectedFile, found?.File);
        // A miss writes its log line once and a hit writes none, so the expected count follows
        // from whether a file is expected.
        Assert.Equal(expectedFile == null ? 1 : 0, t.Lines.Count($"Cannot get coloring object: {list} {picture}"));
    }

    /// <summary>
    /// Compares references, not contents: callers may hold on to an entry or template and still
    /// have the one that a later lookup returns.
    /// </summary>
    [Fact]
    public void Asking_twice_gives_the_same_entry_templates_and_images()
    {
        using var t = new ContentTestHost();
        t.UseCatalog(TestCatalog.Default());

        var first = GameSources.GetColoringObject("Tovvik", "Tovvik 1")!;
        var second = GameSources.GetColoringObject("Tovvik", "Tovvik 1")!;
        var catalog = GameSources.Instance!;

        Assert.Same(first, second);
        Assert.Same(first.ColoringObj, second.ColoringObj);
        Assert.Same(first.ColectionObj, second.ColectionObj);
        Assert.Same(catalog.StickerSprite, GameSources.Instance!.StickerSprite);
        Assert.Same(catalog.StickerObj, GameSources.Instance!.StickerObj);
        Assert.Equal(2, catalog.BackgroundSprite.Length);
    }

    [Fact]
    public void Missing_asset_gives_nothing_and_is_loaded_at_a_later_use()
    {
        using var t = new ContentTestHost(registerAssets: false);

        // With no asset registered the failed lookup must not be remembered, otherwise the
        // registration below would come too late to have an effect.
        Assert.Null(GameSources.Instance);
        Assert.Null(GameSources.GetColoringObject("Tovvik", "Tovvik 1"));
        Assert.Contains("Cannot get coloring object: Tovvik Tovvik 1", t.Lines.Lines.Select(l => l.Message));

        t.UseCatalog(TestCatalog.Default());
        Assert.NotNull(GameSources.GetColoringObject("Tovvik", "Tovvik 1"));
    }

    [Fact]
    public void A_new_engine_gets_a_fresh_catalog()
    {
        GameSources first;
        using (var t = new ContentTestHost())
        {
            t.UseCatalog(TestCatalog.Default());
            first = GameSources.Instance!;
        }
        // The first host is disposed by the end of its using block before this one starts, so the
        // reference kept in first is the only thing carried over. A catalog cached beyond the life
        // of its engine would make the two references equal.
        using var next = new ContentTestHost();
        next.UseCatalog(TestCatalog.Default());

        Assert.NotSame(first, GameSources.Instance);
    }

    /// <summary>
    /// Guards the shipped content as a whole, so an edit to the authored catalog, its palette or
    /// its art can fail here without any code change.
    /// </summary>
    [Fact]
    public void Authored_catalog_holds_the_default_picture_the_palette_and_consistent_presets()
    {
        using var t = new ContentTestHost(authoredContent: true);

        var catalog = GameSources.Instance!;

        Assert.Equal(AuthoredPalette.Select(Color.FromHex), catalog.FillColors);
        var tovvik = GameSources.GetColoringObject("Tovvik", "Tovvik 1")!;
        Assert.False(tovvik.Locked);
        Assert.True(File.Exists(Path.Combine(t.ContentRoot, "Resources", tovvik.File)));
        Assert.NotNull(GameSources.GetColoringObject("Car", "Car 1"));
        // At least one locked picture and an unlocked first one together mean that each collection
        // needs two or more pictures, and that a player can always open its first.
        Assert.All(catalog.ListColoringObjects, list =>
        {
            Assert.InRange(list.ColoringObjects.Count(p => p.Locked), 1, 2);
            Assert.False(list.ColoringObjects[0].Locked);
        });
        Assert.Empty(t.Errors);
        // Preset colors are matched to page regions by position, so a picture needs exactly as
        // many preset entries as its page has element images.
        foreach (var picture in catalog.ListColoringObjects.SelectMany(l => l.ColoringObjects))
        {
            var page = picture.ColoringObj.GetPrototype<ColoringMode.ColoringObject>();
            Assert.Equal(picture.DefaultColor.ElementColors.Length, page!.ListElementImages.Length);
        }
    }

    /// <summary>
    /// Hex digits may be in either case, with an optional fourth pair for alpha: 80 is 128, which
    /// gives 128/255. Alpha is 1 when a hex entry has no fourth pair or a channel object has no
    /// "a".
    /// </summary>
    [Theory]
    [InlineData("\"#FF0000\"", 1f, 0f, 0f, 1f)]
    [InlineData("\"#00ff0080\"", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("{ \"r\": 0.25, \"g\": 0.5, \"b\": 0.3333 }", 0.25f, 0.5f, 0.3333f, 1f)]
    public void Palette_entries_read_as_hex_or_channels(string entry, float r, float g, float b, float a)
    {
        using var t = new ContentTestHost();
        t.WriteResource("Game Sources.json", $"{{ \"fillColors\": [{entry}] }}");

        Assert.Equal(new Color(r, g, b, a), GameSources.Instance!.FillColors.Single());
    }

    /// <summary>
    /// The JSON file names only stickerFiles, so fillColors must come through from the registered
    /// catalog. The result is a different object from the registered one.
    /// </summary>
    [Fact]
    public void Authored_colors_pass_through_a_json_override_exactly()
    {
        using var t = new ContentTestHost();
        var authored = TestCatalog.Default();
        // These values expose rounding: 0.1 times 255 is 25.5, so a detour through two-digit hex
        // could not give 0.1 back.
        authored.fillColors = new[] { new Color(0.1f, 0.2f, 1f / 3f, 0.4f), Color.red, new Color(1f, 0f, 0f, 128f / 255f) };
        t.UseCatalog(authored);
        t.WriteResource("Game Sources.json", "{ \"stickerFiles\": [] }");

        Assert.Equal(authored.fillColors, GameSources.Instance!.FillColors);
        Assert.NotSame(authored, GameSources.Instance);
    }

    /// <summary>
    /// One bad entry fails the whole load instead of being skipped. The rows are a color name, five
    /// hex digits, a bare number, a number beyond the float range and text in place of a channel.
    /// </summary>
    [Theory]
    [InlineData("\"red\"")]
    [InlineData("\"#12345\"")]
    [InlineData("7")]
    [InlineData("{ \"r\": 1e400 }")]
    [InlineData("{ \"g\": \"half\" }")]
    public void A_bad_palette_entry_fails_the_load_with_an_error(string entry)
    {
        using var t = new ContentTestHost();
        t.WriteResource("Game Sources.json", $"{{ \"fillColors\": [{entry}] }}");

        Assert.Null(GameSources.Instance);
        Assert.Contains(t.Errors, e => e.StartsWith("Resource 'Game Sources' could not be loaded"));
    }

    /// <summary>
    /// Authoring mistakes, unlike unreadable values, leave the catalog usable. Null entries and
    /// null lists are passed over, and a null defaultColor reads as a preset without colors.
    /// </summary>
    [Fact]
    public void Broken_authoring_is_reported_and_the_rest_still_works()
    {
        using var t = new ContentTestHost();
        t.WriteResource("Game Sources.json", """
            {
              "listColoringObjects": [
                null,
                { "listName": "A", "coloringObjects": [
                  { "objName": "P", "defaultColor": { "elementColors": [0, 9], "bgOrder": 4 } },
                  { "objName": "P" },
                  null ] },
                { "listName": "A", "coloringObjects": null },
                { "listName": "B", "coloringObjects": [ { "objName": "Q", "defaultColor": null } ] }
              ],
              "fillColors": ["#000000"],
              "backgroundFiles": ["plain.svg"]
            }
            """);

        Assert.NotNull(GameSources.GetColoringObject("A", "P"));
        Assert.Empty(GameSources.GetColoringObject("B", "Q")!.DefaultColor.ElementColors);
        // The whole error list is compared, in order, so the nulls must add no lines. With one
        // palette color and one background only index 0 is valid: preset 0 passes, while color 9
        // and background 4 are reported.
        Assert.Equal(new[]
        {
            "Game Sources: picture \"A\" / \"P\" presets colors 9, but the palette has 1.",
            "Game Sources: picture \"A\" / \"P\" presets background 4, but there are 1.",
            "Game Sources: picture \"A\" / \"P\" appears more than once.",
            "Game Sources: collection \"A\" appears more than once.",
        }, t.Errors);
    }

    [Theory]
    [InlineData(-1, 1f, 1f, 1f)]
    [InlineData(-7, 1f, 1f, 1f)]
    [InlineData(1, 0f, 1f, 0f)]
    [InlineData(4, 1f, 1f, 1f)]
    public void Region_color_is_white_when_uncolored_else_the_palette_entry(int index, float r, float g, float b)
    {
        using var t = new ContentTestHost();
        t.UseCatalog(TestCatalog.Default());

        Assert.Equal(new Color(r, g, b), GameSources.Instance!.RegionColor(index));
    }

    /// <summary>
    /// The picture's art comes from the test catalog, and its page must still have three element
    /// images and three fill images, one pair for each region.
    /// </summary>
    [Fact]
    public void Placeholder_art_gives_pages_with_one_region_per_preset_entry()
    {
        using var t = new ContentTestHost();
        t.UseCatalog(TestCatalog.Default());
        var picture = GameSources.GetColoringObject("Tovvik", "Tovvik 1")!;

        var page = picture.ColoringObj.Instantiate().GetComponent<ColoringMode.ColoringObject>()!;

        Assert.Equal(3, page.ListElementImages.Length);
        Assert.Equal(3, page.listFillImages.Length);
        Assert.All(page.ListElementImages, Assert.NotNull);
    }
}
