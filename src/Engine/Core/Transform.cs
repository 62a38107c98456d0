using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// Forward is +Z, up +Y, right +X. Matrices follow System.Numerics: row vectors, <c>v * M</c>.
/// </summary>
public class Transform : Component
{
    readonly List<Transform> _children = [];
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public virtual Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }

    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = value; }

    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : FromRoot(static t => t._localRotation, static (world, local) => world * local);
        set => _localRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>The scale in world space, ignoring the skew that rotated parents can add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : FromRoot(static t => t._localScale, static (world, local) => world * local);

    /// <summary>World rotation as Euler angles in degrees, applied about Z, then X, then Y.</summary>
    public Vector3 EulerAngles
    {
        get => EulerAngles3.FromQuaternion(Rotation);
        set => Rotation = EulerAngles3.ToQuaternion(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerAngles3.FromQuaternion(_localRotation);
        set => _localRotation = EulerAngles3.ToQuaternion(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorldMatrix => Parent is null ? LocalMatrix : FromRoot(static t => t.LocalMatrix, static (world, local) => local * world);

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3? up = null) =>
        Rotation = QuaternionUtil.LookRotation(worldPoint - Position, up ?? Vector3.UnitY);

    /// <summary>Re-parents the transform; with <paramref name="worldPositionStays"/> it keeps its world pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Only a transform with children can have the new parent below it; the walk up would make deep loads quadratic.
        if (parent == this || _children.Count > 0)
            for (var p = parent; p is not null; p = p.Parent)
                if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        var (position, rotation, scale) = worldPositionStays ? (Position, Rotation, LossyScale) : default;

        if (Parent is null) SceneObject.Scene.RemoveRoot(SceneObject);
        else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) SceneObject.Scene.AddRoot(SceneObject);
        else
        {
            parent._children.Add(this);
            SceneObject.Scene.MoveHierarchy(this, parent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }
        if (SceneObject.ActivityIsStale) PlayerLoop.Current.RefreshActiveState(SceneObject);
    }

    /// <summary>Links the transform under <paramref name="parent"/> as the loader stages a scene: no root list, pose or activity to update.</summary>
    internal void AttachStaged(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    [ThreadStatic] static Stack<Transform>? t_pending;

    /// <summary>
    /// Appends this object and its descendants depth first, children in order, without recursion and without allocating;
    /// a descendant that <paramref name="enter"/> refuses is left out with its own descendants. <paramref name="enter"/> must not walk a hierarchy itself.
    /// </summary>
    internal void CollectHierarchy(List<SceneObject> results, Func<SceneObject, bool>? enter = null)
    {
        var pending = t_pending ??= new Stack<Transform>();
        pending.Clear();
        pending.Push(this);
        while (pending.TryPop(out var transform))
        {
            results.Add(transform.SceneObject);
            for (int i = transform._children.Count - 1; i >= 0; i--)
                if (enter is null || enter(transform._children[i].SceneObject)) pending.Push(transform._children[i]);
        }
    }

    [ThreadStatic] static List<Transform>? t_path;

    /// <summary>
    /// A world value composed from the root down, in the order of the parent's value then the child's, without recursion
    /// however deep the transform sits: <paramref name="local"/> must not compose world values itself.
    /// </summary>
    T FromRoot<T>(Func<Transform, T> local, Func<T, T, T> combine)
    {
        var path = t_path ??= [];
        path.Clear();
        for (var t = this; t is not null; t = t.Parent) path.Add(t);
        var value = local(path[^1]);
        for (int i = path.Count - 2; i >= 0; i--) value = combine(value, local(path[i]));
        return value;
    }
}
