using System.Numerics;

namespace Lantern;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent, the
/// parent itself and the ordered children. Every scene object has exactly one.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    // World placement is derived from the parent's and cached until a change here or above marks it
    // stale; a stale transform's whole subtree is stale too, so marking stops at the first stale one.
    private Matrix4x4 _localMatrix;
    private Matrix4x4 _localToWorld;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _lossyScale;
    private Vector3 _eulerAngles;
    private bool _eulerStale = true;
    private bool _localStale = true;
    private bool _worldStale = true;

    /// <summary>Raised after the parent or the sibling order of this transform changed.</summary>
    public event Action<Transform>? HierarchyChanged;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; LocalPlacementChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); LocalPlacementChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; LocalPlacementChanged(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z); 2D games use z only.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (_worldStale)
                RefreshWorld();
            return _position;
        }
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_worldStale)
                RefreshWorld();
            return _rotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (_worldStale)
                RefreshWorld();
            if (_eulerStale)
            {
                _eulerAngles = ToEuler(_rotation);
                _eulerStale = false;
            }
            return _eulerAngles;
        }
        set => Rotation = FromEuler(value);
    }

    /// <summary>World scale, ignoring rotation skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_worldStale)
                RefreshWorld();
            return _lossyScale;
        }
    }

    /// <summary>Matrix from this transform's local space to world space (row-vector convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldStale)
                RefreshWorld();
            return _localToWorld;
        }
    }

    /// <summary>Matrix from world space to this transform's local space.</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var root = this;
            while (root._parent is not null)
                root = root._parent;
            return root;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        set => SetSiblingIndex(value);
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene's roots).</summary>
    /// <param name="parent">The new parent, or null.</param>
    /// <param name="worldPositionStays">Keep the world placement (true) or the local one (false).</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        // Only a transform with children can have the new parent below it: building a chain one new
        // object at a time then costs no walk up the chain.
        if (parent == this || (_children.Count > 0 && parent is not null && parent.IsChildOf(this)))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        // A destroy in progress walks this hierarchy: an object leaving it would outlive its destroyed
        // components, one joining it would be marked destroyed without being disabled.
        var dying = SceneObject.IsBeingDestroyed ? this : parent is { SceneObject.IsBeingDestroyed: true } ? parent : null;
        if (dying is not null)
            throw new InvalidOperationException($"Cannot move '{Name}' under '{parent?.Name ?? "the scene root"}': '{dying.Name}' is being destroyed.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        if (_parent is null)
            SceneObject.Scene?.RemoveRoot(SceneObject);
        else
            _parent._children.Remove(this);
        _parent = parent;
        SceneObject.UpdateActivation();
        if (parent is null)
            SceneObject.Scene?.AddRoot(SceneObject);
        else
        {
            parent._children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocal);
            _localRotation = parent is null ? worldRot : Quaternion.Inverse(parent.Rotation) * worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        LocalPlacementChanged();
        HierarchyChanged?.Invoke(this);
        SceneObject.OnHierarchyActivationMaybeChanged(wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
        }
        else
        {
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        HierarchyChanged?.Invoke(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Finds a descendant by a '/'-separated path of names relative to this transform, e.g. "Panel/Button".
    /// Inactive objects are found too. Returns null when any segment is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>The path of names from the root, e.g. "Canvas/Panel/Button".</summary>
    public string GetPath()
    {
        var names = new List<string>();
        for (var t = this; t is not null; t = t._parent)
            names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Removes this transform from its parent's children without any other change (destruction).</summary>
    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
        SceneObject.UpdateActivation();
        MarkWorldStale();
    }

    /// <summary>Copies the local placement of another transform (used when cloning).</summary>
    internal void CopyPlacementFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        LocalPlacementChanged();
    }

    /// <summary>Takes over the place of another transform in its hierarchy (a transform being replaced by a subtype).</summary>
    internal void TakeOverFrom(Transform old)
    {
        CopyPlacementFrom(old);
        _parent = old._parent;
        if (_parent is not null)
            _parent._children[_parent._children.IndexOf(old)] = this;
        _children.AddRange(old._children);
        old._children.Clear();
        old._parent = null;
        // This transform may be stale already while the children it takes over are not: mark each.
        MarkWorldStale();
        foreach (var child in _children)
        {
            child._parent = this;
            child.MarkWorldStale();
        }
    }

    /// <summary>Called whenever this transform's own placement or its parent changed.</summary>
    protected virtual void OnPlacementChanged()
    {
    }

    private void LocalPlacementChanged()
    {
        _localStale = true;
        MarkWorldStale();
        OnPlacementChanged();
    }

    // A stale transform has a stale subtree already, so the walk stops there.
    private void MarkWorldStale() =>
        HierarchyWalk.PreOrder(this, t =>
        {
            if (t._worldStale)
                return false;
            t._worldStale = true;
            return true;
        });

    // The stale ancestors first, from the top, so each is worked out once however many descendants read;
    // a transform that is not stale has no stale ancestor.
    private void RefreshWorld()
    {
        var top = this;
        while (top._parent is { _worldStale: true } parent)
            top = parent;
        if (top == this)
        {
            RefreshOwnWorld();
            return;
        }
        var stale = _staleChain ??= new List<Transform>();
        stale.Clear();
        for (var t = this; t != top; t = t._parent!)
            stale.Add(t);
        top.RefreshOwnWorld();
        for (var i = stale.Count - 1; i >= 0; i--)
            stale[i].RefreshOwnWorld();
        stale.Clear();
    }

    // Reused by RefreshWorld, which calls nothing that could refresh again while it is filled.
    [ThreadStatic]
    private static List<Transform>? _staleChain;

    // This transform's world values from its parent's, which must be up to date.
    private void RefreshOwnWorld()
    {
        if (_localStale)
        {
            _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                           Matrix4x4.CreateTranslation(_localPosition);
            _localStale = false;
        }
        if (_parent is null)
        {
            _localToWorld = _localMatrix;
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var parentWorld = _parent._localToWorld;
            _localToWorld = _localMatrix * parentWorld;
            _position = Vector3.Transform(_localPosition, parentWorld);
            _rotation = _parent._rotation * _localRotation;
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldStale = false;
        _eulerStale = true;
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float rad = MathF.PI / 180f;
        // Applied z first, then x, then y.
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * rad) *
               Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * rad) *
               Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * rad);
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        const float deg = 180f / MathF.PI;
        // Inverse of FromEuler; at the poles (x = ±90°) y is folded into z.
        var sinX = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        float x = MathF.Asin(sinX), y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            y = 0;
            z = MathF.Atan2(-2f * (q.X * q.Y - q.W * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
        }
        return new(Normalize(x * deg), Normalize(y * deg), Normalize(z * deg));
    }

    private static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0)
            d += 360f;
        return MathF.Abs(d - 360f) < 1e-4f ? 0 : d;
    }
}
