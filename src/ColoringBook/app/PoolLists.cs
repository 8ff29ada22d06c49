using Engine;

namespace ColoringBook.App;

/// <summary>The moves both object pools make between their "available" and "handed out" lists.</summary>
internal static class PoolLists
{
    /// <summary>What a pool without a template makes: plain empty objects, so its callers still get something to place.</summary>
    public static readonly Template EmptyTemplate = new("(no template)", () => new SceneObject("(no template)", rectTransform: true));

    /// <summary>Moves the first available object to the end of <paramref name="current"/>, making one first when none is left.</summary>
    public static SceneObject Take(List<SceneObject> available, List<SceneObject> current, Func<SceneObject> make)
    {
        // Objects destroyed behind the pool's back (with their scene) cannot be handed out again.
        available.RemoveAll(o => !o.IsAlive);
        if (available.Count == 0) available.Add(make());
        var obj = available[0];
        available.RemoveAt(0);
        current.Add(obj);
        return obj;
    }

    /// <summary>Takes a handed-out object back under <paramref name="parent"/>; false for anything else.</summary>
    public static bool Return(List<SceneObject> available, List<SceneObject> current, SceneObject obj, Transform? parent)
    {
        if (!current.Remove(obj)) return false;
        available.Add(obj);
        if (obj.IsAlive) obj.Transform.SetParent(parent);
        return true;
    }
}
