/*
 * Tests the JSON layer under the progress data: the indenting formatter, the exact text written,
 * and what becomes of imperfect input on reading. Reading has two entrances: TryDeserializeObject
 * hands its repairs back as a list, while DeserializeObject returns null and logs an error when
 * the text can't be used. The expected texts and messages are spelled out in full, so a change to
 * field order, number format or wording shows up here.
 */
using System.Numerics;
using Picture = ColoringBook.Content.GameSources.ListColoringObject.ColoringObject;
using Record = ColoringBook.Content.UserData.ColoringObjectData;

namespace ColoringBook.Tests.Content;

public class JsonToolTests
{
    /// <summary>
    /// The rows fix the formatter's odd corners. An opening bracket starts an indented line even
    /// when nothing follows, so "{}" gets a blank line of four spaces. A quote after two
    /// backslashes ends the string, while one after three is itself escaped and the comma behind it
    /// stays text. In "}]" the depth starts at zero and must not go below it, so both brackets land
    /// unindented.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("{}", "{\n    \n}")]
    [InlineData("[]", "[\n    \n]")]
    [InlineData("{\"a\":1,\"b\":[2,3]}", "{\n    \"a\": 1,\n    \"b\": [\n        2,\n        3\n    ]\n}")]
    [InlineData("{\"a\":{\"b\":{}}}", "{\n    \"a\": {\n        \"b\": {\n            \n        }\n    }\n}")]
    [InlineData("{\"n\":\"x, y: {z} [w]\"}", "{\n    \"n\": \"x, y: {z} [w]\"\n}")]
    [InlineData("{\"n\":\"say \\\"hi, you\\\"\"}", "{\n    \"n\": \"say \\\"hi, you\\\"\"\n}")]
    [InlineData("{\"n\":\"end\\\\\",\"m\":2}", "{\n    \"n\": \"end\\\\\",\n    \"m\": 2\n}")]
    [InlineData("{\"n\":\"a\\\\\\\",b\"}", "{\n    \"n\": \"a\\\\\\\",b\"\n}")]
    [InlineData("}]", "\n}\n]")]
    public void FormatJson_indents_structure_and_leaves_strings_alone(string compact, string expected)
    {
        Assert.Equal(expected, JsonTool.FormatJson(compact));
        // JsonMaster has its own entry point for this, which has to give the same text.
        Assert.Equal(expected, JsonMaster.FormatJson(compact));
    }

