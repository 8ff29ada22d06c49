using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the engine's commands as textured quads, in painting order, with straight-alpha blending, into a picture
/// kept from frame to frame. A frame's commands are recorded and compared with the last frame's
/// (<see cref="FrameDamage"/>): when nothing changed nothing is drawn, and when something changed only the changed
/// rectangle is cleared and drawn again. A subtree marked <see cref="DrawnAsOne"/> that only moves is drawn as one
/// picture of its own while it moves (<see cref="CompositeRuns"/>). <see cref="Present"/> shows the kept picture in
/// the window. Everything runs on the thread that owns the window.
/// </summary>
public sealed class RaylibRenderer : IRenderer, ICompositeCanvas, IDisposable
{
    /// <summary>A change larger than this share of the screen is drawn as a whole frame.</summary>
    public const float FullRedrawShare = 0.6f;

    private readonly GpuTextureCache textures = new(new RaylibTextureUploader());
    private readonly QuadVertex[] corners = new QuadVertex[4];
    private readonly FrameDamage damage = new();
    private readonly CompositeRuns composites;
    private readonly Action<DrawCommand> record;
    private readonly Dictionary<Texture, RenderTexture2D> pictures = new(ReferenceEqualityComparer.Instance);
    private long pictureBytes;
    private RenderTexture2D target;
    private bool hasTarget;
    private int width, height;
    private Rect? currentClip;
    private ScissorBox? scissor;
    private bool scissorOn;

    public RaylibRenderer()
    {
        composites = new CompositeRuns(this);
        record = c => damage.Add(c);
    }

    public Engine.Color ClearColor { get; set; } = Engine.Color.black;

    /// <summary>Composite pictures made since the window opened.</summary>
    public long CompositesBuilt => composites.CompositesBuilt;

    /// <summary>GPU textures currently held (for checks that memory stays bounded).</summary>
    public int GpuTextureCount => textures.Count;

    /// <summary>Bytes of pixels held in GPU textures (with a software driver, in this process's memory).</summary>
    public long GpuTextureBytes => textures.Bytes + pictureBytes;

    /// <summary>Whether the last frame changed the picture (and so needs presenting).</summary>
    public bool FrameChanged { get; private set; }

    /// <summary>The rectangle drawn again in the last changed frame (screen pixels, origin bottom-left).</summary>
    public Rect? LastDamage { get; private set; }

    /// <summary>How far the last frame's change moved and re-tinted what it changed (<see cref="FrameDamage.LastMove"/>).</summary>
    public float LastMove => damage.LastMove;
    public float LastTintChange => damage.LastTintChange;

    /// <summary>Frames drawn again, as a whole or in part, since the window opened.</summary>
    public long FullRedraws { get; private set; }
    public long PartialRedraws { get; private set; }

    /// <summary>The next frame is drawn as a whole (after a resize or when the window was uncovered).</summary>
    public void InvalidateAll() => damage.InvalidateAll();

    public void BeginFrame(int width, int height)
    {
        this.width = width;
        this.height = height;
        damage.Begin(width, height, ClearColor);
        composites.Begin();
    }

    public void Draw(in DrawCommand command)
    {
        // A texture still being made on a worker is left out rather than waited for, so a frame never stalls;
        // the frame it arrives in differs from this one and draws it.
        if (command.Texture == null || !command.Texture.IsReady) return;
        composites.Add(command, record);
    }

    public void EndFrame()
    {
        composites.End(record);
        EnsureTarget();
        var changed = damage.End();
        FrameChanged = changed != null;
        LastDamage = changed;
        if (changed is { } d)
        {
            Redraw(d);
            unshown = FrameDamage.Union(unshown, d);
        }
        textures.Sweep();
    }

