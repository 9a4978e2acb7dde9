using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// Local and world pose of a scene object, and its place in the hierarchy.
/// Sibling order matters: UI draws children in this order.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Raised after the pose of this transform (not of an ancestor) has been set directly.</summary>
    internal event Action<Transform>? PoseSet;

    /// <summary>
    /// Counts changes of the local pose, scale and parent: with the ancestors' counts it tells a
    /// watcher that the world pose has stayed without computing it.
    /// </summary>
    internal int Version { get; private set; }

    /// <summary>Counts changes of this transform and of any below it: while it stays, nothing under it has moved.</summary>
    internal int TreeVersion { get; private set; }

    private void Changed()
    {
        Version++;
        for (var t = this; t != null; t = t.parent) t.TreeVersion++;
    }

    // A pose that is not a number would spread to everything computed from it (physics, cameras,
    // drawing), so such values are refused: the last good one stays, and the first refusal is logged.

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (!IsFinite(value)) { Refuse("position", value); return; }
            localPosition = value;
            Changed();
            PoseSet?.Invoke(this);
        }
    }

    /// <summary>Normalised on the way in; a non-finite or zero quaternion is refused.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (!IsUsableRotation(value)) { Refuse("rotation", value); return; }
            localRotation = Quaternion.Normalize(value);
            Changed();
            PoseSet?.Invoke(this);
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!IsFinite(value)) { Refuse("scale", value); return; }
            localScale = value;
            Changed();
        }
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>Sets world position and rotation at once (one pose notification).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!IsFinite(position)) { Refuse("position", position); return; }
        if (!IsUsableRotation(rotation)) { Refuse("rotation", rotation); return; }
        if (parent is null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        Changed();
        PoseSet?.Invoke(this);
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>World matrix (scale, rotate, translate) for drawing.</summary>
    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>Rotates by Euler angles (degrees) in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * EulerMath.FromEuler(eulerDegrees);

    /// <summary>Turns the forward axis toward a world point.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(dir, worldUp);
    }

    public int SiblingIndex
    {
        get => parent is null ? Object.Engine.Objects.RootIndexOf(Object) : parent.children.IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Re-parents; by default the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var wasActive = Object.ActiveInHierarchy;
        // Both the old and the new ancestors count the move.
        Changed();
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
        }
        Changed();
        PoseSet?.Invoke(this);
        Object.OnHierarchyChanged(wasActive);
    }

    /// <summary>Direct child by name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.Object.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of all descendants by name, or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Object.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    internal void DetachFromParentSilently()
    {
        Changed();
        parent?.children.Remove(this);
        parent = null;
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Finite and long enough to normalise.</summary>
    internal static bool IsUsableRotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    private void Refuse(string what, object value) =>
        Object.Engine.Log.Once($"Transform.Refused.{Object.Id}", LogLevel.Warning,
            $"'{Object.Name}' was given a {what} of {value}; it keeps its last good pose.");
}
