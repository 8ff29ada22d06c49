namespace Engine.RaylibHost;

/// <summary>How the window host opens its window and what it does on its own (screenshots, timed quit).</summary>
public sealed class WindowHostOptions
{
    public string Title { get; set; } = "ColoringBook";
    public int Width { get; set; } = 1600;
    public int Height { get; set; } = 900;

    /// <summary>A colour the window shows as soon as it opens, before the game's first frame; none leaves it unpainted.</summary>
    public Engine.Color? FirstColor { get; set; }

    /// <summary>Shrink the window to at most 90 % of the monitor at the same shape, and center it.</summary>
    public bool FitToScreen { get; set; } = true;

    /// <summary>A PNG for the window icon; ignored (with a logged error) when it cannot be decoded.</summary>
    public byte[]? IconPng { get; set; }

    /// <summary>Makes the icon's PNG on a worker while the window opens; the icon is set once it is ready.</summary>
    public Func<byte[]?>? IconMaker { get; set; }

    /// <summary>Wait for the display's refresh; the frame rate is set by the application's target frame rate either way.</summary>
    public bool VSync { get; set; }

    /// <summary>Open the sound output; when false (or when there is none) sounds keep time silently.</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Where to write one PNG of the window; its folder is created. Null for none.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Real seconds after the start when the screenshot is taken.</summary>
    public double ScreenshotAfterSeconds { get; set; } = 3;

    /// <summary>Real seconds after the start when the host quits as if the window were closed. Null to run until closed.</summary>
    public double? QuitAfterSeconds { get; set; }

    /// <summary>A file that gets one line a second: seconds since start, engine frames, pictures shown, whole and partial redraws, the last redrawn size, the managed heap, the GPU textures and the managed memory committed, in MiB.</summary>
    public string? FrameStatsPath { get; set; }

    /// <summary>The application's data folder; null for the per-user default.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Where content files are read from; null for the executable's folder.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Throws <see cref="ArgumentException"/> naming the first option that cannot work.</summary>
    public void Validate()
    {
        if (Width <= 0 || Height <= 0)
            throw new ArgumentException($"The window size must be positive (got {Width}x{Height}).");
        if (double.IsNaN(ScreenshotAfterSeconds) || ScreenshotAfterSeconds < 0)
            throw new ArgumentException($"The screenshot time must be zero or more seconds (got {ScreenshotAfterSeconds}).");
        if (QuitAfterSeconds is { } q && (double.IsNaN(q) || q < 0))
            throw new ArgumentException($"The quit time must be zero or more seconds (got {q}).");
        if (ScreenshotPath is { Length: 0 })
            throw new ArgumentException("The screenshot path is empty.");
    }
}
