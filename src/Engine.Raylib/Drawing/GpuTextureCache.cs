namespace Engine.RaylibHost;

/// <summary>
/// Keeps one GPU texture per engine <see cref="Texture"/>: creates it on first use, re-uploads only the
/// dirty rectangle after edits, and frees it once the engine texture has been garbage-collected.
/// The handle lives in <see cref="Texture.BackendHandle"/>; the cache holds textures only weakly. Once uploaded,
/// textures that can make their pixels again let their CPU copy go.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private readonly ITextureUploader uploader;
    private readonly List<Handle> handles = new();

    public GpuTextureCache(ITextureUploader uploader) { this.uploader = uploader; }

    /// <summary>GPU textures currently held.</summary>
    public int Count => handles.Count;

    /// <summary>Bytes of pixels the GPU textures hold (four a pixel).</summary>
    public long Bytes { get; private set; }

    /// <summary>The GPU texture for <paramref name="texture"/>, brought up to date; 0 when it could not be made.</summary>
    public uint Resolve(Texture texture)
    {
        if (texture.BackendHandle is Handle h && ReferenceEquals(h.Cache, this))
        {
            if (h.Id != 0 && texture.TakeDirty() is { } d) uploader.Update(h.Id, texture, d.X, d.Y, d.W, d.H);
            if (h.Id != 0 && texture.HasPixels) texture.ReleasePixels();
            return h.Id;
        }
        texture.TakeDirty();
        uint id = uploader.Create(texture);
        // The GPU holds the pixels now; a texture that can make them again lets its CPU copy go.
        if (id != 0) texture.ReleasePixels();
        var handle = new Handle(this, id, new WeakReference<Texture>(texture), 4L * texture.Width * texture.Height);
        texture.BackendHandle = handle;
        if (id == 0) Log.Error($"{texture} could not be uploaded to the GPU; it will not be drawn.");
        else
        {
            handles.Add(handle);
            Bytes += handle.Bytes;
        }
        return id;
    }

    /// <summary>Frees the GPU textures of engine textures that no longer exist.</summary>
    public void Sweep()
    {
        for (int i = handles.Count - 1; i >= 0; i--)
        {
            if (handles[i].Texture.TryGetTarget(out _)) continue;
            uploader.Delete(handles[i].Id);
            Bytes -= handles[i].Bytes;
            handles.RemoveAt(i);
        }
    }

    /// <summary>Frees every GPU texture; textures used again later are uploaded afresh by whichever cache meets them.</summary>
    public void Dispose()
    {
        foreach (var h in handles)
        {
            uploader.Delete(h.Id);
            h.Cache = null;
        }
        handles.Clear();
        Bytes = 0;
    }

    private sealed class Handle
    {
        public Handle(GpuTextureCache cache, uint id, WeakReference<Texture> texture, long bytes)
        {
            Bytes = bytes;
            Cache = cache;
            Id = id;
            Texture = texture;
        }

        public GpuTextureCache? Cache { get; set; }
        public uint Id { get; }
        public long Bytes { get; }
        public WeakReference<Texture> Texture { get; }
        public override string ToString() => $"GPU texture {Id}";
    }
}
