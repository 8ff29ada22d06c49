using Engine;

namespace ColoringBook.Tests;

public class EndToEndTests
{
    [Fact]
    public void From_start_up_through_home_into_the_coloring_screen_and_back()
    {
        using var game = new GameTestHost();
        game.Start();
        game.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == "Home");
        game.Host.Screenshot();
        Assert.True(game.Host.Renderer.WasDrawn(game.Find("Title Art")));
        game.Host.Tap(game.Find("Play Button"));
        game.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == "ColoringMode");
        game.Host.Step(2);
        Assert.False(game.Find("Load Scene Panel").ActiveInHierarchy);
        Assert.Equal("Home", LoadSceneManager.LastScene);
        game.Host.Tap(game.Find("Home Button"));
        game.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == "Home");
        Assert.Equal("ColoringMode", LoadSceneManager.LastScene);
        Assert.Single(game.Runtime.Scenes.PersistentScene.Roots, r => r.Name == "DDOL");
        Assert.Empty(game.Errors);
        var shot = game.Host.Screenshot();
        var centre = shot.GetPixel(shot.Width / 2, shot.Height / 8);
        Assert.True(centre.a > 0.99f);
    }
}