    [Fact]
    public void Progress_tree_is_written_with_members_in_field_order()
    {
        var record = new Record("Car 1", 2, new Picture.DefaultStatsColor { elementColors = new[] { 0, -1 }, bgOrder = 1 }) { IsUnlock = true };
        record.AddSticker(new Vector2(1.5f, -2f), 0.1f, 3);
        var root = new UserData { ListName = "Car", ObjName = "Car 1" };
        root.listColoringObjects.Add(new UserData.ListColoringObjectsData("Car") { listDatas = { record } });

        // Members must come in this order, and floats in their short form: -2f as -2 and 0.1f as
        // 0.1. The line endings are normalized because the literal takes those of the source file,
        // while the writer uses "\n".
        Assert.Equal("""
            {
                "listName": "Car",
                "objName": "Car 1",
                "listColoringObjects": [
                    {
                        "listName": "Car",
                        "listDatas": [
                            {
                                "objName": "Car 1",
                                "elementColors": [
                                    0,
                                    -1
                                ],
                                "elementNumb": 2,
                                "isUnlock": true,
                                "stickers": [
                                    {
                                        "id": 3,
                                        "posX": 1.5,
                                        "posY": -2,
                                        "eulerAngle": 0.1
                                    }
                                ],
                                "bgOrder": 1,
                                "isDone": false
                            }
                        ]
                    }
                ]
            }
            """.ReplaceLineEndings("\n"), JsonTool.SerializeObject(root));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-123456.79f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Sticker_floats_read_back_exactly(float value)
    {
        // Negating and dividing gives each row more values to carry: float.Epsilon / 7 rounds to
        // zero, and -0f puts a negative zero in posX and a positive one in posY.
        var sticker = new Record.ObjectPos { id = 1, posX = value, posY = -value, eulerAngle = value / 7f };

        var back = JsonTool.DeserializeObject<Record.ObjectPos>(JsonTool.SerializeObject(sticker))!;

        // Compared by bits because float equality treats 0 and -0 as the same and would miss a
        // lost sign.
        Assert.Equal(Bits(sticker.posX), Bits(back.posX));
        Assert.Equal(Bits(sticker.posY), Bits(back.posY));
        Assert.Equal(Bits(sticker.eulerAngle), Bits(back.eulerAngle));
    }

    /// <summary>Exact identity of a float; every NaN counts as the same value.</summary>
    private static int Bits(float f) => float.IsNaN(f) ? int.MinValue : BitConverter.SingleToInt32Bits(f);

    [Fact]
    public void Names_with_json_punctuation_survive_a_round_trip()
    {
        // The list name ends in a backslash, right before the closing quote, where a missing
        // escape would swallow the quote; the object name adds letters outside ASCII.
        var root = new UserData { ListName = "Cars, \"fast\": {1} [2] \\", ObjName = "Bé Tovvik's ♥" };

        var back = JsonTool.DeserializeObject<UserData>(JsonTool.SerializeObject(root))!;

        Assert.Equal((root.ListName, root.ObjName), (back.ListName, back.ObjName));
    }

    [Fact]
    public void Missing_members_take_constructor_defaults_and_unread_members_are_skipped_and_listed()
    {
        Assert.True(JsonTool.TryDeserializeObject<UserData>("""
            { "objName": "Car 2", "future": { "x": [1, { "y": null }] }, "ListName": "Car",
              "listColoringObjects": [ { "listName": "Car", "listDatas": [ { "objName": "Car 2", "isDone": true, "extra": 5,
                "stickers": [ { "id": 1, "id": 2, "ID": 3 } ] } ] } ] }
            """, out var root, out _, out var changes));

        // Member names are case-sensitive: "ListName" is not read, so listName keeps the
        // constructor's "Tovvik".
        Assert.Equal(("Tovvik", "Car 2"), (root.ListName, root.ObjName));
        var record = root.listColoringObjects[0].listDatas[0];
        Assert.Equal((0, false, 0, true), (record.elementNumb, record.IsUnlock, record.BgOrder, record.IsDone));
        Assert.Empty(record.ElementColors);
        // Of the two "id" members the later one, 2, is kept; "ID" with 3 is a different, unknown
        // name.
        Assert.Equal(2, Assert.Single(record.Stickers).id);
        // The list follows the order of the text and gives the full path of each member. An
        // unknown member is named once, without what it contains: "future" has one entry although
        // an object and an array lie inside it.
        Assert.Equal(new[]
        {
            "unknown member future was skipped",
            "unknown member ListName was skipped",
            "unknown member listColoringObjects[0].listDatas[0].extra was skipped",
            "member listColoringObjects[0].listDatas[0].stickers[0].id was given more than once; only the last was read",
            "unknown member listColoringObjects[0].listDatas[0].stickers[0].ID was skipped",
        }, changes);
    }

    [Fact]
    public void Nulls_in_the_text_become_empty_values_and_counts_follow_the_colors_each_repair_listed_not_logged()
    {
        using var t = new ContentTestHost();
        Assert.True(JsonTool.TryDeserializeObject<UserData>("""
            { "listName": null, "listColoringObjects": [ null, { "listName": "A", "listDatas": null },
              { "listName": null, "listDatas": [ null, { "objName": null, "elementColors": null, "stickers": [ null ] },
                { "objName": "P", "elementColors": [ 1, -1 ], "elementNumb": 7 } ] } ] }
            """, out var root, out _, out var changes));

        Assert.Equal("", root.ListName);
        // The text had three entries and the null one is gone, so later entries move up by one.
        Assert.Equal(2, root.listColoringObjects.Count);
        Assert.Empty(root.listColoringObjects[0].ListDatas);
        // Index 1 here is index 2 in the messages below, because they give positions as they stood
        // in the text, before null entries were dropped.
        var records = root.listColoringObjects[1].ListDatas;
        Assert.Equal(("", "", 0), (root.listColoringObjects[1].ListName, records[0].ObjName, records[0].elementNumb));
        Assert.Empty(records[0].ElementColors);
        Assert.Empty(records[0].Stickers);
        // The text claims 7 regions for two colors; the colors win and the count becomes 2.
        Assert.Equal(2, records[1].elementNumb);
        Assert.Equal(new[]
        {
            "listName was null and is now empty",
            "null entry listColoringObjects[0] was dropped",
            "listColoringObjects[1].listDatas was null and is now empty",
            "listColoringObjects[2].listName was null and is now empty",
            "null entry listColoringObjects[2].listDatas[0] was dropped",
            "listColoringObjects[2].listDatas[1].objName was null and is now empty",
            "listColoringObjects[2].listDatas[1].elementColors was null and is now empty",
            "null entry listColoringObjects[2].listDatas[1].stickers[0] was dropped",
            "Progress of \"P\" had 2 colors for 7 regions; kept the colors.",
        }, changes);
        // Repairs reach the caller only through the list, which leaves it to the caller whether
        // and how to log them.
        Assert.Empty(t.Lines.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"listName\": ")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{ \"listColoringObjects\": \"none\" }")]
    public void Unreadable_text_gives_nothing_with_an_error(string text)
    {
        using var t = new ContentTestHost();

        // The rows cover no text, a cut text, a wrong root type, a bare null and a member of the
        // wrong type. None may throw, and even null, which is valid JSON, counts as an error.
        Assert.Null(JsonTool.DeserializeObject<UserData>(text));
        Assert.Single(t.Errors, e => e.StartsWith("JSON could not be read as UserData: "));
    }
}
