using SkiaSharp;

namespace Engine;

/// <summary>
/// An RGBA image kept in CPU memory (premultiplied alpha is NOT used: straight RGBA8).
/// Backends upload it on demand; edits mark a dirty rectangle so only that part is uploaded again.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        Width = width;
        Height = height;
        Name = name;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        MarkDirty();
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Task<byte[]>, byte> started = new();
    private byte[]? pixels;
    private Func<Task<byte[]>>? source;
    private Task<byte[]>? pending;
    // Set once a deferred texture's pixels have been made; they may be let go of later and made again.
    private bool made;
    // One byte per pixel, kept when the pixels are let go of and the texture is hit-tested.
    private byte[]? alpha;

    /// <summary>
    /// A texture whose pixels are made later, on a worker, the first time anyone asks whether it is ready
    /// or reads it. Drawing skips it until it is ready, so making it never stalls a frame; reading
    /// <see cref="Pixels"/> before then waits for it. Since <paramref name="source"/> can make the pixels again,
    /// a backend may let go of them once they are on the GPU (<see cref="ReleasePixels"/>).
    /// </summary>
    public static Texture Deferred(int width, int height, Func<Task<byte[]>> source, string name = "")
    {
        var t = new Texture(width, height, Array.Empty<byte>(), name, deferred: true);
        t.source = source;
        return t;
    }

    /// <summary>
    /// A texture whose pixels only a backend holds (a picture the backend draws itself): always ready, never
    /// uploaded, and without CPU pixels to read.
    /// </summary>
    public static Texture BackendOnly(int width, int height, string name = "") =>
        new(width, height, Array.Empty<byte>(), name, deferred: false) { made = true };

    private Texture(int width, int height, byte[] none, string name, bool deferred)
    {
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Whether the pixels exist; for a deferred texture this starts making them.</summary>
    public bool IsReady
    {
        get
        {
            if (pixels != null || made) return true;
            if (!StartMaking().IsCompleted) return false;
            _ = Pixels;
            return true;
        }
    }

    private Task<byte[]> StartMaking()
    {
        if (pending != null) return pending;
        var making = pending = source!();
        started.TryAdd(making, 0);
        making.ContinueWith(t => started.TryRemove(t, out _), TaskScheduler.Default);
        // The finished pixels reach the main thread through the runtime's queue, which also wakes a window that waits
        // for input, so the picture shows as soon as it is made. Without a runtime (tools) they are taken when asked for.
        Runtime.CurrentOrNull?.Queue.Watch(making, Adopt, $"the pixels of '{Name}'");
        return making;
    }

    private void Adopt(Task<byte[]> making)
    {
        // Pixels let go of and made again meanwhile belong to a newer making; a failure shows when they are read.
        if (pixels != null || making != pending || !making.IsCompletedSuccessfully) return;
        _ = Pixels;
    }

    /// <summary>Waits until every deferred texture that has started being made is done (tools and tests).</summary>
    public static void WaitForDeferred()
    {
        while (!started.IsEmpty)
        {
            // A failed making shows up when its texture is read; here it only has to be over.
            try { Task.WaitAll(started.Keys.ToArray()); }
            catch (AggregateException) { }
            Thread.Yield();
        }
    }

    /// <summary>Row-major RGBA8 pixels, row 0 at the top. Pixels let go of are made again here, on this thread.</summary>
    public byte[] Pixels
    {
        get
        {
            if (pixels != null) return pixels;
            if (source == null) throw new InvalidOperationException($"Texture '{Name}' has no pixels outside the backend.");
            var result = StartMaking().GetAwaiter().GetResult();
            if (result.Length != Width * Height * 4) throw new InvalidDataException($"Texture '{Name}' was made with the wrong size.");
            pixels = result;
            pending = null;
            // Pixels made again are the ones the backend already holds; only the first making is a change.
            if (!made) MarkDirty();
            made = true;
            return pixels;
        }
    }

    /// <summary>Whether the pixels are in memory now (a deferred texture may have let go of them).</summary>
    public bool HasPixels => pixels != null;

    /// <summary>
    /// Keep one byte of alpha per pixel when the pixels are let go of, so hit tests read it without making
    /// the pixels again. Set on textures whose images take touches by their shape.
    /// </summary>
    public bool KeepsAlpha { get; set; }

    /// <summary>
    /// Lets go of the CPU pixels of a deferred texture whose pixels have been made and handed to the backend
    /// (nothing dirty); reading them later makes them again from the source. Textures built from a buffer, such
    /// as the ones a reveal surface writes, keep theirs. Returns whether the pixels were let go of.
    /// </summary>
    public bool ReleasePixels()
    {
        if (source == null || !made || pixels == null || Dirty != null) return false;
        if (KeepsAlpha && alpha == null)
        {
            var a = new byte[Width * Height];
            for (int i = 0; i < a.Length; i++) a[i] = pixels[i * 4 + 3];
            alpha = a;
        }
        pixels = null;
        return true;
    }

    /// <summary>Bumped at every change; backends compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>The part changed since the backend last took it (x, y, w, h); null when clean.</summary>
    public (int X, int Y, int W, int H)? Dirty { get; private set; }

    /// <summary>Backend-owned handle (a GPU texture id), opaque to the engine.</summary>
    public object? BackendHandle { get; set; }

    public void MarkDirty() => MarkDirty(0, 0, Width, Height);

    public void MarkDirty(int x, int y, int w, int h)
    {
        int x0 = Math.Clamp(x, 0, Width), y0 = Math.Clamp(y, 0, Height);
        int x1 = Math.Clamp(x + w, 0, Width), y1 = Math.Clamp(y + h, 0, Height);
        if (x1 <= x0 || y1 <= y0) return;
        if (Dirty is { } d)
        {
            x0 = Math.Min(x0, d.X); y0 = Math.Min(y0, d.Y);
            x1 = Math.Max(x1, d.X + d.W); y1 = Math.Max(y1, d.Y + d.H);
        }
        Dirty = (x0, y0, x1 - x0, y1 - y0);
        Version++;
    }

    /// <summary>Hands the dirty rectangle to a backend and marks the texture clean.</summary>
    public (int X, int Y, int W, int H)? TakeDirty()
    {
        var d = Dirty;
        Dirty = null;
        return d;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public float GetAlpha(int x, int y)
    {
        if (pixels == null && alpha != null) return alpha[y * Width + x] / 255f;
        return Pixels[(y * Width + x) * 4 + 3] / 255f;
    }

    /// <summary>Decodes a PNG (or any format Skia reads); throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static Texture Decode(byte[] encoded, string name = "") => Decode(encoded, name, int.MaxValue, int.MaxValue);

    /// <summary>
    /// Decodes a picture (PNG, JPEG, GIF, WebP, BMP, ...) whose bytes may come from anywhere. Its size is read from its
    /// header first: one larger than <paramref name="maxSide"/> pixels on a side is refused before a pixel is decoded, so
    /// a small file that claims a huge picture costs nothing. One larger than <paramref name="fitSide"/> is scaled down
    /// to fit, keeping its shape.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a picture, or it is too large.</exception>
    public static Texture Decode(byte[] encoded, string name, int maxSide, int fitSide)
    {
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException($"Image '{name}' could not be decoded.");
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0 || w > maxSide || h > maxSide)
            throw new InvalidDataException($"Image '{name}' is {w}x{h} pixels, more than {maxSide} on a side.");
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = SKBitmap.Decode(codec, info) ?? throw new InvalidDataException($"Image '{name}' could not be decoded.");
        if (w <= fitSide && h <= fitSide) return FromBitmap(bitmap, name);
        double scale = Math.Min((double)fitSide / w, (double)fitSide / h);
        var fitted = new SKImageInfo(Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)), SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var smaller = bitmap.Resize(fitted, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear))
            ?? throw new InvalidDataException($"Image '{name}' could not be scaled.");
        return FromBitmap(smaller, name);
    }

    /// <summary>Copies a Skia bitmap (any color type) into a straight-alpha RGBA texture.</summary>
    public static Texture FromBitmap(SKBitmap bitmap, string name = "")
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[bitmap.Width * bitmap.Height * 4];
        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidDataException($"Image '{name}' has no pixels.");
        unsafe
        {
            fixed (byte* dst = pixels)
                if (!pixmap.ReadPixels(info, (IntPtr)dst, info.RowBytes, 0, 0))
                    throw new InvalidDataException($"Image '{name}' could not be converted.");
        }
        return new Texture(bitmap.Width, bitmap.Height, pixels, name);
    }

    public SKBitmap ToBitmap()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(Pixels, 0, bitmap.GetPixels(), Pixels.Length);
        return bitmap;
    }

    public byte[] EncodePng()
    {
        using var bitmap = ToBitmap();
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public override string ToString() => $"Texture {Name} {Width}x{Height}";
}
