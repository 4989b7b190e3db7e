using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and its place among the
/// parent's children. Every object has exactly one; it cannot be removed.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    /// <summary>
    /// Taken from the runtime's one rising counter whenever this transform's own pose or its
    /// parent changes (setting the pose it already has changes nothing), so the largest stamp along the parent chain tells whether the world pose
    /// may have changed since it was last read.
    /// </summary>
    internal long PoseStamp { get; private set; }

    /// <summary>The largest pose stamp from this transform up to the root: it changes whenever the world pose may have.</summary>
    internal long ChainPoseStamp
    {
        get
        {
            var stamp = 0L;
            for (var t = this; t is not null; t = t.Parent)
            {
                stamp = Math.Max(stamp, t.PoseStamp);
            }

            return stamp;
        }
    }

    /// <summary>Set while the transform waits among <see cref="ShownChanges"/> for the recorder to look below it.</summary>
    internal bool IsMarkedMoved { get; set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition != value)
            {
                localPosition = value;
                MarkPoseChanged();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (localRotation != normalized)
            {
                localRotation = normalized;
                MarkPoseChanged();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                localScale = value;
                MarkPoseChanged();
            }
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>The scale in the world, ignoring any skew a rotated parent with uneven scale would add.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Vector3.Scale(Parent.LossyScale, localScale);

    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value);
    }

    public Vector3 Right => Rotation * Vector3.Right;

    public Vector3 Up => Rotation * Vector3.Up;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.TRS(localPosition, localRotation, localScale);
            return Parent is null ? local : Parent.LocalToWorldMatrix * local;
        }
    }

    /// <summary>A point in this transform's space, in the world.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        var inParent = localPosition + localRotation * Vector3.Scale(localScale, point);
        return Parent is null ? inParent : Parent.TransformPoint(inParent);
    }

    /// <summary>A point in the world, in this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var inParent = Parent is null ? point : Parent.InverseTransformPoint(point);
        var unrotated = Quaternion.Inverse(localRotation) * (inParent - localPosition);
        return new Vector3(Divide(unrotated.x, localScale.x), Divide(unrotated.y, localScale.y), Divide(unrotated.z, localScale.z));
    }

    /// <summary>A direction in this transform's space, in the world; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 by) => Position += by;

    /// <summary>Turns by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Quaternion.Euler(eulerDegrees);

    /// <summary>Turns by an angle about an axis given in world space.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees) => Rotation = Quaternion.AngleAxis(degrees, worldAxis) * Rotation;

    /// <summary>Turns the forward axis toward a point, keeping the up axis near <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.SqrMagnitude > 0f)
        {
            Rotation = Quaternion.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.Up);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.Up);

    /// <summary>Moves this transform under another (or to the top with none), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        for (var ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ReferenceEquals(ancestor, this))
            {
                throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        MarkPoseChanged();
        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.x, parentScale.x), Divide(worldScale.y, parentScale.y), Divide(worldScale.z, parentScale.z));
        }
        GameObject.OnParentChanged();
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>The first direct child with this name, or a path of names separated by "/".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public int GetSiblingIndex() => Parent is null ? 0 : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
        MarkPoseChanged();
    }

    private void MarkPoseChanged()
    {
        var runtime = GameObject.Runtime;
        PoseStamp = runtime.NextPoseStamp();
        runtime.ShownChanges.Moved(this);
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
