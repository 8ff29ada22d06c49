namespace Engine.RaylibHost;

/// <summary>Packs the rows of a sub-rectangle of an RGBA8 image one after another, as a texture update takes them.</summary>
internal static class PixelRegion
{
    /// <summary>
    /// The rectangle's pixels, packed. Full-width rectangles are already contiguous and come straight from
    /// <paramref name="pixels"/>; others are copied into <paramref name="scratch"/>, which grows as needed.
    /// </summary>
    public static ReadOnlySpan<byte> Pack(byte[] pixels, int imageWidth, int x, int y, int w, int h, ref byte[] scratch)
    {
        int rowBytes = w * 4, stride = imageWidth * 4;
        if (x == 0 && w == imageWidth) return pixels.AsSpan(y * stride, h * stride);
        if (scratch.Length < rowBytes * h) scratch = new byte[rowBytes * h];
        for (int row = 0; row < h; row++)
            pixels.AsSpan((y + row) * stride + x * 4, rowBytes).CopyTo(scratch.AsSpan(row * rowBytes));
        return scratch.AsSpan(0, rowBytes * h);
    }
}
