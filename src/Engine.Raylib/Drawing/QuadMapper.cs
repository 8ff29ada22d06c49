namespace Engine.RaylibHost;

/// <summary>Turns a draw command's corners and source rectangle into rlgl vertices.</summary>
internal static class QuadMapper
{
    /// <summary>
    /// Fills <paramref name="corners"/> in rlgl quad order (top-left, bottom-left, bottom-right, top-right),
    /// flipping y from the engine's bottom-left origin to the window's top-left one.
    /// Returns false when the command cannot be drawn (no texture, or a coordinate that is not a number).
    /// </summary>
    public static bool TryMap(in DrawCommand command, float screenHeight, Span<QuadVertex> corners)
    {
        var texture = command.Texture;
        if (texture == null) return false;
        var src = command.Source;
        float u0 = src.XMin / texture.Width, u1 = src.XMax / texture.Width;
        float v0 = src.YMin / texture.Height, v1 = src.YMax / texture.Height;
        var d = command.Dest;
        corners[0] = Corner(d.TopLeft, u0, v0, screenHeight);
        corners[1] = Corner(d.BottomLeft, u0, v1, screenHeight);
        corners[2] = Corner(d.BottomRight, u1, v1, screenHeight);
        corners[3] = Corner(d.TopRight, u1, v0, screenHeight);
        foreach (var c in corners[..4])
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.U) || !float.IsFinite(c.V)) return false;
        return true;
    }

    private static QuadVertex Corner(System.Numerics.Vector2 p, float u, float v, float screenHeight) =>
        new(p.X, screenHeight - p.Y, u, v);
}
