using Engine;

namespace ColoringBook.App;

/// <summary>
/// Reusable copies of one template under one parent. Handing out and taking back never changes an
/// object's active state; callers activate and place what they take.
/// </summary>
public class ObjectPool
{
    public Action<SceneObject>? OnObjRemoved;
    public List<SceneObject> listCurrent = new();
    public List<SceneObject> listAvailable = new();
    public Template template;
    public Transform? parent;

    public ObjectPool(Template? template, Transform? parent)
    {
        if (template == null) Log.Error("An object pool was made without a template; it hands out empty objects.");
        this.template = template ?? PoolLists.EmptyTemplate;
        this.parent = parent;
    }

    /// <summary>Hands out the first available object, making one first when none is left.</summary>
    public SceneObject GetObjInPool() => PoolLists.Take(listAvailable, listCurrent, () => template.Instantiate(parent));

    /// <summary>Makes one more object and keeps it available.</summary>
    public void InitantiateObj() => listAvailable.Add(template.Instantiate(parent));

    /// <summary>Takes a handed-out object back under the parent; anything else is ignored.</summary>
    public void RemoveObj(SceneObject obj)
    {
        if (PoolLists.Return(listAvailable, listCurrent, obj, parent)) OnObjRemoved?.Invoke(obj);
    }

    public void RemoveAllCurrentObj()
    {
        while (listCurrent.Count > 0) RemoveObj(listCurrent[0]);
    }
}
