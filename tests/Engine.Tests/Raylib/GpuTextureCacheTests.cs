/*
 * Checks when GpuTextureCache creates, updates and deletes GPU textures, and when a Texture may
 * drop its pixels from memory. FakeUploader stands in for the GPU and records the calls, so the
 * tests can compare exact sequences. Resolve is the centre of it: the first call for a texture
 * uploads it whole, later calls send the dirty rectangle if there is one, and the id comes back.
 * The last test covers PixelRegion.Pack, which cuts a rectangle out of an image's bytes.
 */
using System.Runtime.CompilerServices;
using Engine.RaylibHost;

namespace Engine.Tests.Raylib;

public class GpuTextureCacheTests
{
    private sealed class FakeUploader : ITextureUploader
    {
        /// <summary>
        /// Ids count up from 1 in order of creation, because 0 means the upload was refused.
        /// </summary>
        private uint next = 1;
        public readonly List<string> Calls = new();
        public bool Refuse;

        public uint Create(Texture texture)
        {
            // Recorded before the refusal is decided, so refused attempts show up in Calls as
            // well.
            Calls.Add($"create {texture.Name}");
            return Refuse ? 0 : next++;
        }

        public void Update(uint id, Texture texture, int x, int y, int w, int h) => Calls.Add($"update {id} {x},{y} {w}x{h}");
        public void Delete(uint id) => Calls.Add($"delete {id}");
    }

