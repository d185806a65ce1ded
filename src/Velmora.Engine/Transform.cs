using System.Numerics;

namespace Velmora.Engine;

/// <summary>Placement of a game object: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World placement remembered until this transform or one above it changes; computed by the same
    // formulas as before, so a cached value is exactly what a fresh walk up the tree would give.
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private bool _worldPositionValid;
    private bool _worldRotationValid;
    private bool _detached;   // destroyed, still pointing at its parent: never cached
    private bool _plain = true;   // not turned, not scaled: only an offset

    // Whether this transform and every one above it are plain with a zero offset (the containers
    // of a scene usually are): 0 not known, 1 yes, 2 no. Forgotten whenever the world position
    // cache is, which is whenever this level or one above it changes.
    private byte _zeroChain;

    // The colliders on this object, and whether one of them holds the pose it last took up: it is
    // told when the world placement changes (then it takes the pose up afresh).
    private Collider[]? _colliders;
    private bool _colliderHolds;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // The very same bits change nothing below: every remembered placement still holds.
            if (SameBits(value, _localPosition))
            {
                return;
            }
            _localPosition = value;
            _turnedLocalValid = false;
            InvalidatePosition();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (SameBits(value, _localRotation))
            {
                return;
            }
            _localRotation = value;
            _plain = value == Quaternion.Identity && _localScale == Vector3.One;
            InvalidateAll();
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
            _plain = _localRotation == Quaternion.Identity && value == Vector3.One;
            InvalidateAll();
        }
    }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The top of this object's tree.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (_parent == null)
            {
                return _localPosition;
            }
            if (!_worldPositionValid || _detached)
            {
                // Under levels that are plain with a zero offset the walk up the tree gives
                // "point + 0" at every level: the same bits as one "+ 0".
                _worldPosition = !_detached && _parent.IsZeroChain() && IsFinite(_localPosition)
                    ? _localPosition + Vector3.Zero
                    : PlaceUnderParent();
                _worldPositionValid = true;
            }
            return _worldPosition;
        }
        set => LocalPosition = _parent == null
            ? value
            : !_detached && _parent.IsZeroChain() && IsFinite(value) ? value + Vector3.Zero : _parent.InverseTransformPoint(value);
    }

    // The local position turned and scaled by the parent, kept while neither the local position
    // nor the parent's turn or scale changes: an object on a parent that moves without turning
    // (a runner's torso down a straight) is then only offset by the parent's new position.
    private Vector3 _turnedLocal;
    private bool _turnedLocalValid;

    /// <summary>The parent's <see cref="TransformPoint"/> of the local position, its turn remembered.</summary>
    private Vector3 PlaceUnderParent()
    {
        var parent = _parent!;
        if (_detached || (parent._plain && IsFinite(_localPosition)))
        {
            return parent.TransformPoint(_localPosition);
        }
        if (!_turnedLocalValid)
        {
            _turnedLocal = Vector3.Transform(_localPosition * parent._localScale, parent._localRotation);
            _turnedLocalValid = true;
        }
        var p = _turnedLocal + parent._localPosition;
        if (parent._parent == null)
        {
            return p;
        }
        return !parent._detached && parent._parent.IsZeroChain() && IsFinite(p) ? p + Vector3.Zero : parent._parent.TransformPoint(p);
    }

    private bool IsZeroChain()
    {
        if (_zeroChain == 0)
        {
            bool zero = _plain && !_detached && _localPosition == Vector3.Zero && (_parent == null || _parent.IsZeroChain());
            _zeroChain = zero ? (byte)1 : (byte)2;
        }
        return _zeroChain == 1;
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent == null)
            {
                return _localRotation;
            }
            if (!_worldRotationValid || _detached)
            {
                _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
                _worldRotationValid = true;
            }
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>Product of the scales up the tree (no shear).</summary>
    public Vector3 LossyScale => _parent == null ? LocalScale : _parent.LossyScale * LocalScale;

    /// <summary>Local +Z turned into the world: the way the object faces.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    // Most levels of a scene (the containers above the objects) are neither turned nor scaled. For
    // any finite point the general formulas then give exactly "point + 0" (the turn by the identity
    // only changes a -0 into +0), so such a level skips the turn and gives the very same bits.
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = _plain && IsFinite(local)
            ? local + Vector3.Zero + _localPosition
            : Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        if (_parent == null)
        {
            return p;
        }
        // Containers at the origin above: their walk would give "p + 0".
        return !_detached && _parent.IsZeroChain() && IsFinite(p) ? p + Vector3.Zero : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null
            ? world
            : !_detached && _parent.IsZeroChain() && IsFinite(world) ? world + Vector3.Zero : _parent.InverseTransformPoint(world);
        p -= _localPosition;
        if (_plain && IsFinite(p))
        {
            return p + Vector3.Zero;
        }
        p = Vector3.Transform(p, Quaternion.Inverse(_localRotation));
        return new Vector3(
            _localScale.X == 0 ? 0 : p.X / _localScale.X,
            _localScale.Y == 0 ? 0 : p.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : p.Z / _localScale.Z);
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }
        for (var t = newParent; t != null; t = t._parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException("A transform cannot become its own ancestor.");
            }
        }
        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        GameObject.Engine.HierarchyChanged();
        InvalidateAll();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>A direct or deeper child by name ("a/b" walks levels).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    internal void DetachChild(Transform child)
    {
        if (_children.Remove(child))
        {
            child._detached = true;
            child.InvalidateAll();
        }
    }

    /// <summary>Whether nothing this level holds can go stale unnoticed: it is in its tree, not left behind by a destroyed parent.</summary>
    internal bool Attached => !_detached;

    /// <summary>A collider on this object holds its pose until the placement changes.</summary>
    internal void ColliderHolds() => _colliderHolds = true;

    internal void AddCollider(Collider c)
    {
        if (_colliders == null)
        {
            _colliders = [c];
        }
        else if (Array.IndexOf(_colliders, c) < 0)
        {
            Array.Resize(ref _colliders, _colliders.Length + 1);
            _colliders[^1] = c;
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (_colliders == null)
        {
            return;
        }
        int at = Array.IndexOf(_colliders, c);
        if (at < 0)
        {
            return;
        }
        if (_colliders.Length == 1)
        {
            _colliders = null;
            _colliderHolds = false;
            return;
        }
        var rest = new Collider[_colliders.Length - 1];
        Array.Copy(_colliders, 0, rest, 0, at);
        Array.Copy(_colliders, at + 1, rest, at, rest.Length - at);
        _colliders = rest;
    }

    /// <summary>The object's tag or layer changed: its colliders take them up at the next step.</summary>
    internal void TellCollidersRetagged()
    {
        foreach (var c in _colliders ?? [])
        {
            c.OwnerChanged();
        }
    }

    private void TellColliders()
    {
        _colliderHolds = false;
        foreach (var c in _colliders ?? [])
        {
            c.PlacementChanged();
        }
    }

    // Moving a transform moves its children with it (their world positions), but turns none of them.
    private void InvalidatePosition()
    {
        _worldPositionValid = false;
        _zeroChain = 0;
        if (_colliderHolds)
        {
            TellColliders();
        }
        foreach (var c in _children)
        {
            c.InvalidatePosition();
        }
    }

    private void InvalidateAll()
    {
        _turnedLocalValid = false;
        _worldPositionValid = false;
        _zeroChain = 0;
        _worldRotationValid = false;
        if (_colliderHolds)
        {
            TellColliders();
        }
        foreach (var c in _children)
        {
            c.InvalidateAll();
        }
    }
}
