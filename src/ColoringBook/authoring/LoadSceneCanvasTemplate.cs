/*
 * Builds the loading cover as a node tree: a canvas carrying the loader component, a tinted panel
 * stretched over it, and a picture and dots laid on that panel. The loader reaches the panel only
 * through the image assigned to it here.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>The "LoadScene Canvas" template: the scene loader and its full-screen loading panel.</summary>
public static class LoadSceneCanvasTemplate
{
    public static SceneObject Build()
    {
        // Order 900 lies above the reward prompts at 800 and below the parental gate at 1000.
        var root = Ui.Canvas("LoadScene Canvas", sortingOrder: 900);
        var loader = root.AddComponent<LoadSceneManager>();
        var panel = Ui.Fill("Load Scene Panel", root.Transform);
        loader.loadScenePanel = Ui.Image(panel, null, Color.FromHex("#FFE9C7"));
        var tovvik = Ui.Node("Tovvik", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(420, 420));
        Ui.Image(tovvik, ColoringBook.Art.ArtLibrary.Sprite("Ui/tovvik", 420), raycast: false).preserveAspect = true;
        var dots = Ui.Node("Dots", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(240, 60));
        dots.AddComponent<LoadingDots>();
        return root;
    }
}
