namespace Engine;

/// <summary>The window's (or headless screen's) size in pixels.</summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height) { Width = width; Height = height; }

    public static readonly System.Numerics.Vector2 DefaultReferenceResolution = new(1920, 1080);

    /// <summary>The design size that world units and canvases are laid out for.</summary>
    public System.Numerics.Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>Screen pixels per world unit: the reference rectangle always fits the screen.</summary>
    public float ScaleFactor => Math.Min(Width / ReferenceResolution.X, Height / ReferenceResolution.Y);

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

public static class Screen
{
    public static int width => Runtime.Current.Screen.Width;
    public static int height => Runtime.Current.Screen.Height;
    public static int sleepTimeout { get => Runtime.Current.App.SleepTimeout; set => Runtime.Current.App.SleepTimeout = value; }
}
