using SkiaSharp;

namespace Engine.UI;

/// <summary>A typeface for UI text.</summary>
public sealed class Font
{
    private static readonly Lazy<Font> fallback = new(() => new Font(SKTypeface.Default, "default"));
    private static readonly RuntimeLocal<Font?> chosen = new();

    private Font(SKTypeface typeface, string name)
    {
        Typeface = typeface;
        Name = name;
    }

    public string Name { get; }
    internal SKTypeface Typeface { get; }

    /// <summary>The font used by texts that name none; the game sets its own at start-up (per runtime).</summary>
    public static Font Default
    {
        get => (Runtime.HasCurrent ? chosen.Value : null) ?? fallback.Value;
        set => chosen.Value = value;
    }

    public static Font FromBytes(byte[] data, string name)
    {
        using var skData = SKData.CreateCopy(data);
        var tf = SKTypeface.FromData(skData) ?? throw new InvalidDataException($"Font '{name}' could not be read.");
        return new Font(tf, name);
    }
}