    /// <summary>A deferred 2x1 texture whose source counts its makings; pixel 0 opaque red, pixel 1 half-transparent.</summary>
    private static Texture Counted(string name, Action made) => Texture.Deferred(2, 1, () =>
    {
        made();
        return Task.FromResult(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 });
    }, name);

    [Fact]
    public void A_deferred_texture_lets_its_pixels_go_once_uploaded_and_makes_them_again_when_read()
    {
        int makings = 0;
        var tex = Counted("art", () => makings++);
        var cache = new GpuTextureCache(new FakeUploader());
        Assert.True(tex.IsReady);

        cache.Resolve(tex);
        Assert.False(tex.HasPixels);
        Assert.True(tex.IsReady);
        // 2 x 1 pixels at 4 bytes each; the GPU copy still counts after the pixels in memory are
        // gone.
        Assert.Equal(8, cache.Bytes);

        // Read again: made again, the same pixels, and no change for the backend to upload.
        Assert.Equal(new Color(1, 0, 0, 1), tex.GetPixel(0, 0));
        Assert.Equal(2, makings);
        // Making the pixels again must not count as an edit, or each read would cause another
        // upload.
        Assert.Null(tex.Dirty);
        cache.Resolve(tex);
        Assert.False(tex.HasPixels);
    }

    [Fact]
    public void Textures_made_from_a_buffer_keep_their_pixels_and_their_edits_upload()
    {
        var gpu = new FakeUploader();
        var cache = new GpuTextureCache(gpu);
        var written = new Texture(4, 4, name: "reveal");
        cache.Resolve(written);
        Assert.True(written.HasPixels);

        // This edit exists nowhere but in the buffer, so dropping the pixels after an upload would
        // lose it.
        written.Pixels[3] = 7;
        written.MarkDirty(0, 0, 1, 1);
        cache.Resolve(written);
        Assert.Equal(7, written.Pixels[3]);
        Assert.Equal(new[] { "create reveal", "update 1 0,0 1x1" }, gpu.Calls);
    }

    [Fact]
    public void A_texture_that_keeps_its_alpha_answers_hit_tests_without_making_its_pixels_again()
    {
        int makings = 0;
        var tex = Counted("disc", () => makings++);
        tex.KeepsAlpha = true;
        // Makes the pixels once, with KeepsAlpha already set; the count of 1 below shows that the
        // alpha reads did not make them again.
        _ = tex.Pixels;
        new GpuTextureCache(new FakeUploader()).Resolve(tex);

        Assert.False(tex.HasPixels);
        Assert.Equal(1f, tex.GetAlpha(0, 0));
        Assert.Equal(128 / 255f, tex.GetAlpha(1, 0));
        Assert.Equal(1, makings);
    }

    [Fact]
    public void First_use_uploads_everything_and_later_edits_upload_only_their_rectangle()
    {
        var gpu = new FakeUploader();
        var cache = new GpuTextureCache(gpu);
        var tex = new Texture(16, 16, name: "page");

        Assert.Equal(1u, cache.Resolve(tex));
        Assert.Equal(1u, cache.Resolve(tex));
        tex.MarkDirty(2, 3, 4, 5);
        // The two edits merge into one rectangle around both: x 2..11 and y 3..8, hence 9x5 at
        // 2,3.
        tex.MarkDirty(10, 3, 1, 1);
        Assert.Equal(1u, cache.Resolve(tex));
        // The dirty rectangle was used up by the call before, so this one adds nothing to Calls.
        cache.Resolve(tex);

        Assert.Equal(new[] { "create page", "update 1 2,3 9x5" }, gpu.Calls);
        Assert.Null(tex.Dirty);
    }

    [Fact]
    public void Gpu_textures_are_freed_once_their_textures_are_collected_and_all_on_dispose()
    {
        var gpu = new FakeUploader();
        var cache = new GpuTextureCache(gpu);
        var kept = new Texture(2, 2, name: "kept");
        cache.Resolve(kept);
        // Becomes id 2, as kept took id 1, and nothing refers to the texture once the call
        // returns.
        UseThrowaway(cache);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Collection alone does not free the GPU side; Sweep finds the textures that are gone and
        // deletes their ids.
        cache.Sweep();

        Assert.Equal(1, cache.Count);
        Assert.Contains("delete 2", gpu.Calls);

        cache.Dispose();
        Assert.Equal(0, cache.Count);
        Assert.Contains("delete 1", gpu.Calls);
        // Keeps the texture reachable up to here; otherwise the collector could take it early and
        // Sweep would delete id 1 too.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_texture_left_by_a_disposed_cache_is_uploaded_afresh_by_the_next_one()
    {
        var tex = new Texture(2, 2, name: "icon");
        var first = new GpuTextureCache(new FakeUploader());
        first.Resolve(tex);
        first.Dispose();

        var gpu = new FakeUploader();
        var second = new GpuTextureCache(gpu);
        Assert.Equal(1u, second.Resolve(tex));
        // Both uploaders start at id 1, so the id alone would prove little; the recorded create
        // shows that the second cache did its own upload.
        Assert.Equal(new[] { "create icon" }, gpu.Calls);
    }

    [Fact]
    public void A_texture_the_gpu_refuses_is_logged_once_and_not_retried()
    {
        var log = new MemoryLogSink();
        // Makes a runtime whose log goes to this sink, where the cache's error is looked for.
        using var host = new HeadlessHost(log: log);
        var gpu = new FakeUploader { Refuse = true };
        var cache = new GpuTextureCache(gpu);
        var tex = new Texture(4, 4, name: "huge");

        Assert.Equal(0u, cache.Resolve(tex));
        // Gives 0 again without a second create, so a refused texture costs one attempt and one
        // error line, not one per frame.
        Assert.Equal(0u, cache.Resolve(tex));

        Assert.Equal(new[] { "create huge" }, gpu.Calls);
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("huge")));
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void Sub_rectangles_are_packed_row_after_row()
    {
        // 3x2 image; pixel (x, y) holds bytes 10*y+x in every channel.
        var pixels = new byte[3 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                pixels.AsSpan((y * 3 + x) * 4, 4).Fill((byte)(10 * y + x));
        var scratch = Array.Empty<byte>();

        // Copied at once because the scratch buffer is shared with the next Pack call, which may
        // overwrite it.
        var part = PixelRegion.Pack(pixels, 3, 1, 0, 2, 2, ref scratch).ToArray();
        var rows = PixelRegion.Pack(pixels, 3, 0, 1, 3, 1, ref scratch).ToArray();

        // The four channels are equal, so each fourth byte stands for a pixel: columns 1 and 2 of
        // row 0, then of row 1.
        Assert.Equal(new byte[] { 1, 2, 11, 12 }, part.Where((_, i) => i % 4 == 0));
        Assert.Equal(new byte[] { 10, 11, 12 }, rows.Where((_, i) => i % 4 == 0));
    }

    /// <summary>
    /// Kept out of line so that no reference to the texture lingers in the calling test's frame,
    /// where it could keep the texture from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UseThrowaway(GpuTextureCache cache) => cache.Resolve(new Texture(2, 2, name: "temp"));
}
