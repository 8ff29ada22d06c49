/*
 * Tests where the JSON file helpers put their files and which paths they turn away. JsonTool takes
 * names below the Resources folder and JsonMaster takes paths from the content folder itself, both
 * without the .json ending. Each test works in its own temporary content folder and reads the
 * error log, as a refusal is logged and not thrown.
 */
namespace ColoringBook.Tests.Content;

public class JsonFileToolTests
{
    [Fact]
    public void Files_are_written_and_read_below_the_resource_folder()
    {
        using var t = new ContentTestHost();
        var file = Path.Combine(t.ContentRoot, "Resources", "Configs", "settings.json");

        // The host creates only Resources, so saving has to make the Configs folder itself.
        JsonTool.SaveJson("Configs/settings", new UserData { ListName = "Cars" });

        Assert.Equal(JsonTool.SerializeObject(new UserData { ListName = "Cars" }), File.ReadAllText(file));
        Assert.Equal("Cars", JsonTool.LoadJson<UserData>("Configs/settings")!.ListName);
        Assert.Null(JsonTool.LoadJson<UserData>("Configs/none"));

        // The typed form leaves an existing file alone, so "Cars" survives; for a missing file it
        // writes a new object's defaults.
        JsonTool.CreateJsonFile<UserData>("Configs/settings");
        Assert.Equal("Cars", JsonTool.LoadJson<UserData>("Configs/settings")!.ListName);
        JsonTool.CreateJsonFile<UserData>("Configs/other");
        Assert.Equal(new UserData().ListName, JsonTool.LoadJson<UserData>("Configs/other")!.ListName);

        // The form that takes a text does replace the file, and stores the text unformatted.
        JsonTool.CreateJsonFile("Configs/settings", "{\"level\":1}");
        Assert.Equal("{\"level\":1}", JsonTool.LoadJson("Configs/settings"));

        JsonMaster.CreateJsonFile("/Resources/Configs/master", "{}");
        Assert.Equal("{}", File.ReadAllText(Path.Combine(t.ContentRoot, "Resources", "Configs", "master.json")));
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData("../escaped")]
    [InlineData("Configs/../../escaped")]
    [InlineData("")]
    public void Paths_that_leave_the_resource_folder_are_refused(string path)
    {
        using var t = new ContentTestHost();

        JsonTool.SaveJson(path, new UserData());
        JsonTool.CreateJsonFile(path, "{}");
        JsonTool.CreateJsonFile<UserData>(path);
        Assert.Null(JsonTool.LoadJson(path));

        Assert.False(File.Exists(Path.Combine(t.ContentRoot, "escaped.json")));
        // One refusal for each of the four calls above.
        Assert.Equal(4, t.Errors.Count(e => e.StartsWith($"Refused JSON file path \"{path}\"")));
    }

    [Theory]
    [InlineData("/../escaped")]
    [InlineData("/Resources/../../escaped")]
    public void Content_folder_paths_that_leave_it_are_refused(string path)
    {
        using var t = new ContentTestHost();

        JsonMaster.CreateJsonFile(path, "{}");

        // Both paths resolve to one level above the content folder.
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(t.ContentRoot, "..", "escaped.json"))));
        Assert.Single(t.Errors, e => e.StartsWith($"Refused JSON file path \"{path}\""));
    }
}
