using System.Numerics;

namespace Velmora.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a humanoid: named states per layer, float and bool
/// parameters, cross-fades, layer weights, playback speed and pause. It advances late in each frame
/// on game time (a paused game freezes it) and leaves the blended pose in <see cref="Pose"/>. The
/// renderer asks for world joints with <see cref="UpdateWorldPose"/>, which also applies the hand
/// and look targets (IK) on top of the pose.
/// </summary>
public sealed class Animator : Component
{
    // The parameters, in a short list: a controller has a handful, and the names asked for are almost
    // always the very strings the controller was built with, so a scan by reference finds them
    // without hashing; a name spelled by another string still matches by its characters.
    private string[] _names = [];
    private float[] _values = [];
    private AnimatorControllerParameterType[] _types = [];
    private int _parameterCount;

    // A layer that found no way out of its state need not look again while none of the parameters
    // its ways out read has changed: each change marks its parameter on every layer (see
    // LayerRuntime.Changed), and adding a parameter marks them all.
    private readonly List<LayerRuntime> _layers = new();
    private readonly HumanPose _a = new();
    private readonly HumanPose _b = new();
    private readonly HumanPose _layerPose = new();
    private readonly IKGoal[] _ik = new IKGoal[2];
    private AnimatorController? _controller;
    private Vector3 _lookPosition;
    private float _lookWeight, _lookBody, _lookHead = 1f;

    /// <summary>The blended pose after the last step.</summary>
    public HumanPose Pose { get; } = new();

    /// <summary>World positions of the joints after <see cref="UpdateWorldPose"/>, indexed by <see cref="HumanBone"/>.</summary>
    public Vector3[] WorldPositions { get; } = new Vector3[HumanSkeleton.BoneCount];

    /// <summary>World rotations of the bones after <see cref="UpdateWorldPose"/>.</summary>
    public Quaternion[] WorldRotations { get; } = new Quaternion[HumanSkeleton.BoneCount];

