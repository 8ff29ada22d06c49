namespace Engine.RaylibHost;

/// <summary>The GPU side of texture management, kept behind an interface so the cache can be tested without a window.</summary>
internal interface ITextureUploader
{
    /// <summary>Creates a GPU texture from all of the texture's pixels; 0 when the GPU refused it.</summary>
    uint Create(Texture texture);

    /// <summary>Uploads one rectangle (texture pixels, y from the top row) of the texture again.</summary>
    void Update(uint id, Texture texture, int x, int y, int w, int h);

    void Delete(uint id);
}
