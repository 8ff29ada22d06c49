namespace Engine.RaylibHost;

/// <summary>A clip rectangle in whole window pixels, origin top-left (what BeginScissorMode takes).</summary>
internal readonly record struct ScissorBox(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// Converts an engine clip (screen pixels, origin bottom-left) to window pixels, rounding each edge to
    /// the nearest pixel and keeping it on screen. Null when nothing of the clip is visible.
    /// </summary>
    public static ScissorBox? FromClip(Rect clip, int screenWidth, int screenHeight)
    {
        if (float.IsNaN(clip.XMin) || float.IsNaN(clip.XMax) || float.IsNaN(clip.YMin) || float.IsNaN(clip.YMax)) return null;
        int x0 = Edge(clip.XMin, screenWidth), x1 = Edge(clip.XMax, screenWidth);
        int y0 = Edge(clip.YMin, screenHeight), y1 = Edge(clip.YMax, screenHeight);
        if (x1 <= x0 || y1 <= y0) return null;
        return new ScissorBox(x0, screenHeight - y1, x1 - x0, y1 - y0);
    }

    private static int Edge(float v, int limit) => (int)MathF.Round(Math.Clamp(v, 0f, limit));
}
