using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Reads what has been drawn into the window's back buffer so far as an engine texture.</summary>
internal static class ScreenCapture
{
    public static unsafe Texture Capture()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8)
                throw new InvalidOperationException("The window's pixels could not be read.");
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            // The window itself is opaque; its buffer's alpha says nothing about what is seen.
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            return new Texture(image.Width, image.Height, pixels, "screen");
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }
}
