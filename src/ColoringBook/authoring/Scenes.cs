using System.Numerics;
using Brix.Common;
using Engine;
using Engine.UI;

namespace ColoringBook.Authoring;

/// <summary>The authored scenes: the start-up scene, the home screen and the coloring screen.</summary>
public static class Scenes
{
    public const string Init = "Init";
    public const string Home = "Home";
    public const string ColoringMode = "ColoringMode";

    /// <summary>The start-up screen's colour; the window shows it from the moment it opens.</summary>
    public static readonly Color StartColor = Color.FromHex("#FFE9C7");

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Init, BuildInit);
        scenes.Register(Home, BuildHome);
        scenes.Register(ColoringMode, BuildColoringMode);
    }

    private static void Camera()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
    }

    private static void BuildInit(Scene scene)
    {
        Camera();
        var canvas = Ui.Canvas("Canvas");
        Ui.Image(Ui.Fill("Background", canvas.Transform), null, StartColor);
        var init = new SceneObject("First Scene Init").AddComponent<FirstSceneInit>();
        init.nextScene = Home;
        // Every touch of the run sparkles, from the first screen on.
        init.onSetup = new ActionList();
        init.onSetup.Add(() => Resources.Load<TouchScreenEffect>(TouchScreenEffect.AssetName)?.SetupTouchScreen());
        // The ads are set up on the first screen, so the first ones are loaded by the time a picture is opened.
        new SceneObject("Ads Bootstrap").AddComponent<Brix.Ads.Bootstrap>();
    }

    private static void BuildHome(Scene scene)
    {
        Camera();
        var canvas = Ui.Canvas("Canvas");
        var art = Ui.Fill("Title Art", canvas.Transform);
        var bg = Ui.Image(art, ColoringBook.Art.ArtLibrary.Sprite("Ui/title", 1920), raycast: false);
        bg.color = Color.white;
        var logo = Ui.Node("Logo", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0, -225), new Vector2(1200, 270));
        Ui.Text(logo, "Coloring Book", 150, Color.FromHex("#FFFFFF"), outline: 9);
        var (play, button) = Ui.RoundButton("Play Button", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(-180, 250), 260,
            Color.FromHex("#3DB35A"), "play");
        // The grown-ups' corner: small, grey and up in a corner, out of a child's way; a tap opens the parental gate first.
        var (grownUps, grownUpsButton) = Ui.RoundButton("Grown-ups Button", canvas.Transform, new Vector2(1, 1), new Vector2(-116, -76), 100,
            Color.FromHex("#8E97A8"), "grownups");
        var caption = Ui.Node("Caption", grownUps.Transform, new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(190, 40));
        Ui.Text(caption, "Grown-ups", 28, Color.white, outline: 5);
        var home = canvas.AddComponent<HomeUIManager>();
        home.playBtn = button;
        home.grownUpsBtn = grownUpsButton;
        home.logo = logo.RectTransform;
        home.titleArt = art.RectTransform;
        play.AddComponent<PulseScale>();
    }

    private static void BuildColoringMode(Scene scene)
    {
        Camera();
        ColoringScene.Build(scene);
    }
}
