/*
 * Runs one whole Load of the loading cover on a hosted game and checks on which frames its two
 * callbacks fire. The cover and its two children are built by hand, and the callbacks log the
 * clock's frame count, so the timing is compared in frames rather than seconds.
 */
using System.Numerics;
using Engine;

namespace ColoringBook.Tests.Ui;

public class LoadScreenTovvikTests
{
    [Fact]
    public void Cover_takes_four_point_three_seconds_and_hides_itself_at_the_end()
    {
        using var game = new GameTestHost();
        SceneObject panel, image;
        LoadScreenTovvik cover;
        // Awake is held back until this block ends, so the cover's fields are filled before it
        // runs and the panel is already hidden afterwards.
        using (game.Runtime.SuspendAwake())
        {
            var root = new SceneObject("cover");
            panel = new SceneObject("black");
            panel.Transform.SetParent(root.Transform);
            image = new SceneObject("tovvik");
            image.Transform.SetParent(root.Transform);
            cover = root.AddComponent<LoadScreenTovvik>();
            cover.blackPanel = panel;
            cover.tovvikImage = image.Transform;
        }
        Assert.False(panel.ActiveSelf);
        var log = new List<string>();
        cover.Load(() => log.Add($"in {game.Runtime.Clock.FrameCount}"), () => log.Add($"done {game.Runtime.Clock.FrameCount}"));
        Assert.True(panel.ActiveSelf);
        Assert.Equal(new Vector3(50), image.Transform.LocalScale);
        long start = game.Runtime.Clock.FrameCount;
        game.Host.RunUntil(() => log.Count == 2, 400);
        // At 60 frames a second the first callback comes after 2 s (120 frames) and the second
        // after 4.3 s (258).
        Assert.Equal(new[] { $"in {start + 120}", $"done {start + 258}" }, log);
        Assert.False(panel.ActiveSelf);
        Assert.False(image.ActiveSelf);
        Assert.Equal(new Vector3(50), image.Transform.LocalScale);
    }
}
