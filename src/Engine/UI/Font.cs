using SkiaSharp;

namespace Engine.UI;

/// <summary>A typeface for UI text.</summary>
public sealed class Font
{
    private static Font? fallback;

    private Font(SKTypeface typeface, string name)
    {
        Typeface = typeface;
        Name = name;
    }

    public string Name { get; }
    internal SKTypeface Typeface { get; }

    /// <summary>The font used by texts that name none; the game sets its own at start-up.</summary>
    public static Font Default
    {
        get => fallback ??= new Font(SKTypeface.Default, "default");
        set => fallback = value;
    }

    public static Font FromBytes(byte[] data, string name)
    {
        using var skData = SKData.CreateCopy(data);
        var tf = SKTypeface.FromData(skData) ?? throw new InvalidDataException($"Font '{name}' could not be read.");
        return new Font(tf, name);
    }
}
