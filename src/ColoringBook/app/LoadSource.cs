using Engine;

namespace Brix.Common
{
    /// <summary>Loads configuration assets from the resource folder by name.</summary>
    public static class LoadSource
    {
        public static T? LoadObject<T>(string path) where T : class => Resources.Load<T>(path);

        [Serializable]
        public class SpriteArr
        {
            public Sprite[] spriteArr = Array.Empty<Sprite>();
        }
    }
}

/// <summary>Loads assets, images and templates from the resource folder by name.</summary>
public static class LoadSource
{
    public static T? LoadObject<T>(string path) where T : class => Resources.Load<T>(path);

    public static Sprite? LoadSprite(string path) => Resources.Load<Sprite>(path);

    public static Template? LoadPrefab(string path) => Resources.Load<Template>(path);

    [Serializable]
    public class SpriteArr
    {
        public Sprite[] spriteArr = Array.Empty<Sprite>();
    }
}
