using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public class Transform : Component
{
    readonly List<Transform> _children = [];
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    /// <summary>The parent transform; nil at the root of a scene. Setting it keeps the world position.</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    /// <summary>The child transforms in order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Child number <paramref name="index"/>, from 0.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The topmost transform above this one, or this one at the root.</summary>
    public Transform Root => _parent?.Root ?? this;

    /// <summary>The position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>The rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing keeps rounding errors from building up when rotations are multiplied
        // repeatedly.
        set => _localRotation = Quaternion.Normalize(value);
    }

    /// <summary>The scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Engine.EulerAngles.FromQuaternion(_localRotation);
        set => _localRotation = Engine.EulerAngles.ToQuaternion(value);
    }

    /// <summary>The matrix from this transform's space to the world's.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // Vectors are rows here, so factors apply left to right: scale, rotate, move, then the
            // parent's matrix. A child at x = 1 under an unrotated parent at x = 10 with scale 2
            // lands at 1 * 2 + 10 = 12.
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? local : local * _parent.LocalToWorldMatrix;
        }
    }

    /// <summary>The matrix from the world's space to this transform's.</summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>The position in the world.</summary>
    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set => _localPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    /// <summary>The rotation in the world.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        // Assigning through LocalRotation rather than the field normalizes the result.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>The rotation in the world as angles in degrees about x, y and z.</summary>
    public Vector3 EulerAngles
    {
        get => Engine.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Engine.EulerAngles.ToQuaternion(value);
    }

    /// <summary>The scale in the world, the parents' scales multiplied in.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The transform's +z axis in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The transform's +x axis in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The transform's +y axis in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>A point of this transform's space in the world.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>A world point in this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A direction of this transform's space in the world, unscaled.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>Moves the transform by <paramref name="offset"/> in the world.</summary>
    public void Translate(Vector3 offset) => Position += offset;

    /// <summary>Moves the transform under <paramref name="parent"/> (nil: to the root); with <paramref name="worldPositionStays"/> it keeps its place in the world, else its local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        // Climbing from the new parent finds this transform if it is an ancestor or the parent
        // itself. Such a loop would make the recursive getters, such as Root, never end.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
                throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        }

        // World values and the active state are read before the link changes, because their
        // getters go through the current parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        _parent?._children.Remove(this);
        // A transform is either in its parent's child list or among the world's roots, so leaving
        // one goes with joining the other.
        if (_parent is null)
            World.Current.RemoveRoot(GameObject);
        _parent = parent;
        if (parent is null)
            World.Current.AddRoot(GameObject, GameObject.Scene);
        else
        {
            parent._children.Add(this);
            World.Current.MoveToScene(GameObject, parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            // The new parent is already linked, so these setters convert into its space.
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 becomes a local 3; where the parent's
            // scale is 0, the world value is kept to avoid dividing by zero.
            _localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }

        // Moving between active and inactive branches changes the effective state without touching
        // ActiveSelf, so the world is told only then.
        if (wasActive != GameObject.ActiveInHierarchy)
            World.Current.RefreshActivation(GameObject);

        static float Divide(float a, float b) => b == 0 ? a : a / b;
    }

    /// <summary>The transform's place among its parent's children (or the scene's roots), from 0.</summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? World.Current.RootIndex(GameObject);

    /// <summary>Moves the transform to place <paramref name="index"/> among its siblings; interface objects later in the list draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
            return;
        _parent._children.Remove(this);
        // The count is taken after removal: with three children it is 2, so int.MaxValue clamps to
        // 2 and appends.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>Moves the transform after its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves the transform before its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child named <paramref name="name"/>, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string name)
    {
        var current = this;
        foreach (var part in name.Split('/'))
        {
            // Each path part descends one level and takes the first child with exactly that name,
            // active or not.
            current = current._children.FirstOrDefault(c => c.GameObject.Name == part);
            if (current is null)
                return null;
        }
        return current;
    }

    internal void DetachForDestroy()
    {
        // Only the parent link is cut; the world's roots and the children are left untouched.
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>Takes the local placement of <paramref name="source"/>, for a clone of its scene object.</summary>
    protected internal virtual void CopyFrom(Transform source)
    {
        // Parent and children are not copied, so the clone's place in the hierarchy must be set
        // separately.
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
    }
}
