using Engine;

namespace Brix.Ads;

/// <summary>Put on a scene object, it makes the ads facade at once, under itself, and both survive scene changes.</summary>
public sealed class Bootstrap : Component
{
    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad();
        AdsManager.Instance.Preload(Transform);
    }
}
