using Engine;

namespace ColoringBook.Tests.Content;

public class ConfigAssetJsonTests
{
    /// <summary>A trimmed build reads an override only through these shapes: an asset without one would lose its file.</summary>
    [Fact]
    public void Every_configuration_asset_of_the_game_has_a_json_shape()
    {
        var assets = typeof(GameSources).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(ConfigAsset)) && !t.IsAbstract).ToList();

        Assert.NotEmpty(assets);
        Assert.All(assets, t => Assert.True(ConfigAssetJson.Default.GetTypeInfo(t) != null, $"{t.FullName} has no JSON shape"));
    }
}
