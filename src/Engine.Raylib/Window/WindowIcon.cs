using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Sets the window icon from PNG bytes (decoded to RGBA8, the only layout the window system takes).</summary>
internal static class WindowIcon
{
    public static unsafe void Apply(byte[]? png)
    {
        if (png == null || png.Length == 0) return;
        Texture icon;
        try { icon = Texture.Decode(png, "window icon"); }
        catch (InvalidDataException e)
        {
            Log.Error($"The window icon could not be used: {e.Message}");
            return;
        }
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
