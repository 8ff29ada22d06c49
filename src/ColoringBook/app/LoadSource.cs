using Engine;

namespace ColoringBook.App;

/// <summary>Loads assets, images and templates from the resource folder by name.</summary>
public static class LoadSource
{
    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="path"/>; nothing if there is none.</summary>
    public static T? LoadObject<T>(string? path) where T : class => Brix.Common.LoadSource.LoadObject<T>(path);

    public static Sprite? LoadSprite(string? path) => LoadObject<Sprite>(path);

    public static Template? LoadPrefab(string? path) => LoadObject<Template>(path);

    [Serializable]
    public class SpriteArr
    {
        public Sprite[] spriteArr = Array.Empty<Sprite>();
    }
}
