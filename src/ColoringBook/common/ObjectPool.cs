using Engine;

namespace Brix.Common;

/// <summary>
/// Reusable copies of one template under one spawner. Handing out and taking back never changes an
/// object's active state; callers activate and place what they take.
/// </summary>
public class ObjectPool
{
    public Action<SceneObject>? OnObjRemoved;

    private readonly List<SceneObject> listCurrent = new();
    private readonly List<SceneObject> listAvailable = new();
    private readonly Template template;
    private readonly Transform? spawnerTrans;

    public ObjectPool(Template? template, Transform? spawnerTrans)
    {
        if (template == null) Log.Error("An object pool was made without a template; it hands out empty objects.");
        this.template = template ?? PoolLists.EmptyTemplate;
        this.spawnerTrans = spawnerTrans;
    }

    public IReadOnlyList<SceneObject> ListCurrent => listCurrent;
    public IReadOnlyList<SceneObject> ListAvailable => listAvailable;

    /// <summary>Hands out the first available object, making one first when none is left.</summary>
    public SceneObject GetObjInPool() => PoolLists.Take(listAvailable, listCurrent, () => template.Instantiate(spawnerTrans));

    /// <summary>Makes one more object and keeps it available.</summary>
    public void InitantiateObj() => listAvailable.Add(template.Instantiate(spawnerTrans));

    /// <summary>Takes a handed-out object back under the spawner; anything else is ignored.</summary>
    public void RemoveObj(SceneObject obj)
    {
        if (PoolLists.Return(listAvailable, listCurrent, obj, spawnerTrans)) OnObjRemoved?.Invoke(obj);
    }

    public void RemoveAllCurrentObj()
    {
        while (listCurrent.Count > 0) RemoveObj(listCurrent[0]);
    }

    /// <summary>Destroys every available object and forgets them.</summary>
    public void DestroyListAvailable()
    {
        foreach (var obj in listAvailable) SceneObject.Destroy(obj);
        listAvailable.Clear();
    }
}
