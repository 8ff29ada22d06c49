using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>A named node of a scene: a transform, ordered children, components and an active flag.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private Scene? rootScene;
    private bool activeSelf = true;

    /// <summary>Creates an object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject", bool rectTransform = false)
    {
        Name = name;
        Transform = rectTransform ? new RectTransform(this) : new Transform(this);
        rootScene = Runtime.Current.Scenes.ActiveScene;
        rootScene.AddRoot(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    private readonly Runtime owner = Runtime.Current;
    private bool alive = true;

    /// <summary>False once destroyed, or once the runtime that made it has ended.</summary>
    public bool IsAlive
    {
        get => alive && owner.IsRunning;
        private set => alive = value;
    }
    public IReadOnlyList<Component> Components => components;

    /// <summary>Free-form tag; the renderer uses none, game code may.</summary>
    public string Tag { get; set; } = "";

    /// <summary>The scene this object belongs to (the scene of its root).</summary>
    public Scene? Scene
    {
        get
        {
            var t = Transform;
            while (t.Parent != null) t = t.Parent;
            return t.SceneObject.rootScene;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public void SetActive(bool value)
    {
        if (!IsAlive || activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        NotifyActiveChange(was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Bind(this);
        components.Add(c);
        Runtime.Current.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && c.IsAlive) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        components.Where(c => c.IsAlive).OfType<T>();

    /// <summary>Components of this type on this object and its descendants, depth-first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            into.AddRange(o.GetComponents<T>());
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, inactive);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent!)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
            if (t.Parent == null) break;
        }
        return null;
    }

    /// <summary>Destroys an object, its components and its whole subtree at once.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        obj.DestroySubtree();
        var parent = obj.Transform.Parent;
        if (parent != null) parent.RemoveChildInternal(obj.Transform);
        else obj.rootScene?.RemoveRoot(obj);
    }

    /// <summary>Marks this object to survive scene changes (it moves to the persistent scene).</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent != null) throw new InvalidOperationException("Only root objects can survive scene changes.");
        MoveToScene(Runtime.Current.Scenes.PersistentScene);
    }

    internal void MoveToScene(Scene scene)
    {
        rootScene?.RemoveRoot(this);
        rootScene = scene;
        scene.AddRoot(this);
    }

    internal void SetRootScene(Scene? scene) => rootScene = scene;

    private void DestroySubtree()
    {
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.DestroySubtree();
        bool active = ActiveInHierarchy;
        foreach (var c in components.ToArray()) c.DestroyInternal(active);
        components.Clear();
        IsAlive = false;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>Delivers enable/disable and first wake-ups after the active state in the hierarchy may have changed.</summary>
    internal void NotifyActiveChange(bool wasActiveInHierarchy)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        // The object whose flag changed hears it too: when it was switched off, its own flag is already false.
        Propagate(this, now, changed: true);

        static void Propagate(SceneObject o, bool active, bool changed = false)
        {
            if (!changed && !o.activeSelf) return;
            foreach (var c in o.components.ToArray())
            {
                if (active) c.OnBecameActive();
                else c.OnBecameInactive();
            }
            foreach (var child in o.Transform.Children.ToArray()) Propagate(child.SceneObject, active);
        }
    }

    public override string ToString() => IsAlive ? Name : $"{Name} (destroyed)";
}
