using Engine;

namespace AnimationSheet;

/// <summary>An authored sprite sheet: its frames in order and the frame rate meant for it.</summary>
public sealed class SpriteSheetSO : ConfigAsset
{
    /// <summary>Stored for callers to pass; the animation functions take their rate as an argument.</summary>
    public float fps = 15;
    public Sprite[] listSprites = Array.Empty<Sprite>();

    /// <summary>The frames from <paramref name="startIndex"/> to <paramref name="endIndex"/>, both included, in order.</summary>
    public Sprite[] GetCustomList(int startIndex, int endIndex)
    {
        int first = Math.Max(0, startIndex), last = Math.Min(listSprites.Length - 1, endIndex);
        if (first != startIndex || last != endIndex)
            Log.ErrorOnce($"Sprite sheet '{ResourceName}' has frames 0 to {listSprites.Length - 1}; frames {startIndex} to {endIndex} were asked for.");
        return last < first ? Array.Empty<Sprite>() : listSprites[first..(last + 1)];
    }

    /// <summary>
    /// Cuts a texture into frames of one size, row by row from the top left. A size that does not divide the
    /// texture keeps only the whole frames and is logged once.
    /// </summary>
    public static Sprite[] Slice(Texture texture, int frameWidth, int frameHeight, int frameCount = int.MaxValue)
    {
        if (frameWidth <= 0 || frameHeight <= 0)
        {
            Log.ErrorOnce($"Sprite sheet '{texture.Name}' has no frame size ({frameWidth}x{frameHeight}); it has no frames.");
            return Array.Empty<Sprite>();
        }
        if (texture.Width % frameWidth != 0 || texture.Height % frameHeight != 0)
            Log.ErrorOnce($"Sprite sheet '{texture.Name}' is {texture.Width}x{texture.Height}, which frames of {frameWidth}x{frameHeight} do not divide; the partial frames are left out.");
        int columns = texture.Width / frameWidth, rows = texture.Height / frameHeight;
        var frames = new List<Sprite>();
        for (int y = 0; y < rows; y++)
        for (int x = 0; x < columns && frames.Count < frameCount; x++)
            frames.Add(new Sprite(texture, new Rect(x * frameWidth, y * frameHeight, frameWidth, frameHeight),
                new System.Numerics.Vector2(0.5f, 0.5f), $"{texture.Name}_{frames.Count}"));
        if (frames.Count == 0) Log.ErrorOnce($"Sprite sheet '{texture.Name}' has no whole frame of {frameWidth}x{frameHeight}.");
        return frames.ToArray();
    }
}
