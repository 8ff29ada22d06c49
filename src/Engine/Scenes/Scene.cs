/*
 * Holds root objects in list order, with each added object told which scene it belongs to, until
 * DestroyAll ends the scene.
 */
namespace Engine;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(SceneObject o)
    {
        // Adding a root twice keeps its old position.
        if (!roots.Contains(o)) roots.Add(o);
        o.SetRootScene(this);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    public int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        roots.Remove(o);
        // The index counts after the removal: in A, B, C, moving A to 2 gives B, C, A.
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal void DestroyAll()
    {
        // Loops over a copy, so roots may change while objects are destroyed.
        foreach (var o in roots.ToArray()) SceneObject.Destroy(o);
        roots.Clear();
        IsLoaded = false;
    }

    public override string ToString() => Name;
}
