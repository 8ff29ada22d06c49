using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the engine's commands into the Raylib window as textured quads, in painting order, with straight-alpha
/// blending. Consecutive commands with the same clip share one scissor region. Must be used between the host's
/// BeginDrawing and EndDrawing, on the thread that owns the window.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly GpuTextureCache textures = new(new RaylibTextureUploader());
    private readonly QuadVertex[] corners = new QuadVertex[4];
    private int width, height;
    private Rect? currentClip;
    private ScissorBox? scissor;
    private bool scissorOn;

    public Engine.Color ClearColor { get; set; } = Engine.Color.black;

    /// <summary>GPU textures currently held (for checks that memory stays bounded).</summary>
    public int GpuTextureCount => textures.Count;

    public void BeginFrame(int width, int height)
    {
        this.width = width;
        this.height = height;
        currentClip = null;
        scissor = null;
        Raylib.ClearBackground(ColorBytes.ToRaylib(ClearColor));
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    public void Draw(in DrawCommand command)
    {
        // A texture still being made on a worker is skipped rather than waited for, so a frame never stalls.
        if (command.Texture == null || !command.Texture.IsReady) return;
        if (command.Clip != currentClip) ChangeClip(command.Clip);
        if (command.Clip != null && scissor == null) return;
        if (!QuadMapper.TryMap(command, height, corners)) return;
        uint id = textures.Resolve(command.Texture);
        if (id == 0) return;

        var tint = ColorBytes.ToRaylib(command.Tint);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        foreach (var c in corners)
        {
            Rlgl.TexCoord2f(c.U, c.V);
            Rlgl.Vertex2f(c.X, c.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void EndFrame()
    {
        if (scissorOn) Raylib.EndScissorMode();
        scissorOn = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        textures.Sweep();
    }

    /// <summary>Frees every GPU texture; call before the window closes.</summary>
    public void Dispose() => textures.Dispose();

    private void ChangeClip(Rect? clip)
    {
        currentClip = clip;
        scissor = clip is { } r ? ScissorBox.FromClip(r, width, height) : null;
        if (scissorOn) Raylib.EndScissorMode();
        scissorOn = scissor != null;
        if (scissor is { } s) Raylib.BeginScissorMode(s.X, s.Y, s.Width, s.Height);
    }
}
