using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order:
/// Awake (created, once the object is active), OnEnable, Start (first frame, before its first Update),
/// Update (every frame), OnDisable, OnDestroy. OnApplicationPause and OnApplicationQuit come from the host.
/// A destroyed component counts as missing everywhere (<see cref="IsAlive"/> false).
/// </summary>
// Every component type keeps the metadata of its non-public methods, so that trimmed builds can still tell
// which types have an every-frame hook of their own.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no rect transform.");
    public string Name => SceneObject.Name;

    private readonly Runtime owner = Runtime.Current;
    private bool alive = true;

    /// <summary>False once destroyed, or once the runtime that made it has ended.</summary>
    public bool IsAlive
    {
        get => alive && owner.IsRunning;
        private set => alive = value;
    }
    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool EnableDelivered { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!Awoken || !IsAlive || !SceneObject.ActiveInHierarchy) return;
            if (value) DeliverEnable(); else DeliverDisable();
        }
    }

    public bool IsActiveAndEnabled => IsAlive && enabled && Awoken && SceneObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool pause) { }
    protected virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a routine on this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Current.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Destroys one component (not its object).</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || !c.IsAlive) return;
        bool active = c.SceneObject.ActiveInHierarchy;
        c.DestroyInternal(active);
        c.SceneObject.RemoveComponent(c);
    }

    internal void Bind(SceneObject owner) => sceneObject = owner;

    internal void WakeIfReady()
    {
        if (Awoken || !IsAlive || !SceneObject.ActiveInHierarchy) return;
        Awoken = true;
        Awake();
        if (IsAlive && enabled && SceneObject.ActiveInHierarchy) DeliverEnable();
    }

    internal void OnBecameActive()
    {
        if (!Awoken) { if (!Runtime.Current.AwakeSuspended) WakeIfReady(); return; }
        if (enabled) DeliverEnable();
    }

    internal void OnBecameInactive()
    {
        Runtime.Current.Routines.StopAll(this);
        if (Awoken && enabled) DeliverDisable();
    }

    private void DeliverEnable()
    {
        if (EnableDelivered) return;
        EnableDelivered = true;
        OnEnable();
    }

    private void DeliverDisable()
    {
        if (!EnableDelivered) return;
        EnableDelivered = false;
        OnDisable();
    }

    internal void DestroyInternal(bool activeInHierarchy)
    {
        if (!IsAlive) return;
        Runtime.Current.Routines.StopAll(this);
        if (Awoken && activeInHierarchy && enabled) DeliverDisable();
        if (Awoken) OnDestroy();
        IsAlive = false;
    }

    internal void CallStart() => Start();
    internal void CallUpdate() => Update();

    /// <summary>Whether this component's type has an every-frame hook of its own (most, like images, do not).</summary>
    internal bool HasUpdate => hasUpdate ??= UpdateHooks.Declared(GetType());

    private bool? hasUpdate;

    /// <summary>Outside the component type itself, whose methods' metadata is kept for this look-up.</summary>
    private static class UpdateHooks
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> byType = new();

        public static bool Declared([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
        {
            if (byType.TryGetValue(type, out var has)) return has;
            has = type.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            return byType.GetOrAdd(type, has);
        }
    }

    internal void CallPause(bool pause) => OnApplicationPause(pause);
    internal void CallQuit() => OnApplicationQuit();
}