    public AnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebuild();
        }
    }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Holds every layer where it is; parameters can still change.</summary>
    public bool Paused { get; set; }

    /// <summary>Standing height of the figure in metres; the skeleton is scaled to it.</summary>
    public float BodyHeight { get; set; } = HumanSkeleton.RestHeight;

    /// <summary>
    /// Turns the figure inside the object before the object's own rotation: for models whose object
    /// carries a fixed tilt (a model stood up by a 90° roll is corrected with the inverse roll).
    /// </summary>
    public Quaternion RootCorrection { get; set; } = Quaternion.Identity;

    public int LayerCount => _layers.Count;

    // ---- parameters ----

    public float GetFloat(string parameter)
    {
        int i = Find(parameter);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetFloat(string parameter, float value) => Set(parameter, value, AnimatorControllerParameterType.Float);

    public bool GetBool(string parameter)
    {
        int i = Find(parameter);
        return i >= 0 && _values[i] != 0f;
    }

    public void SetBool(string parameter, bool value) => Set(parameter, value ? 1f : 0f, AnimatorControllerParameterType.Bool);

    public void SetTrigger(string parameter) => Set(parameter, 1f, AnimatorControllerParameterType.Trigger);

    public void ResetTrigger(string parameter) => Set(parameter, 0f, AnimatorControllerParameterType.Trigger);

    public bool HasParameter(string parameter) => Find(parameter) >= 0;

    private void Set(string parameter, float value, AnimatorControllerParameterType type)
    {
        int i = Find(parameter);
        if (i < 0)
        {
            // A parameter the controller does not have keeps the type it was first set as.
            AddParameter(parameter, type, value);
            return;
        }
        if (BitConverter.SingleToInt32Bits(_values[i]) != BitConverter.SingleToInt32Bits(value))
        {
            _values[i] = value;
            ParameterChanged(i);
        }
    }

    private void ParameterChanged(int slot)
    {
        ulong bit = LayerRuntime.BitOf(slot);
        var layers = _layers;
        for (int l = 0; l < layers.Count; l++)
        {
            layers[l].Changed |= bit;
        }
    }

    private void AddParameter(string name, AnimatorControllerParameterType type, float value)
    {
        if (_parameterCount == _names.Length)
        {
            int size = Math.Max(8, _names.Length * 2);
            Array.Resize(ref _names, size);
            Array.Resize(ref _values, size);
            Array.Resize(ref _types, size);
        }
        _names[_parameterCount] = name;
        _values[_parameterCount] = value;
        _types[_parameterCount] = type;
        _parameterCount++;
        // A condition on a parameter the animator did not have read 0 until now.
        var layers = _layers;
        for (int l = 0; l < layers.Count; l++)
        {
            layers[l].Changed = ulong.MaxValue;
        }
    }

    private float ConditionValue(AnimatorCondition c)
    {
        int i = Slot(c);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>Where a condition's parameter is in the list, or -1 when the animator has none of that name.</summary>
    private int Slot(AnimatorCondition c)
    {
        int hint = c.SlotHint;
        var names = _names;
        if ((uint)hint < (uint)_parameterCount && (uint)hint < (uint)names.Length && ReferenceEquals(names[hint], c.Parameter))
        {
            return hint;
        }
        int i = Find(c.Parameter);
        if (i >= 0)
        {
            c.SlotHint = i;
        }
        return i;
    }

    private int Find(string parameter)
    {
        var names = _names;
        int n = Math.Min(_parameterCount, names.Length);
        for (int i = 0; i < n; i++)
        {
            if (ReferenceEquals(names[i], parameter))
            {
                return i;
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (string.Equals(names[i], parameter, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    // ---- layers ----

    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].Layer.Name == layerName)
            {
                return i;
            }
        }
        return -1;
    }

    public string GetLayerName(int layerIndex) => _layers[layerIndex].Layer.Name;

    public float GetLayerWeight(int layerIndex) =>
        layerIndex >= 0 && layerIndex < _layers.Count ? _layers[layerIndex].Weight : 0f;

    /// <summary>Sets a layer's weight (0..1); the base layer stays at full weight. Unknown layers are logged.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (layerIndex < 0 || layerIndex >= _layers.Count)
        {
            Log.Error("Animator on " + Name + ": no layer " + layerIndex);
            return;
        }
        _layers[layerIndex].Weight = MathUtil.Clamp01(weight);
    }

    // ---- states ----

    public bool HasState(int layerIndex, string stateName) =>
        layerIndex >= 0 && layerIndex < _layers.Count && _layers[layerIndex].Layer.FindState(stateName) != null;

    /// <summary>
    /// Switches at once to a state. Layer -1 means the first layer that has the state. Returns false
    /// (and logs) when no layer has it; the animator then keeps playing what it played.
    /// </summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindLayerState(stateName, layer, out var rt, out var state))
        {
            Log.Error("Animator on " + Name + ": no state '" + stateName + "'");
            return false;
        }
        rt.Current = state;
        rt.CurrentTime = normalizedTime;
        rt.Next = null;
        return true;
    }

    /// <summary>Fades from what plays to a state over <paramref name="duration"/> seconds.</summary>
    public bool CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindLayerState(stateName, layer, out var rt, out var state))
        {
            Log.Error("Animator on " + Name + ": no state '" + stateName + "'");
            return false;
        }
        if (rt.Current == null || duration <= 0f)
        {
            rt.Current = state;
            rt.CurrentTime = normalizedTime;
            rt.Next = null;
            return true;
        }
        BeginFade(rt, state, duration, normalizedTime);
        return true;
    }

    /// <summary>The state a layer plays; during a cross-fade, the one being left.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex < 0 || layerIndex >= _layers.Count)
        {
            return default;
        }
        var rt = _layers[layerIndex];
        return Info(rt, rt.Current, rt.CurrentTime);
    }

    /// <summary>
    /// The names (state, layer, tag) of what a layer plays, as <see cref="GetCurrentAnimatorStateInfo"/>
    /// gives them, without working out the state's length and speed: for callers that only match names.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateNames(int layerIndex)
    {
        if (layerIndex < 0 || layerIndex >= _layers.Count)
        {
            return default;
        }
        var rt = _layers[layerIndex];
        var s = rt.Current;
        return new AnimatorStateInfo(s?.Name ?? "", rt.Layer.Name, 0f, 0f, 0f, false, s?.Tag ?? "");
    }

    /// <summary>
    /// The state a layer plays (during a cross-fade, the one being left), or null; with
    /// <see cref="GetLayer"/>, what a caller matching names can remember its match by.
    /// </summary>
    public AnimatorState? GetCurrentState(int layerIndex) =>
        layerIndex >= 0 && layerIndex < _layers.Count ? _layers[layerIndex].Current : null;

    /// <summary>The controller's layer at an index, or null.</summary>
    public AnimatorControllerLayer? GetLayer(int layerIndex) =>
        layerIndex >= 0 && layerIndex < _layers.Count ? _layers[layerIndex].Layer : null;

    /// <summary>The state a layer fades into, or an empty info outside a cross-fade.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex < 0 || layerIndex >= _layers.Count || _layers[layerIndex].Next == null)
        {
            return default;
        }
        var rt = _layers[layerIndex];
        return Info(rt, rt.Next, rt.NextTime);
    }

    public bool IsInTransition(int layerIndex) =>
        layerIndex >= 0 && layerIndex < _layers.Count && _layers[layerIndex].Next != null;

    // ---- IK ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 worldPosition) => _ik[(int)goal].Position = worldPosition;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _ik[(int)goal].PositionWeight = MathUtil.Clamp01(weight);

    public void SetIKRotation(AvatarIKGoal goal, Quaternion worldRotation) => _ik[(int)goal].Rotation = worldRotation;

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _ik[(int)goal].RotationWeight = MathUtil.Clamp01(weight);

    /// <summary>Where the elbow should point while its hand is pulled to a target.</summary>
    public void SetIKHintPosition(AvatarIKGoal goal, Vector3 worldPosition) => _ik[(int)goal].Hint = worldPosition;

    public void SetIKHintPositionWeight(AvatarIKGoal goal, float weight) => _ik[(int)goal].HintWeight = MathUtil.Clamp01(weight);

    public float GetIKPositionWeight(AvatarIKGoal goal) => _ik[(int)goal].PositionWeight;

    public void SetLookAtPosition(Vector3 worldPosition) => _lookPosition = worldPosition;

    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f)
    {
        _lookWeight = MathUtil.Clamp01(weight);
        _lookBody = MathUtil.Clamp01(bodyWeight);
        _lookHead = MathUtil.Clamp01(headWeight);
    }

    // ---- stepping ----

    /// <summary>Advances every layer by game seconds (times the speed) and evaluates the pose.</summary>
    public void Step(float deltaTime)
    {
        float dt = Paused ? 0f : deltaTime * Speed;
        for (int i = 0; i < _layers.Count; i++)
        {
            StepLayer(_layers[i], dt);
        }
        if (Engine.ComputesPoses)
        {
            Evaluate();
        }
    }

    /// <summary>
    /// Places the pose in the world at the object's current placement and applies the IK targets.
    /// Call it when the frame's movement is done (the renderer does, just before drawing).
    /// </summary>
    public void UpdateWorldPose()
    {
        Span<Vector3> p = WorldPositions;
        Span<Quaternion> r = WorldRotations;
        HumanSkeleton.Solve(Pose, p, r);
        var t = Transform;
        var rot = Quaternion.Normalize(t.Rotation * RootCorrection);
        var origin = t.Position;
        float scale = t.LossyScale.Y * (BodyHeight / HumanSkeleton.RestHeight);
        for (int i = 0; i < HumanSkeleton.BoneCount; i++)
        {
            p[i] = origin + Vector3.Transform(p[i] * scale, rot);
            r[i] = Quaternion.Normalize(rot * r[i]);
        }
        ApplyLook(p, r);
        ApplyArmIK(AvatarIKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, p, r);
        ApplyArmIK(AvatarIKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, p, r);
    }

    protected override void Awake()
    {
        if (_layers.Count == 0)
        {
            Rebuild();
        }
    }

    protected override void LateUpdate() => Step(Engine.Time.DeltaTime);

    private void Rebuild()
    {
        _layers.Clear();
        Array.Clear(_names);
        _parameterCount = 0;
        if (_controller == null)
        {
            Pose.Reset();
            return;
        }
        foreach (var kv in _controller.Parameters)
        {
            AddParameter(kv.Key, kv.Value.type, kv.Value.value);
        }
        for (int i = 0; i < _controller.Layers.Count; i++)
        {
            var l = _controller.Layers[i];
            _layers.Add(new LayerRuntime(l) { Weight = i == 0 ? 1f : l.DefaultWeight, Current = l.DefaultState });
        }
        Evaluate();
    }

    private bool FindLayerState(string stateName, int layer, out LayerRuntime rt, out AnimatorState state)
    {
        if (layer >= 0)
        {
            if (layer < _layers.Count)
            {
                var s = _layers[layer].Layer.FindState(stateName);
                if (s != null)
                {
                    rt = _layers[layer];
                    state = s;
                    return true;
                }
            }
        }
        else
        {
            foreach (var l in _layers)
            {
                var s = l.Layer.FindState(stateName);
                if (s != null)
                {
                    rt = l;
                    state = s;
                    return true;
                }
            }
        }
        rt = null!;
        state = null!;
        return false;
    }

    private AnimatorStateInfo Info(LayerRuntime rt, AnimatorState? s, float time)
    {
        if (s == null)
        {
            return new AnimatorStateInfo("", rt.Layer.Name, 0, 0, 0, false, "");
        }
        float len = s.Motion?.GetLength(this) ?? 1f;
        return new AnimatorStateInfo(s.Name, rt.Layer.Name, time, len, StateSpeed(s), s.Motion?.IsLooping ?? false, s.Tag);
    }

    private float StateSpeed(AnimatorState s) =>
        s.Speed * (s.SpeedParameter != null ? GetFloat(s.SpeedParameter) : 1f);

    private void StepLayer(LayerRuntime rt, float dt)
    {
        if (rt.Current == null)
        {
            return;
        }
        rt.CurrentTime += Advance(rt.Current, dt);
        if (rt.Next != null)
        {
            rt.NextTime += Advance(rt.Next, dt);
            rt.FadeElapsed += dt;
            if (rt.FadeElapsed >= rt.FadeDuration)
            {
                rt.Current = rt.Next;
                rt.CurrentTime = rt.NextTime;
                rt.Next = null;
            }
            return;
        }
        if (rt.NoWayOutStill())
        {
            return;
        }
        var taken = FindTransition(rt);
        if (taken != null)
        {
            ConsumeTriggers(taken);
            BeginFade(rt, taken.Destination, taken.Duration, 0f);
        }
    }

    private float Advance(AnimatorState s, float dt)
    {
        if (dt == 0f)
        {
            return 0f;
        }
        // A clip's length is its own (the common case, asked without a virtual call).
        var motion = s.Motion;
        float len = motion is AnimationClip clip ? clip.Length : motion?.GetLength(this) ?? 1f;
        return len > 0 ? dt * StateSpeed(s) / len : 0f;
    }

    private static void BeginFade(LayerRuntime rt, AnimatorState to, float duration, float normalizedTime)
    {
        if (duration <= 0f || rt.Current == null)
        {
            rt.Current = to;
            rt.CurrentTime = normalizedTime;
            rt.Next = null;
            return;
        }
        rt.Next = to;
        rt.NextTime = normalizedTime;
        rt.FadeElapsed = 0f;
        rt.FadeDuration = duration;
    }

    private AnimatorStateTransition? FindTransition(LayerRuntime rt)
    {
        long shape = TransitionShape.Version;
        var any = rt.Layer.AnyStateTransitionList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((t.CanTransitionToSelf || t.Destination != rt.Current) && Holds(t, rt))
            {
                return t;
            }
        }
        var own = rt.Current!.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Holds(t, rt))
            {
                return t;
            }
        }
        rt.RememberNoWayOut(Reads(any) | Reads(own), shape, ExitTimeAhead(any, rt), ExitTimeAhead(own, rt));
        return null;
    }

    // The parameters these transitions' conditions read, as LayerRuntime.BitOf marks them.
    private ulong Reads(List<AnimatorStateTransition> transitions)
    {
        ulong reads = 0;
        for (int i = 0; i < transitions.Count; i++)
        {
            var conditions = transitions[i].ConditionList;
            for (int k = 0; k < conditions.Count; k++)
            {
                // A parameter the animator does not have yet is looked for again once one is added.
                int slot = Slot(conditions[k]);
                reads |= slot >= 0 ? LayerRuntime.BitOf(slot) : LayerRuntime.AddedBit;
            }
        }
        return reads;
    }

    // The earliest exit time still ahead of the layer's time among these transitions: until then
    // none of them can pass by its exit time alone.
    private static float ExitTimeAhead(List<AnimatorStateTransition> transitions, LayerRuntime rt)
    {
        float ahead = float.PositiveInfinity;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.HasExitTime && rt.CurrentTime < t.ExitTime && t.ExitTime < ahead)
            {
                ahead = t.ExitTime;
            }
        }
        return ahead;
    }

    private bool Holds(AnimatorStateTransition t, LayerRuntime rt)
    {
        if (t.HasExitTime && rt.CurrentTime < t.ExitTime)
        {
            return false;
        }
        if (!t.HasExitTime && t.ConditionList.Count == 0)
        {
            return false; // a transition with neither would fire every frame
        }
        var conditions = t.ConditionList;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = ConditionValue(c);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            int p = Find(c.Parameter);
            if (p >= 0 && _types[p] == AnimatorControllerParameterType.Trigger)
            {
                _values[p] = 0f;
                ParameterChanged(p);
            }
        }
    }

    private void Evaluate()
    {
        Pose.Reset();
        for (int i = 0; i < _layers.Count; i++)
        {
            var rt = _layers[i];
            if (rt.Current == null || (i > 0 && rt.Weight <= 0f))
            {
                continue;
            }
            var target = i == 0 ? Pose : _layerPose;
            SampleState(rt.Current, rt.CurrentTime, _a);
            if (rt.Next != null)
            {
                SampleState(rt.Next, rt.NextTime, _b);
                float f = rt.FadeDuration > 0 ? MathUtil.Clamp01(rt.FadeElapsed / rt.FadeDuration) : 1f;
                target.Blend(_a, _b, f);
            }
            else
            {
                target.CopyFrom(_a);
            }
            if (i > 0)
            {
                Pose.BlendMasked(_layerPose, rt.Weight, rt.Layer.Mask);
            }
        }
    }

    private void SampleState(AnimatorState s, float time, HumanPose into)
    {
        if (s.Motion == null)
        {
            into.Reset();
            return;
        }
        float phase = s.Motion.IsLooping ? time - MathF.Floor(time) : MathUtil.Clamp01(time);
        s.Motion.Sample(phase, this, into);
    }

    private void ApplyLook(Span<Vector3> p, Span<Quaternion> r)
    {
        if (_lookWeight <= 0f)
        {
            return;
        }
        int head = (int)HumanBone.Head;
        var dir = _lookPosition - p[head];
        if (dir.LengthSquared() < 1e-6f)
        {
            return;
        }
        var facing = Vector3.Transform(Vector3.UnitZ, r[head]);
        var turn = FromTo(facing, Vector3.Normalize(dir));
        float wh = _lookWeight * _lookHead;
        r[head] = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, turn, wh) * r[head]);
        if (_lookBody > 0f)
        {
            int chest = (int)HumanBone.Chest;
            r[chest] = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, turn, _lookWeight * _lookBody * 0.3f) * r[chest]);
        }
    }

    private void ApplyArmIK(AvatarIKGoal goal, HumanBone upper, HumanBone lower, HumanBone hand, Span<Vector3> p, Span<Quaternion> r)
    {
        ref var g = ref _ik[(int)goal];
        if (g.PositionWeight <= 0f && g.RotationWeight <= 0f)
        {
            return;
        }
        int s = (int)upper, e = (int)lower, w = (int)hand;
        if (g.PositionWeight > 0f)
        {
            float a = Vector3.Distance(p[s], p[e]);
            float b = Vector3.Distance(p[e], p[w]);
            var target = Vector3.Lerp(p[w], g.Position, g.PositionWeight);
            var toTarget = target - p[s];
            float d = toTarget.Length();
            if (d > 1e-5f && a > 1e-5f && b > 1e-5f)
            {
                var u = toTarget / d;
                d = MathUtil.Clamp(d, MathF.Abs(a - b) + 1e-4f, a + b - 1e-4f);
                var bend = p[e] - p[s];
                if (g.HintWeight > 0f)
                {
                    bend = Vector3.Lerp(bend, g.Hint - p[s], g.HintWeight);
                }
                var perp = bend - u * Vector3.Dot(bend, u);
                if (perp.LengthSquared() < 1e-8f)
                {
                    perp = Vector3.Transform(-Vector3.UnitZ, r[s]);
                    perp -= u * Vector3.Dot(perp, u);
                }
                perp = Vector3.Normalize(perp);
                float x = (a * a - b * b + d * d) / (2 * d);
                float h = MathF.Sqrt(MathF.Max(0f, a * a - x * x));
                var elbow = p[s] + u * x + perp * h;
                var wrist = p[s] + u * d;
                r[s] = Quaternion.Normalize(FromTo(p[e] - p[s], elbow - p[s]) * r[s]);
                r[e] = Quaternion.Normalize(FromTo(p[w] - p[e], wrist - elbow) * r[e]);
                p[e] = elbow;
                p[w] = wrist;
            }
        }
        if (g.RotationWeight > 0f)
        {
            r[w] = Quaternion.Normalize(Quaternion.Slerp(r[w], g.Rotation, g.RotationWeight));
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-8f || lt < 1e-8f)
        {
            return Quaternion.Identity;
        }
        var f = from / lf;
        var t = to / lt;
        float dot = Vector3.Dot(f, t);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, f);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    private sealed class LayerRuntime
    {
        public LayerRuntime(AnimatorControllerLayer layer) => this.Layer = layer;

        public readonly AnimatorControllerLayer Layer;
        public float Weight;
        public AnimatorState? Current;
        public float CurrentTime;
        public AnimatorState? Next;
        public float NextTime;
        public float FadeElapsed;
        public float FadeDuration;

        // The last look for a way out that found none: the state, the parameters its ways out
        // read and the transitions it was made under, the layer's time then, and the first exit
        // time ahead. Holds depends on nothing else, so while none of those parameters has changed
        // and the rest is as it was (the time only moved on, short of that exit time) the answer
        // is still none. A parameter no way out reads (a blend value set every frame) changes nothing.
        private AnimatorState? _quietState;
        private ulong _quietReads;
        private long _quietShape = -1;
        private float _quietFrom = float.NaN;
        private float _quietUntil;

        /// <summary>The parameters changed since the last look, as <see cref="BitOf"/> marks them.</summary>
        public ulong Changed = ulong.MaxValue;

        /// <summary>A parameter's mark: one bit per place in the list, the last bit shared by every place from 63 on.</summary>
        public static ulong BitOf(int slot) => 1UL << Math.Min(slot, 63);

        /// <summary>What adding a parameter marks among others (it marks every bit): the last bit.</summary>
        public const ulong AddedBit = 1UL << 63;

        public void RememberNoWayOut(ulong reads, long shape, float anyAhead, float ownAhead)
        {
            _quietState = Current;
            _quietReads = reads;
            Changed = 0;
            _quietShape = shape;
            _quietFrom = CurrentTime;
            _quietUntil = MathF.Min(anyAhead, ownAhead);
        }

        public bool NoWayOutStill() =>
            ReferenceEquals(_quietState, Current) && (Changed & _quietReads) == 0
            && CurrentTime >= _quietFrom && CurrentTime < _quietUntil
            && TransitionShape.Version == _quietShape;
    }

    private struct IKGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Hint;
        public float PositionWeight;
        public float RotationWeight;
        public float HintWeight;
    }
}
