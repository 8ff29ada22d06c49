/*
 * Uploads engine pixels and hands out only the GPU id, so Update rebuilds the Raylib texture
 * description from that id and the engine texture's size and the fixed format.
 */
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Creates, updates and frees GPU textures through Raylib: RGBA8, bilinear, clamped edges, no mipmaps.</summary>
internal sealed class RaylibTextureUploader : ITextureUploader
{
    private byte[] scratch = Array.Empty<byte>();

    public unsafe uint Create(Texture texture)
    {
        // Pinning keeps the garbage collector from moving the array while native code reads it
        // through the raw pointer.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            // Id 0 means the upload failed; it goes back to the caller as is.
            if (gpu.Id == 0) return 0;
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu.Id;
        }
    }

    public void Update(uint id, Texture texture, int x, int y, int w, int h)
    {
        // Raylib reads the region as w * h adjacent pixels, but its rows lie texture.Width pixels
        // apart in the full picture.
        var region = PixelRegion.Pack(texture.Pixels, texture.Width, x, y, w, h, ref scratch);
        Raylib.UpdateTextureRec(ToGpu(id, texture), new Rectangle(x, y, w, h), region);
    }

    public void Delete(uint id) => Rlgl.UnloadTexture(id);

    private static Texture2D ToGpu(uint id, Texture texture) => new()
    {
        Id = id,
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
