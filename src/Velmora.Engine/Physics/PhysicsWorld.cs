using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// The collision world: registered colliders, trigger contacts, ray casts and sphere overlaps, and a
/// minimal integrator for dynamic bodies. It knows no scene types: owners set poses before
/// <see cref="Step"/>, and contacts name the colliders (whose <see cref="PhysicsCollider.Owner"/>
/// says whom they stand for).
///
/// A pair starts touching when, during the step, the way one collider travelled relative to the
/// other meets it, so a fast body crossing a thin line inside one step still reports it. Contacts
/// that begin in the same step are reported in the order they began.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = -1;

    private const float ContactTolerance = 1e-3f;

    private readonly List<PhysicsCollider> _colliders = [];

    // The colliders a step may have work for: all but those that stood still through the last two
    // steps without a body, and those switched off that nothing changed since. Changes put a
    // collider back (PhysicsCollider.Stir); the end of a step takes out the ones that went still.
    // Used while no collider has a body (the steps then treat each collider on its own).
    private readonly List<PhysicsCollider> _stirred = [];
    private readonly List<PhysicsCollider>?[] _byLayer = new List<PhysicsCollider>?[32];   // each in the order of _colliders
    private static readonly List<PhysicsCollider> s_noColliders = [];
    private readonly Dictionary<int, PhysicsCollider> _byId = [];
    private readonly uint[] _layerCollides = new uint[32];
    private readonly List<TriggerContact> _entered = [];
    private readonly List<TriggerContact> _exited = [];
    private PhysicsCollider[] _sorted = new PhysicsCollider[16];
    private int[] _nextTrigger = new int[17];
    private int _sweepCount;
    private HashSet<ulong> _touching = [];
    private HashSet<ulong> _nextTouching = [];
    private int _nextId;
    private int _stepNumber;
    private int _withBody;            // colliders that carry a body: without any, no body to move
    private bool _membershipChanged;  // a collider was added or switched on or off since the last sweep
    private bool _triggersStale = true; // the sweep order or a collider's trigger flag changed since _nextTrigger was built

    public PhysicsWorld()
    {
        Array.Fill(_layerCollides, uint.MaxValue);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public IReadOnlyList<PhysicsCollider> Colliders => _colliders;

    public void Add(PhysicsCollider collider)
    {
        if (collider.World == this)
        {
            return;
        }

        if (collider.World != null)
        {
            throw new InvalidOperationException("The collider already belongs to another world.");
        }

        collider.World = this;
        collider.Id = _nextId++;
        collider.Fresh = true;
        collider.Settled = false;
        _colliders.Add(collider);
        Stir(collider);
        (_byLayer[collider.Layer] ??= []).Add(collider);
        _byId[collider.Id] = collider;
        _membershipChanged = true;
        if (collider.Body != null)
        {
            _withBody++;
        }
    }

    internal void NoteMembership() => _membershipChanged = true;

    internal void Stir(PhysicsCollider collider)
    {
        collider.Stirred = true;
        _stirred.Add(collider);
    }

    /// <summary>A collider became a trigger or stopped being one.</summary>
    internal void NoteTrigger() => _triggersStale = true;

    /// <summary>The collider moved from layer <paramref name="from"/> to its own: it takes its place among that layer's by id.</summary>
    internal void NoteLayer(PhysicsCollider collider, int from)
    {
        _byLayer[from]!.Remove(collider);
        var list = _byLayer[collider.Layer] ??= [];
        int at = list.Count;
        while (at > 0 && list[at - 1].Id > collider.Id)
        {
            at--;
        }

        list.Insert(at, collider);
    }

    /// <summary>
    /// The colliders a query on <paramref name="layerMask"/> looks at, in the order they were added:
    /// those of the one layer when the mask names one (the usual case), else all of them.
    /// </summary>
    private List<PhysicsCollider> OnLayers(int layerMask) =>
        layerMask != 0 && (layerMask & (layerMask - 1)) == 0
            ? _byLayer[System.Numerics.BitOperations.TrailingZeroCount(layerMask)] ?? s_noColliders
            : _colliders;

    internal void NoteBody(int change) => _withBody += change;

    /// <summary>Removes the collider; its contacts end silently.</summary>
    public bool Remove(PhysicsCollider collider)
    {
        if (collider.World != this)
        {
            return false;
        }

        _colliders.Remove(collider);
        if (collider.Stirred)
        {
            collider.Stirred = false;
            _stirred.Remove(collider);
        }
        _byLayer[collider.Layer]!.Remove(collider);
        _byId.Remove(collider.Id);
        collider.World = null;
        if (collider.Body != null)
        {
            _withBody--;
        }
        if (collider.InSweep)
        {
            int at = Array.IndexOf(_sorted, collider, 0, _sweepCount);
            Array.Copy(_sorted, at + 1, _sorted, at, _sweepCount - at - 1);
            _sorted[--_sweepCount] = null!;
            collider.InSweep = false;
            _triggersStale = true;
        }
        return true;
    }

    /// <summary>Whether colliders on these two layers meet at all (both ways).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
        else
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerCollides[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>
    /// Advances the world by <paramref name="dt"/> seconds: moves dynamic bodies, measures kinematic
    /// ones, then reports every pair (at least one a trigger) that started touching since the last
    /// step to <paramref name="onEnter"/>, in the order the contacts began, and every pair that
    /// stopped touching to <paramref name="onExit"/>. Callbacks may add, remove, move or disable
    /// colliders; a contact whose collider was removed or disabled by an earlier callback is skipped.
    /// </summary>
    public void Step(float dt, Action<TriggerContact>? onEnter = null, Action<TriggerContact>? onExit = null)
    {
        _stepNumber++;
        MoveDynamicBodies(dt);
        PrepareColliders(dt);
        FindContacts();
        Finish();

        foreach (var c in _exited)
        {
            if (onExit != null && IsLive(c.A) && IsLive(c.B))
            {
                onExit(c);
            }
        }

        foreach (var c in _entered)
        {
            if (onEnter != null && IsLive(c.A) && IsLive(c.B))
            {
                onEnter(c);
            }
        }

        _entered.Clear();
        _exited.Clear();
    }

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> hit by the ray within
    /// <paramref name="maxDistance"/>, skipping colliders the ray starts inside and any that
    /// <paramref name="accept"/> refuses.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, bool includeTriggers = true, Func<PhysicsCollider, bool>? accept = null)
    {
        hit = default;
        float len = direction.Length();
        if (len <= 0f || maxDistance < 0f)
        {
            return false;
        }

        var dir = direction / len;
        bool any = false;
        float best = maxDistance;

        // Refusal on bounds first (a slab test), for finite rays of sane length. An axis the ray
        // all but runs along is checked as a plain interval: it moves less than the slack along it.
        // Set up at the first collider on the mask, so a query that meets none costs next to nothing.
        bool prepared = false;
        bool refuse = false;
        bool px = false;
        bool py = false;
        bool pz = false;
        var inv = Vector3.Zero;
        float originSlack = 0f;
        foreach (var c in OnLayers(layerMask))
        {
            if (!c.Enabled || !c.LayerIn(layerMask) || (c.IsTrigger && !includeTriggers))
            {
                continue;
            }

            if (!prepared)
            {
                prepared = true;
                refuse = IsFinite(origin) && maxDistance <= 1e15f;
                px = MathF.Abs(dir.X) < 1e-20f;
                py = MathF.Abs(dir.Y) < 1e-20f;
                pz = MathF.Abs(dir.Z) < 1e-20f;
                inv = new Vector3(px ? 0f : 1f / dir.X, py ? 0f : 1f / dir.Y, pz ? 0f : 1f / dir.Z);
                originSlack = Slack(origin);
            }

            c.CoreBounds(out var min, out var max, out float slack);
            if (refuse && slack > 0f)
            {
                float m = slack + originSlack;
                float enter = 0f;
                float leave = best + m;
                if (!Slab(origin.X, inv.X, px, min.X - m, max.X + m, ref enter, ref leave)
                    || !Slab(origin.Y, inv.Y, py, min.Y - m, max.Y + m, ref enter, ref leave)
                    || !Slab(origin.Z, inv.Z, pz, min.Z - m, max.Z + m, ref enter, ref leave))
                {
                    continue;
                }
            }

            if (!ShapeQueries.Ray(c.CachedCore, origin, dir, best, out float t, out var normal))
            {
                continue;
            }

            if (accept != null && !accept(c))
            {
                continue;
            }

            any = true;
            best = t;
            hit = new RaycastHit { Collider = c, Distance = t, Point = origin + dir * t, Normal = normal };
        }

        return any;
    }

    /// <summary>
    /// Writes the colliders on <paramref name="layerMask"/> that overlap the sphere into
    /// <paramref name="results"/> (as many as fit) and returns how many were written.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, Span<PhysicsCollider?> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        int n = 0;
        bool refuse = IsFinite(centre) && float.IsFinite(radius);
        float centreSlack = Slack(centre);
        foreach (var c in OnLayers(layerMask))
        {
            if (n >= results.Length)
            {
                break;
            }

            if (!c.Enabled || !c.LayerIn(layerMask) || (c.IsTrigger && !includeTriggers))
            {
                continue;
            }

            c.CoreBounds(out var min, out var max, out float slack);
            if (refuse && slack > 0f)
            {
                float dx = Outside(centre.X, min.X, max.X);
                float dy = Outside(centre.Y, min.Y, max.Y);
                float dz = Outside(centre.Z, min.Z, max.Z);
                float reach = radius + slack + centreSlack;
                if (dx * dx + dy * dy + dz * dz > reach * reach)
                {
                    continue;
                }
            }

            if (ShapeQueries.PointDistance(c.CachedCore, centre) <= radius)
            {
                results[n++] = c;
            }
        }

        return n;
    }

    private bool IsLive(PhysicsCollider c) => c.World == this && c.Enabled;

    /// <summary>
    /// Rounding allowance of a point in queries: bounds are grown by the collider's own allowance
    /// and the query point's before a collider is refused on them, so rounding never hides a hit
    /// that the exact test would find.
    /// </summary>
    internal static float Slack(Vector3 p)
    {
        var a = Vector3.Abs(p);
        return 1e-5f * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float o, float inv, bool parallel, float lo, float hi, ref float enter, ref float leave)
    {
        if (parallel)
        {
            return o >= lo && o <= hi;
        }

        float t1 = (lo - o) * inv;
        float t2 = (hi - o) * inv;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        if (t1 > enter)
        {
            enter = t1;
        }

        if (t2 < leave)
        {
            leave = t2;
        }

        return enter <= leave;
    }

    private static float Outside(float p, float lo, float hi) => p < lo ? lo - p : p > hi ? p - hi : 0f;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "A layer is 0 to 31.");
        }
    }

    private void PrepareColliders(float dt)
    {
        foreach (var c in _withBody == 0 ? _stirred : _colliders)
        {
            if (!c.Enabled)
            {
                continue;
            }

            // A collider without a body that stood still in this step and the last one would get
            // the very same step data again.
            bool still = !c.Fresh && !c.Changed;
            if (still && c.Settled && c.Body == null)
            {
                continue;
            }

            c.Settled = still;
            c.StepDelta = c.Fresh ? Vector3.Zero : c.Position - c.PreviousPosition;
            c.Moved = c.Fresh || c.Changed;
            if (c.Body is { IsKinematic: true } body && dt > 0f)
            {
                body.SetMeasuredVelocity(c.StepDelta / dt);
            }

            c.CoreBounds(out var min, out var max);
            c.BoundsMin = Vector3.Min(min, min - c.StepDelta);
            c.BoundsMax = Vector3.Max(max, max - c.StepDelta);
        }
    }

    private void FindContacts()
    {
        // Sort and sweep along x. The sweep list is kept from step to step and only its changes are
        // applied: the order barely changes between steps, so the insertion sort has little to do.
        if (_membershipChanged)
        {
            _membershipChanged = false;
            _triggersStale = true;
            UpdateSweepList();
        }

        int count = _sweepCount;
        bool reordered = false;

        // Ties on x go by id, which is the order colliders were added in: the sweep (and so the
        // order of contacts that begin at the same moment) never depends on the previous steps.
        for (int i = 1; i < count; i++)
        {
            var item = _sorted[i];
            int j = i - 1;
            if (j >= 0 && SweepsAfter(_sorted[j], item))
            {
                reordered = true;
                do
                {
                    _sorted[j + 1] = _sorted[j];
                    j--;
                }
                while (j >= 0 && SweepsAfter(_sorted[j], item));

                _sorted[j + 1] = item;
            }
        }

        // Only pairs with a trigger report, so a solid collider looks only at the triggers after it
        // in the sweep: for each place, the next trigger at or after it (count when none is left).
        // Kept while the order and the trigger flags stay as they were (most steps).
        if (_nextTrigger.Length < count + 1)
        {
            _nextTrigger = new int[_sorted.Length + 1];
            _triggersStale = true;
        }

        if (reordered || _triggersStale)
        {
            _triggersStale = false;
            int nextTrigger = count;
            _nextTrigger[count] = count;
            for (int i = count - 1; i >= 0; i--)
            {
                if (_sorted[i].IsTrigger)
                {
                    nextTrigger = i;
                }

                _nextTrigger[i] = nextTrigger;
            }
        }

        _nextTouching.Clear();
        for (int i = 0; i < count; i++)
        {
            var a = _sorted[i];
            uint aLayers = _layerCollides[a.Layer];
            bool aTrigger = a.IsTrigger;
            for (int j = aTrigger ? i + 1 : _nextTrigger[i + 1]; j < count; j = aTrigger ? j + 1 : _nextTrigger[j + 1])
            {
                var b = _sorted[j];
                if (b.BoundsMin.X > a.BoundsMax.X)
                {
                    break;
                }

                // Cheapest refusals first: the layer table and shared bodies rule pairs out before
                // any bounds or shape work.
                if ((aLayers & (1u << b.Layer)) == 0
                    || (a.Body != null && ReferenceEquals(a.Body, b.Body)))
                {
                    continue;
                }

                if (b.BoundsMin.Y > a.BoundsMax.Y || b.BoundsMax.Y < a.BoundsMin.Y
                    || b.BoundsMin.Z > a.BoundsMax.Z || b.BoundsMax.Z < a.BoundsMin.Z)
                {
                    continue;
                }

                TestPair(a, b);
            }
        }

        foreach (ulong key in _touching)
        {
            if (!_nextTouching.Contains(key)
                && _byId.TryGetValue((int)(key >> 32), out var a)
                && _byId.TryGetValue((int)(key & 0xffffffff), out var b))
            {
                _exited.Add(new TriggerContact(a, b, 1f));
            }
        }

        (_touching, _nextTouching) = (_nextTouching, _touching);
        SortByFraction(_entered);
    }

    /// <summary>
    /// Takes colliders switched off out of the sweep list and puts those added or switched on at
    /// its end, where the sort moves them to their places.
    /// </summary>
    private void UpdateSweepList()
    {
        int count = 0;
        for (int i = 0; i < _sweepCount; i++)
        {
            var c = _sorted[i];
            if (c.Enabled)
            {
                _sorted[count++] = c;
            }
            else
            {
                c.InSweep = false;
            }
        }

        for (int i = count; i < _sweepCount; i++)
        {
            _sorted[i] = null!;
        }

        foreach (var c in _colliders)
        {
            if (c.Enabled && !c.InSweep)
            {
                if (count == _sorted.Length)
                {
                    Array.Resize(ref _sorted, count * 2);
                }

                c.InSweep = true;
                _sorted[count++] = c;
            }
        }

        _sweepCount = count;
    }

    private static bool SweepsAfter(PhysicsCollider a, PhysicsCollider b) =>
        a.BoundsMin.X > b.BoundsMin.X || (a.BoundsMin.X == b.BoundsMin.X && a.Id > b.Id);

    private void TestPair(PhysicsCollider a, PhysicsCollider b)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        ulong key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        bool was = _touching.Contains(key);
        if (!a.Moved && !b.Moved)
        {
            if (was)
            {
                _nextTouching.Add(key);
            }

            return;
        }

        ref readonly var ca = ref a.CachedCore;
        ref readonly var cb = ref b.CachedCore;
        bool now = Gjk.Overlap(ca, cb);
        if (now)
        {
            _nextTouching.Add(key);
        }

        if (was)
        {
            return;
        }

        var rel = a.StepDelta - b.StepDelta;
        bool moved = rel.LengthSquared() > 1e-12f;
        if (now)
        {
            float f = moved ? TimeOfImpact(ca.Translated(-rel), rel, cb) : 0f;
            _entered.Add(new TriggerContact(a, b, f));
            return;
        }

        if (!moved)
        {
            return;
        }

        // Passed through within the step: the swept core meets the other one.
        var swept = ca.Translated(-rel);
        swept.Sweep = rel;
        if (Gjk.Overlap(swept, cb))
        {
            _entered.Add(new TriggerContact(a, b, TimeOfImpact(ca.Translated(-rel), rel, cb)));
        }
    }

    /// <summary>
    /// First fraction of <paramref name="rel"/> at which <paramref name="start"/>, moved along it,
    /// touches <paramref name="other"/>. Conservative advancement: the distance along a straight
    /// translation is convex, so stepping by distance over closing speed never passes the contact.
    /// </summary>
    private static float TimeOfImpact(in ConvexCore start, Vector3 rel, in ConvexCore other)
    {
        float reach = start.Radius + other.Radius;
        float s = 0f;
        for (int i = 0; i < 32; i++)
        {
            var cur = start.Translated(rel * s);
            float dist = Gjk.Distance(cur, other, out var pa, out var pb) - reach;
            if (dist <= ContactTolerance)
            {
                return s;
            }

            var gap = pb - pa;
            float gl = gap.Length();
            float closing = gl > 0f ? Vector3.Dot(rel, gap / gl) : rel.Length();
            if (closing <= 0f)
            {
                return 1f;
            }

            s += dist / closing;
            if (s >= 1f)
            {
                return 1f;
            }
        }

        return s;
    }

    private static void SortByFraction(List<TriggerContact> list)
    {
        // Stable insertion sort: equal fractions keep the sweep's deterministic order.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Fraction > item.Fraction)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private void Finish()
    {
        if (_withBody != 0)
        {
            foreach (var c in _colliders)
            {
                FinishStep(c);
            }
            return;
        }

        int kept = 0;
        for (int i = 0; i < _stirred.Count; i++)
        {
            var c = _stirred[i];
            FinishStep(c);

            // Went still (the next step would pass it by), or switched off with nothing changed
            // since (the next step would only remember its pose again): out until it is stirred.
            if (c.Enabled ? c.Settled && c.Body == null : !c.Changed)
            {
                c.Stirred = false;
                continue;
            }

            if (kept != i)
            {
                _stirred[kept] = c;
            }

            kept++;
        }

        if (kept < _stirred.Count)
        {
            _stirred.RemoveRange(kept, _stirred.Count - kept);
        }
    }

    private static void FinishStep(PhysicsCollider c)
    {
        // Nothing to remember for one that stood still: its pose is where it was.
        if (!c.Changed && !c.Fresh)
        {
            return;
        }

        c.PreviousPosition = c.Position;
        c.Changed = false;
        if (c.Enabled)
        {
            c.Fresh = false;
        }
    }

    private void MoveDynamicBodies(float dt)
    {
        if (dt <= 0f || _withBody == 0)
        {
            return;
        }

        foreach (var c in _colliders)
        {
            var body = c.Body;
            if (!c.Enabled || body == null || body.IsKinematic || body.StepStamp == _stepNumber)
            {
                continue;
            }

            body.StepStamp = _stepNumber;
            if (body.IsSleeping)
            {
                continue;
            }

            var v = body.Velocity;
            if (body.UseGravity)
            {
                v += Gravity * dt;
            }

            var move = v * dt;
            bool contact = false;

            // Up to two passes: move to the first contact, then slide along it.
            for (int pass = 0; pass < 2 && move.LengthSquared() > 0f; pass++)
            {
                float s = FirstContact(body, move, out var normal, out float depth);
                var done = move * s;
                ShiftBody(body, done);
                if (s >= 1f)
                {
                    break;
                }

                // Rounding lets a resting body creep into what it rests on; lift it back out.
                ShiftBody(body, normal * depth);

                contact = true;
                float vn = Vector3.Dot(v, normal);
                if (vn < 0f)
                {
                    v -= normal * vn;
                }

                move -= done;
                float mn = Vector3.Dot(move, normal);
                if (mn < 0f)
                {
                    move -= normal * mn;
                }
            }

            body.SetMeasuredVelocity(v);
            if (contact && v.LengthSquared() < body.SleepThreshold * body.SleepThreshold)
            {
                body.Sleep();
            }
        }
    }

    private float FirstContact(PhysicsBody body, Vector3 move, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0f;
        float first = 1f;
        foreach (var c in _colliders)
        {
            if (!c.Enabled || c.IsTrigger || !ReferenceEquals(c.Body, body))
            {
                continue;
            }

            var core = c.Core(Margin(c));
            core.Bounds(out var min, out var max);
            var sweptMin = Vector3.Min(min, min + move);
            var sweptMax = Vector3.Max(max, max + move);
            foreach (var s in _colliders)
            {
                if (!s.Enabled || s.IsTrigger || ReferenceEquals(s.Body, body) || s.Body is { IsKinematic: false })
                {
                    continue;
                }

                if (!GetLayerCollision(c.Layer, s.Layer))
                {
                    continue;
                }

                var sc = s.Core(Margin(s));
                sc.Bounds(out var smin, out var smax);
                if (smin.X > sweptMax.X || smax.X < sweptMin.X || smin.Y > sweptMax.Y || smax.Y < sweptMin.Y
                    || smin.Z > sweptMax.Z || smax.Z < sweptMin.Z)
                {
                    continue;
                }

                float reach = core.Radius + sc.Radius;
                float toi = TimeOfImpact(core, move, sc);
                if (toi >= first)
                {
                    continue;
                }

                var at = core.Translated(move * toi);
                float d = Gjk.Distance(at, sc, out var pa, out var pb);
                if (d <= 1e-6f)
                {
                    continue;   // sunk deeper than the margins: no normal to push along
                }

                // Moving along or away from a contact it already touches does not stop the body
                // (with some slack: a resting contact's normal carries rounding noise).
                var n = (pa - pb) / d;
                if (Vector3.Dot(move, n) >= -1e-3f * move.Length() && d >= reach - ContactTolerance)
                {
                    continue;
                }

                first = toi;
                normal = n;
                depth = MathF.Max(0f, reach - d);
            }
        }

        return first;
    }

    private void ShiftBody(PhysicsBody body, Vector3 by)
    {
        if (by.LengthSquared() == 0f)
        {
            return;
        }

        foreach (var c in _colliders)
        {
            if (ReferenceEquals(c.Body, body))
            {
                c.Position += by;
            }
        }
    }

    /// <summary>Boxes are rounded a little for contact resolution, so a resting box has a separation normal.</summary>
    private static float Margin(PhysicsCollider c)
    {
        if (c.Shape.Kind != ShapeKind.Box)
        {
            return 0f;
        }

        var h = c.Shape.HalfExtents;
        return 0.5f * MathF.Min(h.X, MathF.Min(h.Y, h.Z));
    }
}
