namespace Engine;

/// <summary>The window's (or headless screen's) size in pixels.</summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height) { Width = width; Height = height; }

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
