/*
 * Leaves a picture partly done, returns to it and compares the board, the browser card and the
 * draft store with what was left behind. Pass starts a game and opens a picture, and HomeAndBack
 * leaves through the quit dialog and comes back to the browser, after which a test opens the
 * picture again. The last test writes a damaged drafts file before the game first reaches the
 * browser and checks that the page still opens with values in range. A region color is an index
 * into the palette, with -1 for a region not yet colored.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ColoringBook.Tour;
using ColoringMode;
using Engine;

namespace ColoringBook.Tests.Coloring;

/// <summary>Pictures left halfway, played through real taps: they come back as they were left, marked in the browser.</summary>
public class DraftResumeTests
{
    /// <summary>
    /// The before callback runs once the host exists, so its data path is known, but ahead of the
    /// first tap, so files written there are in place when the picture opens. The caller disposes
    /// the returned game.
    /// </summary>
    private static (GameTestHost Game, PlayDriver Play) Pass(string picture = "Car 2", string? dataDir = null, Action<GameTestHost>? before = null)
    {
        var game = new GameTestHost(dataDir);
        before?.Invoke(game);
        var play = new PlayDriver(game.Host);
        play.ToFirstCollection();
        play.OpenPicture(picture);
        return (game, play);
    }

    /// <summary>Home through the quit warning, then back to the first browser.</summary>
    private static void HomeAndBack(PlayDriver play)
    {
        play.Tap("Home Button");
        // Gives the quit warning time to open before its button is tapped.
        play.WaitSeconds(0.4);
        play.Tap("Ok Button");
        play.WaitForScene(Authoring.Scenes.Home);
        play.Tap("Play Button");
        play.WaitForScene(Authoring.Scenes.ColoringMode);
        play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null);
        play.WaitSeconds(0.5);
    }

    private static CollectionPicture Card(PlayDriver play, string picture) => play.Find(picture).GetComponent<CollectionPicture>()!;

    [Fact]
    public void A_picture_left_halfway_comes_back_with_its_colors_stickers_and_background_and_the_pass_goes_on()
    {
        var (game, play) = Pass();
        using var _ = game;
        // Region 0 gets palette entry 4 and region 1 gets entry 9; the later regions stay at -1,
        // which shows as white after the return.
        play.ColorRegions(2, i => i == 0 ? 4 : 9);
        play.PlaceStickers((1, new Vector2(-250, 120)), (3, new Vector2(200, -150)));
        play.ConfirmBoard();
        play.ChooseBackground(2);
        play.ConfirmBoard();
        var left = GameplayManager.Instance!.Data!;
        // Copied, as are the sticker values below, so that the comparison after the return cannot
        // end up comparing the live data with itself.
        var colors = (int[])left.elementColors.Clone();
        var stickers = left.stickers.Select(s => (s.id, s.posX, s.posY, s.eulerAngle)).ToList();

        HomeAndBack(play);
        var card = Card(play, "Car 2");
        Assert.True(card.draftBadge!.ActiveSelf);
        Assert.False(card.doneBadge!.ActiveSelf);
        var palette = GameSources.Instance!.FillColors;
        Assert.Equal(palette[4], card.collectionObject!.listElementImages[0].color);
        Assert.Equal(2, card.collectionObject.stickerTrans!.ChildCount);
        // The neighbouring card carries no badge, so a draft marks its own picture and not the
        // whole collection.
        Assert.False(Card(play, "Car 1").draftBadge!.ActiveSelf);

        play.OpenPicture("Car 2");
        var data = GameplayManager.Instance!.Data!;
        Assert.Equal(colors, data.elementColors);
        Assert.Equal(stickers, data.stickers.Select(s => (s.id, s.posX, s.posY, s.eulerAngle)));
        Assert.Equal(2, data.bgOrder);
        var book = BookControl.Instance!;
        Assert.Equal(palette[4], book.ColoringObject!.ListElementImages[0].color);
        Assert.Equal(palette[9], book.ColoringObject.ListElementImages[1].color);
        Assert.Equal(Color.white, book.ColoringObject.ListElementImages[2].color);
        Assert.Equal(stickers.Select(s => new Vector2(s.posX, s.posY)),
            book.PlacedStickers.Select(o => new Vector2(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y)));
        Assert.Same(GameSources.Instance.BackgroundSprite[2], book.bgImage!.sprite);
        Assert.Single(game.Lines.Lines, l => l.Message.StartsWith("Resumed the draft of \"Car 2\" of \"Car\": 2 of "));
        // Regions 0 and 1 came back colored, so the next one to color has index 2.
        Assert.Equal(2, play.StartNextRegion());
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("refresh")]
    [InlineData("finish")]
    public void Refreshing_or_finishing_the_picture_clears_its_draft(string how)
    {
        var (game, play) = Pass();
        using var _ = game;
        play.ColorRegions(1);
        var drafts = LocalDataManager.Instance.Drafts;
        // One colored region is enough for a draft to exist; without this check the final null
        // would also hold if none had ever been stored.
        Assert.NotNull(drafts.Find("Car", "Car 2"));

        if (how == "refresh")
        {
            play.Tap("Refresh Button");
            play.WaitSeconds(0.4);
            play.Tap("Ok Button");
            play.WaitForScene(Authoring.Scenes.ColoringMode);
            play.WaitFor(() => GameplayUI.Instance is { IsLockInput: false });
            // After a refresh the same picture is loaded again, now with each region back at -1.
            Assert.All(GameplayManager.Instance!.Data!.elementColors, c => Assert.Equal(-1, c));
        }
        else
        {
            play.FinishPicture();
            play.WaitFor(() => play.TryFind(Dialog.CollectionDialogName) != null, GameplayManager.CompletionPause + 1);
            play.WaitSeconds(0.5);
            var card = Card(play, "Car 2");
            Assert.True(card.doneBadge!.ActiveSelf);
            Assert.False(card.draftBadge!.ActiveSelf);
        }
        Assert.Null(drafts.Find("Car", "Car 2"));
        game.Host.Pause(true);
        // The store in memory was checked above; this looks at the file after the game is paused.
        // Latin-1 turns each byte into one character, so a binary file reads without decoding
        // errors and the plain ASCII name can still be searched for.
        Assert.DoesNotContain("Car 2", File.ReadAllText(game.Runtime.App.DataPath + DraftStore.FileName, System.Text.Encoding.Latin1));
    }

    /// <summary>Case, how the stored draft of "Car 2" is spoiled, and what the one log line says was left out.</summary>
    public static TheoryData<string, string> SpoiledDrafts => new()
    {
        { "more colors than regions", "colors+" },
        { "fewer colors than regions", "colors-" },
        { "colors beyond the palette", "palette" },
        { "more stickers than a page holds", "stickers+" },
        { "a sticker the catalog lacks", "sticker?" },
        { "a background the catalog lacks", "background?" },
    };

    [Theory]
    [MemberData(nameof(SpoiledDrafts))]
    public void A_draft_out_of_step_with_its_page_opens_as_well_as_it_can_with_one_line(string @case, string spoil)
    {
        var dir = Directory.CreateTempSubdirectory("cb-draft").FullName;
        int regions = 0;
        var (game, play) = Pass(dataDir: dir, before: g =>
        {
            // The region count comes from the game's own catalog, which is why it is read inside
            // the callback, when a host exists.
            regions = GameSources.GetColoringObject("Car", "Car 2")!.RegionCount;
            File.WriteAllBytes(g.Runtime.App.DataPath + DraftStore.FileName, SpoiledDraft(spoil, regions));
        });
        using var _ = game;
        try
        {
            var data = GameplayManager.Instance!.Data!;
            var catalog = GameSources.Instance!;
            Assert.Equal(regions, data.elementColors.Length);
            // The lowest allowed value is -1 for an uncolored region, the highest the last palette
            // index; the spoiled 999 must therefore be gone.
            Assert.All(data.elementColors, c => Assert.InRange(c, -1, catalog.FillColors.Length - 1));
            Assert.InRange(data.stickers.Count, 0, UserData.ColoringObjectData.stickerMax);
            Assert.All(data.stickers, s => Assert.InRange(s.id, 0, catalog.stickerFiles.Length - 1));
            Assert.InRange(data.bgOrder, 0, catalog.backgroundFiles.Length - 1);
            Assert.Equal(data.stickers.Count, BookControl.Instance!.PlacedStickers.Count);
            // Region 0 has the valid color 2 in each spoiled file, so refitting must keep the
            // sound part of the draft and not drop it whole.
            Assert.Equal(2, data.elementColors[0]);
            var line = Assert.Single(game.Errors);
            // The case name is put in front of the log line so that a failure tells which row of
            // the data broke.
            Assert.True(line.Contains("The draft of \"Car 2\" of \"Car\" did not fit its page") && line.Contains("refitted"), @case + ": " + line);
            // The pass goes on from what fitted.
            play.ColorRegions(1);
            Assert.Single(game.Errors);
        }
        finally
        {
            // The game is closed before its data folder is deleted. The using declaration disposes
            // it once more at the end of the method, so Dispose has to bear a second call.
            game.Dispose();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A drafts file holding one draft of "Car 2" (first region color 2) spoiled one way.</summary>
    private static byte[] SpoiledDraft(string spoil, int regions)
    {
        // Starts as 2, -1, -1 and so on, one entry for each region. The cases below then add two
        // entries, cut the list to one, or put 999 at index 1, which needs a page of at least two
        // regions.
        var colors = Enumerable.Range(0, regions).Select(i => i == 0 ? 2 : -1).ToList();
        if (spoil == "colors+") colors.AddRange([5, 5]);
        if (spoil == "colors-") colors = [2];
        if (spoil == "palette") colors[1] = 999;
        // The count of 31 has to stay above UserData.ColoringObjectData.stickerMax for this case
        // to overfill the page.
        int count = spoil == "stickers+" ? 31 : 2;
        // Ids run 0, 1, 2 and repeat, with x positions 0, 10, 20 and so on. In the unknown-sticker
        // case only the second of the two gets id 999, so a valid one stands beside it.
        var stickers = new JsonArray(Enumerable.Range(0, count)
            .Select(i => (JsonNode)new JsonObject { ["id"] = spoil == "sticker?" && i == 1 ? 999 : i % 3, ["posX"] = i * 10, ["posY"] = 0, ["eulerAngle"] = 0 })
            .ToArray());
        var draft = new JsonObject
        {
            ["listName"] = "Car", ["objName"] = "Car 2",
            ["elementColors"] = new JsonArray(colors.Select(c => (JsonNode)c).ToArray()),
            ["stickers"] = stickers, ["bgOrder"] = spoil == "background?" ? 42 : 1,
        };
        var text = new JsonObject { ["drafts"] = new JsonArray(draft) }.ToJsonString();
        // The numbers link the records of the stream: object 1 is a DraftData whose field "data"
        // refers to object 3, a string array with one element, and that element is string 4, the
        // JSON text.
        return new ColoringBook.Tests.Content.HandMadeStream().Header(1).Library(2, "ColoringBook, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
            .Class(1, "DraftData", 2, "data").Reference(3).StringArray(3, 1).String(4, text).End().ToArray();
    }
}
