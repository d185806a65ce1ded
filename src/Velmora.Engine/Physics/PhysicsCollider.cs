using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// A shape registered with a <see cref="PhysicsWorld"/>. Its owner (any object: a scene component, a
/// test fixture) sets its pose before each step; the world remembers the pose of the last step so a
/// moving collider is tested along the whole way it travelled, not just where it ends.
/// </summary>
public sealed class PhysicsCollider
{
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private ColliderShape _shape;
    private int _layer;

    public PhysicsCollider(ColliderShape shape, object? owner = null)
    {
        this._shape = shape;
        Owner = owner;
    }

    /// <summary>Whoever this collider stands for; reported back in events and query results.</summary>
    public object? Owner { get; set; }

    public ColliderShape Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            Changed = true;
            Stir();
            _coreStale = true;
            _turnedKnown = false;
        }
    }

    public Vector3 Position
    {
        get => _position;
        set
        {
            _position = value;
            Changed = true;
            Stir();
            _coreStale = true;
            PoseVersion++;
            if (Watched)
            {
                Watcher!.BodyTouched();
            }
        }
    }

    public Quaternion Rotation
    {
        get => _rotation;
        set
        {
            _rotation = value;
            Changed = true;
            Stir();
            _coreStale = true;
            PoseVersion++;
            if (Watched)
            {
                Watcher!.BodyTouched();
            }
        }
    }

    /// <summary>A trigger reports entering but never blocks; solid colliders stop dynamic bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                World?.NoteTrigger();
            }
        }
    }

    private bool _isTrigger;

    public string Tag
    {
        get => _tag;
        set
        {
            if (!ReferenceEquals(_tag, value))
            {
                _tag = value;
                if (Watched)
                {
                    Watcher!.BodyTouched();
                }
            }
        }
    }

    private string _tag = "";

    /// <summary>Layer 0 to 31, matched against query masks and the world's layer collision table.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0 to 31.");
            }

            int from = _layer;
            _layer = value;
            if (from != value)
            {
                World?.NoteLayer(this, from);
                if (Watched)
                {
                    Watcher!.BodyTouched();
                }
            }
        }
    }

    /// <summary>A disabled collider takes part in nothing; enabling it again counts as appearing anew.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                Fresh = true;
                Stir();
                World?.NoteMembership();
            }
        }
    }

    /// <summary>The body this collider moves with, if any. Colliders of one body never report each other.</summary>
    public PhysicsBody? Body
    {
        get => _body;
        set
        {
            if (_body != null && value == null)
            {
                World?.NoteBody(-1);
            }
            else if (_body == null && value != null)
            {
                World?.NoteBody(1);
            }
            _body = value;
            Stir();
        }
    }

    private PhysicsBody? _body;

    public PhysicsWorld? World { get; internal set; }

    /// <summary>Sets the pose without sweeping: the next step treats the collider as having been here all along.</summary>
    public void Teleport(Vector3 newPosition, Quaternion newRotation)
    {
        _position = newPosition;
        _rotation = newRotation;
        Changed = true;
        Fresh = true;
        Stir();
        _coreStale = true;
        PoseVersion++;
        if (Watched)
        {
            Watcher!.BodyTouched();
        }
    }

    public void Teleport(Vector3 newPosition) => Teleport(newPosition, _rotation);

    /// <summary>
    /// Moves the collider and the pose it is swept from by the same amount: a shift of the whole
    /// world, which is no motion. The next step sweeps only what the collider moved besides.
    /// </summary>
    public void Shift(Vector3 by)
    {
        _position += by;
        PreviousPosition += by;
        Changed = true;
        Stir();
        _coreStale = true;
        PoseVersion++;
        if (Watched)
        {
            Watcher!.BodyTouched();
        }
    }

    private bool _enabled = true;

    // The world-space core and its (unswept) bounds, kept until the pose or the shape changes:
    // most colliders of a scene stand still, and rebuilding a box core turns three axes.
    private ConvexCore _core;
    private Vector3 _coreMin;
    private Vector3 _coreMax;
    private float _coreSlack;
    private bool _coreStale = true;
    private bool _slackStale = true;

    // The shape turned by the rotation it was last built at: a collider that moves without turning
    // (a runner down a straight) only places it anew.
    private ConvexCore _turned;
    private Quaternion _turnedBy;
    private bool _turnedKnown;

    /// <summary>Told whenever the pose, tag or layer is written (the component that keeps this shape in step with its object).</summary>
    internal IBodyWatcher? Watcher;

    /// <summary>Whether the watcher wants to hear of writes now (it does not while it takes every pose up anyway).</summary>
    internal bool Watched;

    /// <summary>Held in its world's list of colliders a step may have work for (see <see cref="PhysicsWorld"/>).</summary>
    internal bool Stirred;

    /// <summary>Its pose, shape, body or switch changed: the world's next steps look at it again.</summary>
    private void Stir()
    {
        if (!Stirred)
        {
            World?.Stir(this);
        }
    }

    internal int Id = -1;
    internal int PoseVersion;        // counts writes of the pose, so its owner can tell it was not moved behind its back
    internal Vector3 PreviousPosition;
    internal bool Changed;
    internal bool Fresh = true;      // no previous pose to sweep from
    internal bool Moved;             // set per step: pose or shape changed since the last step
    internal Vector3 StepDelta;      // displacement since the last step (zero when fresh)
    internal Vector3 BoundsMin;      // swept bounds for this step
    internal Vector3 BoundsMax;
    internal bool InSweep;           // held in its world's sweep list
    internal bool Settled;           // stood still in the last step as well: its step data still hold

    internal ConvexCore Core(float margin = 0f) => ConvexCore.FromShape(_shape, _position, _rotation, margin);

    /// <summary>The core at the current pose (no margin), rebuilt only after a change.</summary>
    internal ref readonly ConvexCore CachedCore
    {
        get
        {
            Refresh();
            return ref _core;
        }
    }

    /// <summary>Bounds of <see cref="CachedCore"/>, its radius included.</summary>
    internal void CoreBounds(out Vector3 min, out Vector3 max)
    {
        Refresh();
        min = _coreMin;
        max = _coreMax;
    }

    /// <summary>
    /// The bounds with the rounding allowance queries grow them by (see <see cref="PhysicsWorld.Slack"/>);
    /// zero when the bounds cannot be trusted to refuse anything.
    /// </summary>
    internal void CoreBounds(out Vector3 min, out Vector3 max, out float slack)
    {
        Refresh();
        min = _coreMin;
        max = _coreMax;
        if (_slackStale)
        {
            // No slack (queries then never refuse on bounds) when the bounds are not finite numbers.
            _coreSlack = PhysicsWorld.IsFinite(_coreMin) && PhysicsWorld.IsFinite(_coreMax)
                ? 1e-3f + MathF.Max(PhysicsWorld.Slack(_coreMin), PhysicsWorld.Slack(_coreMax))
                : 0f;
            _slackStale = false;
        }

        slack = _coreSlack;
    }

    private void Refresh()
    {
        if (_coreStale)
        {
            if (!_turnedKnown || !SameBits(_rotation, _turnedBy))
            {
                _turned = ConvexCore.Turned(_shape, _rotation);
                _turnedBy = _rotation;
                _turnedKnown = true;
                ConvexCore.Place(_turned, _position, ref _core);
            }
            else
            {
                // The core already holds the turned shape: only its place changes.
                ConvexCore.PlaceAgain(_turned, _position, ref _core);
            }

            _core.Bounds(out _coreMin, out _coreMax);
            _slackStale = true;   // worked out when a query first asks for it
            _coreStale = false;
        }
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    internal bool LayerIn(int mask) => (mask & (1 << _layer)) != 0;
}

/// <summary>Whoever keeps a shape in step with something else and must hear of writes made behind its back.</summary>
internal interface IBodyWatcher
{
    void BodyTouched();
}
