using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent; owns the child order
/// (sibling index = draw order). World space is y-up.
/// </summary>
public class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public string Name => SceneObject.Name;

    public virtual Vector3 LocalPosition { get => localPosition; set => localPosition = value; }

    /// <summary>Rotation as three angles in degrees (x, y, z); the z angle turns in the page plane.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set
        {
            localEuler = value;
            localRotation = Quaternion.CreateFromYawPitchRoll(Deg(value.Y), Deg(value.X), Deg(value.Z));
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; localEuler = ToEuler(value); }
    }

    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, WorldMatrix);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, Invert(Parent.WorldMatrix));
        }
    }

    public Quaternion Rotation
    {
        // The local rotation applies first, then the parent's, as in the world matrix.
        get => Parent == null ? localRotation : Quaternion.Concatenate(localRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => Parent == null ? localEuler : ToEuler(Rotation);
        set => Rotation = Quaternion.CreateFromYawPitchRoll(Deg(value.Y), Deg(value.X), Deg(value.Z));
    }

    /// <summary>Scale in world space, ignoring rotation (product of the scales up the chain).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Invert(WorldMatrix));

    /// <summary>
    /// Inverse of a world matrix. Flat objects (depth scale 0, as pages use) are not invertible in 3D;
    /// their depth axis is restored first so that the page plane still maps back exactly.
    /// </summary>
    public static Matrix4x4 Invert(Matrix4x4 m)
    {
        if (Matrix4x4.Invert(m, out var inv)) return inv;
        m.M31 = 0; m.M32 = 0; m.M33 = 1; m.M13 = 0; m.M23 = 0;
        return Matrix4x4.Invert(m, out inv) ? inv : Matrix4x4.Identity;
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { SceneObject.Scene?.MoveRoot(SceneObject, index); return; }
        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        var scene = SceneObject.Scene;
        if (Parent == null) scene?.RemoveRoot(SceneObject);
        else Parent.children.Remove(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else scene?.AddRoot(SceneObject);
        if (keepWorldPosition)
        {
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Position = worldPos;
        }
        OnParentChanged();
        SceneObject.NotifyActiveChange(wasActive);
    }

    /// <summary>Depth-first search of the subtree below this transform (this one excluded).</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.Find(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void RemoveChildInternal(Transform child) => children.Remove(child);

    internal void AttachChildInternal(Transform child) { child.Parent = this; children.Add(child); }

    protected virtual void OnParentChanged() { }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    private static Vector3 ToEuler(Quaternion q)
    {
        // Angles in the order the constructor uses (yaw about y, pitch about x, roll about z), in degrees 0..360.
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1 - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1 - 2f * (q.X * q.X + q.Z * q.Z));
        static float Norm(float rad)
        {
            float d = rad * 180f / MathF.PI;
            d %= 360f;
            if (d < 0) d += 360f;
            if (d > 359.9995f) d = 0;
            return MathF.Round(d, 4);
        }
        return new Vector3(Norm(pitch), Norm(yaw), Norm(roll));
    }
}
