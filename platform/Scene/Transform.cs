using System.Numerics;

namespace Platform.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with the world pose
/// derived from the chain of parents. World values are cached and recomputed only after a change
/// above or at this transform.
/// </summary>
public sealed class Transform : Component
{
    // Bumped by every change of any transform's parent, in any engine (so atomically): a caller that remembers the
    // value and finds it again knows that no depth and no chain of parents changed in between.
    private static int s_hierarchyVersion;

    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private bool _hasChanged = true;

    // Set by a mark that reached this transform and everything below it: then this transform and all its
    // descendants are flagged dirty and changed, and the next mark can stop here. A deep chain (characters
    // linked hand to hand) is written body by body, parents first, each write marking all below it; without
    // this, a frame would walk the chain once per body. Cleared when this transform's world pose is brought up
    // to date, and on it and up its parents when the changed flag of any of them is cleared, so flags stay
    // closed downward: a transform with it set has it set on every child.
    private bool _subtreeMarked;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform()
    {
    }

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The top of this transform's chain of parents (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A number that changes whenever a transform anywhere gains, loses or changes its parent. While it stays the
    /// same, every transform keeps its depth and its chain of parents.
    /// </summary>
    internal static int HierarchyVersion => Volatile.Read(ref s_hierarchyVersion);

    // The list itself, for the engine's own walks: a foreach over it needs no enumerator object.
    internal List<Transform> ChildList => _children;

    /// <summary>Set by any change of this transform's world pose (also through a parent); cleared by whoever consumes it.</summary>
    public bool HasChanged
    {
        get => _hasChanged;
        set
        {
            _hasChanged = value;
            if (!value)
            {
                // Below a transform whose flag is clear every flag is clear too, so the walk stops at the first.
                for (var t = this; t is not null && t._subtreeMarked; t = t._parent)
                {
                    t._subtreeMarked = false;
                }
            }
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(value, _localPosition))
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            value = Quaternion.Normalize(value);
            if (SameBits(value, _localRotation))
            {
                return;
            }

            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale))
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _position;
        }
        set
        {
            if (_parent is null)
            {
                _localPosition = value;
            }
            else
            {
                _localPosition = _parent.InverseTransformPoint(value);
            }

            MarkDirty();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _rotation;
        }
        set
        {
            value = Quaternion.Normalize(value);
            if (_parent is null)
            {
                _localRotation = value;
            }
            else
            {
                _parent.UpdateWorld();
                _localRotation = Quaternion.Normalize(Quaternion.Conjugate(_parent._rotation) * value);
            }

            MarkDirty();
        }
    }

    /// <summary>World scale as the product of the local scales up the chain (skew from rotated non-uniform scale is ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    /// <summary>World rotation as Euler angles in degrees (applied about z, then x, then y), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>Local rotation as Euler angles in degrees (applied about z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>The world direction of local +z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The world direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of local +y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Matrix from local to world space (row vectors: scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public int SiblingIndex => _parent is null ? (SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0) : _parent._children.IndexOf(this);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The same values as setting Position and then Rotation, with one mark of the hierarchy below.
        rotation = Quaternion.Normalize(rotation);
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Conjugate(_parent._rotation) * rotation);
        }

        MarkDirty();
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        rotation = Quaternion.Normalize(rotation);
        if (SameBits(position, _localPosition) && SameBits(rotation, _localRotation) && SameBits(scale, _localScale))
        {
            return;
        }

        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        MarkDirty();
    }

    /// <summary>Moves by <paramref name="translation"/> in world space.</summary>
    public void Translate(Vector3 translation) => Position += translation;

    /// <summary>Rotates about the world axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => Rotation = EulerMath.FromEuler(eulerDegrees) * Rotation;

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return _position + Vector3.Transform(local * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        return SafeDivide(Vector3.Transform(world - _position, Quaternion.Conjugate(_rotation)), _lossyScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>True when <paramref name="ancestor"/> is this transform or one of its parents.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept and
    /// the local pose recomputed; without it the local pose is kept. Null makes it a root of its scene.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        }

        if (parent is not null && parent.SceneObject.Scene != SceneObject.Scene)
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under '{parent.Name}', which belongs to another scene or template.");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        var oldParent = _parent;
        if (oldParent is not null)
        {
            oldParent._children.Remove(this);
        }
        else
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }

        _parent = parent;
        HierarchyChanged();
        if (parent is not null)
        {
            parent._children.Add(this);
        }
        else
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = position;
                _localRotation = rotation;
                _localScale = scale;
            }
            else
            {
                parent.UpdateWorld();
                _localPosition = parent.InverseTransformPoint(position);
                _localRotation = Quaternion.Normalize(Quaternion.Conjugate(parent._rotation) * rotation);
                _localScale = SafeDivide(scale, parent._lossyScale);
            }
        }

        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }

        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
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

    /// <summary>
    /// Lists this transform first, then its descendants depth first in sibling order. Inactive objects
    /// (and everything below them) are left out unless <paramref name="includeInactive"/> is set.
    /// The list is cleared first.
    /// </summary>
    public void GetHierarchy(List<Transform> results, bool includeInactive = false)
    {
        results.Clear();
        AppendHierarchy(results, includeInactive);
    }

    private void AppendHierarchy(List<Transform> results, bool includeInactive)
    {
        if (!includeInactive && !SceneObject.ActiveSelf)
        {
            return;
        }

        results.Add(this);
        foreach (var child in _children)
        {
            child.AppendHierarchy(results, includeInactive);
        }
    }

    internal void DetachChild(Transform child)
    {
        _children.Remove(child);
        HierarchyChanged();
    }

    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        HierarchyChanged();
        _children.Add(child);
        child.MarkDirty();
    }

    // Animations rewrite their pose every frame, mostly with the values already there. Such a write moves
    // nothing, so it leaves the hierarchy unflagged: flagged, every dynamic body below would be put back on
    // its own rounded pose before each physics step, losing its contacts. Bits, not ==, so that a sign of
    // zero or a NaN written is still a write.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static void HierarchyChanged() => Interlocked.Increment(ref s_hierarchyVersion);

    private void MarkDirty()
    {
        if (_subtreeMarked)
        {
            return;
        }

        _worldDirty = true;
        _hasChanged = true;
        var children = _children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }

        _subtreeMarked = true;
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        if (_parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.UpdateWorld();
            _position = _parent._position + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._rotation);
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }

        _worldDirty = false;
        _subtreeMarked = false;
    }

    private static Vector3 SafeDivide(Vector3 value, Vector3 scale) => new(
        scale.X == 0f ? 0f : value.X / scale.X,
        scale.Y == 0f ? 0f : value.Y / scale.Y,
        scale.Z == 0f ? 0f : value.Z / scale.Z);
}
