using Engine;

namespace Brix.Common;

/// <summary>Loads configuration assets from the resource folder by name.</summary>
public static class LoadSource
{
    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="path"/>; nothing if there is none.</summary>
    public static T? LoadObject<T>(string? path) where T : class =>
        string.IsNullOrEmpty(path) ? null : Resources.Load<T>(path);

    [Serializable]
    public class SpriteArr
    {
        public Sprite[] spriteArr = Array.Empty<Sprite>();
    }
}