    /// <summary>
    /// Shows the kept picture; call between the window's BeginDrawing and EndDrawing. The picture is copied pixel for
    /// pixel (a framebuffer blit), which costs a memory copy even where drawing is done in software. When the window
    /// system is known to hand back the same buffer after each swap (checked with probe pixels on the first frames),
    /// only the rectangles drawn since the last showing are copied; otherwise, and every two seconds, all of it.
    /// </summary>
    public void Present(bool whole = false)
    {
        if (!hasTarget) return;
        Rlgl.DrawRenderBatchActive();
        bool probing = presentsShown < ProbeFrames && BackBuffer.CanProbe;
        if (probing && presentsShown > 0)
        {
            // The pixel written after the last showing is still there only if the same buffer came back.
            preservedSeen += BackBuffer.ReadPixel(0, 0) == ProbeColor(presentsShown - 1) ? 1 : 0;
        }
        int w = target.Texture.Width, h = target.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        bool partial = !whole && !probing && preservedSeen == ProbeFrames - 1 && unshown is { } u && u.Width * u.Height < 0.6f * w * h;
        if (partial && unshown is { } r)
        {
            int x0 = (int)r.XMin, y0 = (int)r.YMin, x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
            BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColorBufferBit);
        }
        else BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        if (probing) BackBuffer.WritePixel(0, 0, ProbeColor(presentsShown));
        unshown = null;
        presentsShown++;
        if (presentsShown == ProbeFrames && !probeReported)
        {
            probeReported = true;
            Log.Info(PresentsInPart ? "The window keeps its buffer between swaps: only changed parts are copied to it."
                                    : "The window does not keep its buffer between swaps: the whole picture is copied each time.");
        }
    }

    private bool probeReported;

    /// <summary>Whether presents copy only what changed (known after the first few frames).</summary>
    public bool PresentsInPart => presentsShown >= ProbeFrames && preservedSeen == ProbeFrames - 1;

    private const int ProbeFrames = 4;
    private long presentsShown;
    private int preservedSeen;
    private Rect? unshown;

    /// <summary>A different opaque colour for each probe (RGBA bytes read as one little-endian number).</summary>
    private static uint ProbeColor(long n) => 0xFF000000u | (uint)((0x10 + n * 0x35) & 0xFF) << 16 | (uint)((0x90 + n * 0x23) & 0xFF) << 8 | (uint)((0x20 + n * 0x51) & 0xFF);

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // The binding's own declaration of this call takes no arguments; the library's takes the two rectangles and a mask.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Frees every GPU texture and the kept picture; call before the window closes.</summary>
    public void Dispose()
    {
        composites.Clear();
        textures.Dispose();
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }

    private void EnsureTarget()
    {
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = LoadColorTarget(Math.Max(1, width), Math.Max(1, height));
        hasTarget = true;
        // The new target is empty: this frame must fill it whole. A new size is a new window buffer too, so whether
        // it is kept between swaps is asked again.
        damage.InvalidateAll();
        presentsShown = 0;
        preservedSeen = 0;
    }

    /// <summary>
    /// A framebuffer with a colour texture and nothing else: the engine draws in painting order and never tests
    /// depth, so the depth buffer a render texture usually gets (four bytes a pixel, in this process's memory with
    /// a software driver) is left out.
    /// </summary>
    private static unsafe RenderTexture2D LoadColorTarget(int w, int h)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (t.Id == 0) return Raylib.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return t;
        Raylib.UnloadRenderTexture(t);
        return Raylib.LoadRenderTexture(w, h);
    }

    private void Redraw(Rect area)
    {
        bool whole = area.Width * area.Height >= FullRedrawShare * width * height;
        if (whole) area = new Rect(0, 0, width, height);
        if (whole) FullRedraws++; else PartialRedraws++;
        Raylib.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        currentClip = null;
        scissor = null;
        scissorOn = false;
        ChangeClip(area);
        Raylib.ClearBackground(ColorBytes.ToRaylib(ClearColor));
        for (int i = 0; i < damage.ShownCount; i++)
        {
            var command = damage.Shown(i);
            if (FrameDamage.Bounds(command).Intersect(area) is not { Width: > 0, Height: > 0 }) continue;
            var clip = command.Clip is { } c ? c.Intersect(area) : area;
            DrawQuad(command, clip);
        }
        if (scissorOn) Raylib.EndScissorMode();
        scissorOn = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    private void DrawQuad(in DrawCommand command, Rect clip)
    {
        if (clip != currentClip) ChangeClip(clip);
        if (scissor == null) return;
        if (!QuadMapper.TryMap(command, height, corners)) return;
        bool picture = pictures.TryGetValue(command.Texture, out var rt);
        uint id = picture ? rt.Texture.Id : textures.Resolve(command.Texture);
        if (id == 0) return;
        // A composite picture holds premultiplied colour (see Build).
        Rlgl.SetBlendMode(picture ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
        Emit(id, command.Tint);
    }

    /// <summary>One textured quad through the corners last mapped into <see cref="corners"/>.</summary>
    private void Emit(uint id, Engine.Color color)
    {
        var tint = ColorBytes.ToRaylib(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        foreach (var v in corners)
        {
            Rlgl.TexCoord2f(v.U, v.V);
            Rlgl.Vertex2f(v.X, v.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws a run into a picture of its own: over transparency, colour blended as usual and alpha added up as
    /// coverage, so the picture holds premultiplied colour and, drawn with premultiplied blending, paints what the run
    /// would have painted.
    /// </summary>
    void ICompositeCanvas.Build(Texture picture, Rect area, IReadOnlyList<DrawCommand> run)
    {
        var rt = LoadColorTarget(picture.Width, picture.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        pictures[picture] = rt;
        pictureBytes += 4L * picture.Width * picture.Height;
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        var offset = new System.Numerics.Vector2(area.X, area.Y);
        foreach (var command in run)
        {
            var d = command.Dest;
            var local = command with { Dest = new Quad(d.BottomLeft - offset, d.BottomRight - offset, d.TopRight - offset, d.TopLeft - offset) };
            if (!QuadMapper.TryMap(local, picture.Height, corners)) continue;
            uint id = textures.Resolve(command.Texture);
            if (id != 0) Emit(id, command.Tint);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    void ICompositeCanvas.Release(Texture picture)
    {
        if (!pictures.Remove(picture, out var rt)) return;
        pictureBytes -= 4L * picture.Width * picture.Height;
        Raylib.UnloadRenderTexture(rt);
    }

    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    private void ChangeClip(Rect clip)
    {
        currentClip = clip;
        scissor = ScissorBox.FromClip(clip, width, height);
        if (scissorOn) Raylib.EndScissorMode();
        scissorOn = scissor != null;
        if (scissor is { } s) Raylib.BeginScissorMode(s.X, s.Y, s.Width, s.Height);
    }
}
