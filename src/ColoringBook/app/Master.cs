using Engine;

namespace ColoringBook.App;

/// <summary>Shared scene, platform and input helpers of the game.</summary>
public static partial class Master
{
    /// <summary>True on Android, and in the authoring tool, which stands in for the device.</summary>
    public static bool IsAndroid => Application.platform is PlatformKind.Android or PlatformKind.Editor;

    public static bool IsPortrait => Screen.width < Screen.height;

    /// <summary>True while the primary pointer (first touch or left mouse button) is held down.</summary>
    public static bool HasTouchScreen() => Input.GetMouseButton(0);

    /// <summary>
    /// The first object named <paramref name="childName"/>, depth-first from <paramref name="parent"/> itself,
    /// inactive ones included; nothing if there is none.
    /// </summary>
    public static SceneObject? GetChildByName(SceneObject? parent, string childName)
    {
        if (parent == null) return null;
        if (parent.Name == childName) return parent;
        foreach (var child in parent.Transform.Children)
        {
            var found = GetChildByName(child.SceneObject, childName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the active scene, root by root, inactive ones included.</summary>
    public static List<T> FindAllObjectsOfType<T>() where T : class
    {
        var all = new List<T>();
        foreach (var root in Runtime.Current.Scenes.ActiveScene.Roots)
            all.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        return all;
    }
}
