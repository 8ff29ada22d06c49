/*
 * Checks the helpers that read and write JSON files in the content folder. JsonTool takes paths
 * relative to Resources without an extension, while JsonMaster takes paths from the content root
 * with a leading slash. Both must log an error and touch nothing when a path leads out of their
 * folder.
 */
namespace ColoringBook.Tests.Content;

public class JsonFileToolTests
{
    private sealed class Settings
    {
        public int level = 3;
        public string name = "fresh";
    }

    [Fact]
    public void Files_are_written_and_read_below_the_resource_folder()
    {
        using var t = new ContentTestHost();
        var file = Path.Combine(t.ContentRoot, "Resources", "Configs", "settings.json");

        // The host creates only Resources, so this call also has to create the Configs folder.
        JsonTool.SaveJson("Configs/settings", new Settings { level = 7 });

        Assert.Equal(JsonTool.SerializeObject(new Settings { level = 7 }), File.ReadAllText(file));
        Assert.Equal(7, JsonTool.LoadJson<Settings>("Configs/settings")!.level);
        Assert.Null(JsonTool.LoadJson<Settings>("Configs/none"));

        // The generic overload only fills a gap: the existing file keeps level 7, and the missing
        // one gets the default 3. The overload with text, used further down, replaces the existing
        // file.
        JsonTool.CreateJsonFile<Settings>("Configs/settings");
        Assert.Equal(7, JsonTool.LoadJson<Settings>("Configs/settings")!.level);
        JsonTool.CreateJsonFile<Settings>("Configs/other");
        Assert.Equal(3, JsonTool.LoadJson<Settings>("Configs/other")!.level);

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

        JsonTool.SaveJson(path, new Settings());
        JsonTool.CreateJsonFile(path, "{}");
        JsonTool.CreateJsonFile<Settings>(path);
        Assert.Null(JsonTool.LoadJson(path));

        Assert.False(File.Exists(Path.Combine(t.ContentRoot, "escaped.json")));
        // Four calls were made with the path, and each must log its own refusal.
        Assert.Equal(4, t.Errors.Count(e => e.StartsWith($"Refused JSON file path \"{path}\"")));
    }

    [Theory]
    [InlineData("/../escaped")]
    [InlineData("/Resources/../../escaped")]
    public void Content_folder_paths_that_leave_it_are_refused(string path)
    {
        using var t = new ContentTestHost();

        JsonMaster.CreateJsonFile(path, "{}");

        // Both rows resolve to escaped.json beside the content folder, one level above it.
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(t.ContentRoot, "..", "escaped.json"))));
        Assert.Single(t.Errors, e => e.StartsWith($"Refused JSON file path \"{path}\""));
    }
}
