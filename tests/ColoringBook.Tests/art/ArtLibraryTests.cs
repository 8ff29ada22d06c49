/*
 * Checks the lifetime of sprites from ArtLibrary: a 128-wide icon stays cached, while a 1920-wide
 * title is shared only as long as something references it.
 */
using System.Runtime.CompilerServices;
using ColoringBook.Art;

namespace ColoringBook.Tests.Art;

public class ArtLibraryTests
{
    [Fact]
    public void Small_art_is_kept_for_the_run_and_large_art_only_while_something_uses_it()
    {
        using var game = new GameTestHost();
        var icon = ArtLibrary.Sprite("Icons/play", 128);
        var title = ArtLibrary.Sprite("Ui/title", 1920);
        Assert.Same(title, ArtLibrary.Sprite("Ui/title", 1920));

        var dropped = WeakTitle(1600);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(dropped.TryGetTarget(out _));
        Assert.Equal(1600, ArtLibrary.Sprite("Ui/title", 1600).Texture.Width);
        Assert.Same(icon, ArtLibrary.Sprite("Icons/play", 128));
        GC.KeepAlive(title);
    }

    /// <summary>
    /// Without inlining, no strong reference to the sprite lingers in the caller's frame, which
    /// would keep it alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Engine.Sprite> WeakTitle(int width) => new(ArtLibrary.Sprite("Ui/title", width));
}
