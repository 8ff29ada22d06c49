namespace Engine;

/// <summary>A named builder of a scene-object tree; <see cref="Instantiate"/> makes a fresh copy.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds the tree under <paramref name="parent"/>; components wake once the whole tree exists.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var runtime = Runtime.Current;
        SceneObject root;
        using (runtime.SuspendAwake())
        {
            root = build();
            if (parent != null) root.Transform.SetParent(parent, false);
        }
        return root;
    }

    private SceneObject? prototype;

    /// <summary>
    /// A component of the template's own copy, kept out of every scene and never woken, for reading
    /// authored values without instantiating (as one reads a stored template).
    /// </summary>
    public T? GetPrototype<T>() where T : class
    {
        if (prototype == null || !prototype.IsAlive)
        {
            var runtime = Runtime.Current;
            using (runtime.SuspendAwake())
            {
                prototype = build();
                prototype.SetActive(false);
                prototype.MoveToScene(runtime.Scenes.PrototypeScene);
            }
        }
        return prototype.GetComponent<T>();
    }

    public override string ToString() => Name;
}
