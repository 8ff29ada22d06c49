/*
 * Checks the static key-value store and the opening of web addresses through a headless host. A
 * restart is played by disposing one host and opening another on the same folder, so each `using`
 * block must end before the next host starts.
 */
namespace Engine.Tests.Services;

public class ServicesTests
{
    [Fact]
    public void Key_value_store_survives_a_restart_and_sets_a_damaged_file_aside()
    {
        var data = Directory.CreateTempSubdirectory("cb-prefs").FullName;
        using (new HeadlessHost(data))
        {
            PlayerPrefs.SetInt("show_ads_count", 3);
            PlayerPrefs.SetString("default_title_quor", "Hello, \"world\"");
            PlayerPrefs.SetFloat("f", 0.25f);
        }
        using (new HeadlessHost(data))
        {
            Assert.Equal(3, PlayerPrefs.GetInt("show_ads_count"));
            Assert.Equal("Hello, \"world\"", PlayerPrefs.GetString("default_title_quor"));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("f"));
            Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
            // Reading a string entry as an integer gives the default 0 instead of throwing.
            Assert.Equal(0, PlayerPrefs.GetInt("default_title_quor"));
        }
        // Written while no host is open, so the next one meets the damage when it loads the store.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ not json");
        var log = new MemoryLogSink();
        using (var host = new HeadlessHost(data, log: log))
        {
            Assert.False(PlayerPrefs.HasKey("show_ads_count"));
            Assert.Single(Directory.GetFiles(data, "prefs.json.broken-*"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("kept as"));
        }
        Assert.Empty(Directory.GetFiles(data, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("https://example.org/store/apps/details?id=x", true)]
    [InlineData("http://127.0.0.1/page", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        Assert.Equal(opened, Application.OpenURL(url));
        // A refused address must leave no record either, so the count is checked along with the
        // return value.
        Assert.Equal(opened ? 1 : 0, host.Runtime.App.OpenedUrls.Count);
    }
}
