using System.Numerics;

namespace Velmora.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a humanoid: named states per layer, float and bool
/// parameters, cross-fades, layer weights, playback speed and pause. It advances late in each frame
/// on game time (a paused game freezes it) and leaves the blended pose in <see cref="pose"/>. The
/// renderer asks for world joints with <see cref="UpdateWorldPose"/>, which also applies the hand
/// and look targets (IK) on top of the pose.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorControllerParameterType> _types = new(StringComparer.Ordinal);
    private readonly List<LayerRuntime> _layers = new();
    private readonly HumanPose _a = new();
    private readonly HumanPose _b = new();
    private readonly HumanPose _layerPose = new();
    private readonly IKGoal[] _ik = new IKGoal[2];
    private AnimatorController? _controller;
    private Vector3 _lookPosition;
    private float _lookWeight, _lookBody, _lookHead = 1f;

    /// <summary>The blended pose after the last step.</summary>
    public HumanPose pose { get; } = new();

    /// <summary>World positions of the joints after <see cref="UpdateWorldPose"/>, indexed by <see cref="HumanBone"/>.</summary>
    public Vector3[] worldPositions { get; } = new Vector3[HumanSkeleton.BoneCount];

    /// <summary>World rotations of the bones after <see cref="UpdateWorldPose"/>.</summary>
    public Quaternion[] worldRotations { get; } = new Quaternion[HumanSkeleton.BoneCount];

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebuild();
        }
    }

    /// <summary>Playback speed of every layer.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Holds every layer where it is; parameters can still change.</summary>
    public bool paused { get; set; }

    /// <summary>Standing height of the figure in metres; the skeleton is scaled to it.</summary>
    public float bodyHeight { get; set; } = HumanSkeleton.RestHeight;

    /// <summary>
    /// Turns the figure inside the object before the object's own rotation: for models whose object
    /// carries a fixed tilt (a model stood up by a 90° roll is corrected with the inverse roll).
    /// </summary>
    public Quaternion rootCorrection { get; set; } = Quaternion.Identity;

    public int layerCount => _layers.Count;

    // ---- parameters ----

    public float GetFloat(string parameter) => _values.TryGetValue(parameter, out var v) ? v : 0f;

    public void SetFloat(string parameter, float value) => Set(parameter, value, AnimatorControllerParameterType.Float);

    public bool GetBool(string parameter) => _values.TryGetValue(parameter, out var v) && v != 0f;

    public void SetBool(string parameter, bool value) => Set(parameter, value ? 1f : 0f, AnimatorControllerParameterType.Bool);

    public void SetTrigger(string parameter) => Set(parameter, 1f, AnimatorControllerParameterType.Trigger);

    public void ResetTrigger(string parameter) => Set(parameter, 0f, AnimatorControllerParameterType.Trigger);

    public bool HasParameter(string parameter) => _types.ContainsKey(parameter);

    private void Set(string parameter, float value, AnimatorControllerParameterType type)
    {
        _values[parameter] = value;
        if (!_types.ContainsKey(parameter))
        {
            _types[parameter] = type;
        }
    }

    // ---- layers ----

    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].layer.name == layerName)
            {
                return i;
            }
        }
        return -1;
    }

    public string GetLayerName(int layerIndex) => _layers[layerIndex].layer.name;

    public float GetLayerWeight(int layerIndex) =>
        layerIndex >= 0 && layerIndex < _layers.Count ? _layers[layerIndex].weight : 0f;

    /// <summary>Sets a layer's weight (0..1); the base layer stays at full weight. Unknown layers are logged.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (layerIndex < 0 || layerIndex >= _layers.Count)
        {
            Log.Error("Animator on " + name + ": no layer " + layerIndex);
            return;
        }
        _layers[layerIndex].weight = MathUtil.Clamp01(weight);
    }

    // ---- states ----

    public bool HasState(int layerIndex, string stateName) =>
        layerIndex >= 0 && layerIndex < _layers.Count && _layers[layerIndex].layer.FindState(stateName) != null;

    /// <summary>
    /// Switches at once to a state. Layer -1 means the first layer that has the state. Returns false
    /// (and logs) when no layer has it; the animator then keeps playing what it played.
    /// </summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindLayerState(stateName, layer, out var rt, out var state))
        {
            Log.Error("Animator on " + name + ": no state '" + stateName + "'");
            return false;
        }
        rt.current = state;
        rt.currentTime = normalizedTime;
        rt.next = null;
        return true;
    }

    /// <summary>Fades from what plays to a state over <paramref name="duration"/> seconds.</summary>
    public bool CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindLayerState(stateName, layer, out var rt, out var state))
        {
            Log.Error("Animator on " + name + ": no state '" + stateName + "'");
            return false;
        }
        if (rt.current == null || duration <= 0f)
        {
            rt.current = state;
            rt.currentTime = normalizedTime;
            rt.next = null;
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
        return Info(rt, rt.current, rt.currentTime);
    }

    /// <summary>The state a layer fades into, or an empty info outside a cross-fade.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex < 0 || layerIndex >= _layers.Count || _layers[layerIndex].next == null)
        {
            return default;
        }
        var rt = _layers[layerIndex];
        return Info(rt, rt.next, rt.nextTime);
    }

    public bool IsInTransition(int layerIndex) =>
        layerIndex >= 0 && layerIndex < _layers.Count && _layers[layerIndex].next != null;

    // ---- IK ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 worldPosition) => _ik[(int)goal].position = worldPosition;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _ik[(int)goal].positionWeight = MathUtil.Clamp01(weight);

    public void SetIKRotation(AvatarIKGoal goal, Quaternion worldRotation) => _ik[(int)goal].rotation = worldRotation;

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _ik[(int)goal].rotationWeight = MathUtil.Clamp01(weight);

    /// <summary>Where the elbow should point while its hand is pulled to a target.</summary>
    public void SetIKHintPosition(AvatarIKGoal goal, Vector3 worldPosition) => _ik[(int)goal].hint = worldPosition;

    public void SetIKHintPositionWeight(AvatarIKGoal goal, float weight) => _ik[(int)goal].hintWeight = MathUtil.Clamp01(weight);

    public float GetIKPositionWeight(AvatarIKGoal goal) => _ik[(int)goal].positionWeight;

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
        float dt = paused ? 0f : deltaTime * speed;
        for (int i = 0; i < _layers.Count; i++)
        {
            StepLayer(_layers[i], dt);
        }
        Evaluate();
    }

    /// <summary>
    /// Places the pose in the world at the object's current placement and applies the IK targets.
    /// Call it when the frame's movement is done (the renderer does, just before drawing).
    /// </summary>
    public void UpdateWorldPose()
    {
        Span<Vector3> p = worldPositions;
        Span<Quaternion> r = worldRotations;
        HumanSkeleton.Solve(pose, p, r);
        var t = transform;
        var rot = Quaternion.Normalize(t.rotation * rootCorrection);
        var origin = t.position;
        float scale = t.lossyScale.Y * (bodyHeight / HumanSkeleton.RestHeight);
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

    protected override void LateUpdate() => Step(engine.Time.deltaTime);

    private void Rebuild()
    {
        _layers.Clear();
        _values.Clear();
        _types.Clear();
        if (_controller == null)
        {
            pose.Reset();
            return;
        }
        foreach (var kv in _controller.parameters)
        {
            _values[kv.Key] = kv.Value.value;
            _types[kv.Key] = kv.Value.type;
        }
        for (int i = 0; i < _controller.layers.Count; i++)
        {
            var l = _controller.layers[i];
            _layers.Add(new LayerRuntime(l) { weight = i == 0 ? 1f : l.defaultWeight, current = l.defaultState });
        }
        Evaluate();
    }

    private bool FindLayerState(string stateName, int layer, out LayerRuntime rt, out AnimatorState state)
    {
        if (layer >= 0)
        {
            if (layer < _layers.Count)
            {
                var s = _layers[layer].layer.FindState(stateName);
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
                var s = l.layer.FindState(stateName);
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
            return new AnimatorStateInfo("", rt.layer.name, 0, 0, 0, false, "");
        }
        float len = s.motion?.GetLength(this) ?? 1f;
        return new AnimatorStateInfo(s.name, rt.layer.name, time, len, StateSpeed(s), s.motion?.isLooping ?? false, s.tag);
    }

    private float StateSpeed(AnimatorState s) =>
        s.speed * (s.speedParameter != null ? GetFloat(s.speedParameter) : 1f);

    private void StepLayer(LayerRuntime rt, float dt)
    {
        if (rt.current == null)
        {
            return;
        }
        rt.currentTime += Advance(rt.current, dt);
        if (rt.next != null)
        {
            rt.nextTime += Advance(rt.next, dt);
            rt.fadeElapsed += dt;
            if (rt.fadeElapsed >= rt.fadeDuration)
            {
                rt.current = rt.next;
                rt.currentTime = rt.nextTime;
                rt.next = null;
            }
            return;
        }
        var taken = FindTransition(rt);
        if (taken != null)
        {
            ConsumeTriggers(taken);
            BeginFade(rt, taken.destination, taken.duration, 0f);
        }
    }

    private float Advance(AnimatorState s, float dt)
    {
        if (dt == 0f)
        {
            return 0f;
        }
        float len = s.motion?.GetLength(this) ?? 1f;
        return len > 0 ? dt * StateSpeed(s) / len : 0f;
    }

    private static void BeginFade(LayerRuntime rt, AnimatorState to, float duration, float normalizedTime)
    {
        if (duration <= 0f || rt.current == null)
        {
            rt.current = to;
            rt.currentTime = normalizedTime;
            rt.next = null;
            return;
        }
        rt.next = to;
        rt.nextTime = normalizedTime;
        rt.fadeElapsed = 0f;
        rt.fadeDuration = duration;
    }

    private AnimatorStateTransition? FindTransition(LayerRuntime rt)
    {
        var any = rt.layer.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((t.canTransitionToSelf || t.destination != rt.current) && Holds(t, rt))
            {
                return t;
            }
        }
        var own = rt.current!.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Holds(t, rt))
            {
                return t;
            }
        }
        return null;
    }

    private bool Holds(AnimatorStateTransition t, LayerRuntime rt)
    {
        if (t.hasExitTime && rt.currentTime < t.exitTime)
        {
            return false;
        }
        if (!t.hasExitTime && t.conditions.Count == 0)
        {
            return false; // a transition with neither would fire every frame
        }
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = GetFloat(c.parameter);
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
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
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (_types.TryGetValue(c.parameter, out var type) && type == AnimatorControllerParameterType.Trigger)
            {
                _values[c.parameter] = 0f;
            }
        }
    }

    private void Evaluate()
    {
        pose.Reset();
        for (int i = 0; i < _layers.Count; i++)
        {
            var rt = _layers[i];
            if (rt.current == null || (i > 0 && rt.weight <= 0f))
            {
                continue;
            }
            var target = i == 0 ? pose : _layerPose;
            SampleState(rt.current, rt.currentTime, _a);
            if (rt.next != null)
            {
                SampleState(rt.next, rt.nextTime, _b);
                float f = rt.fadeDuration > 0 ? MathUtil.Clamp01(rt.fadeElapsed / rt.fadeDuration) : 1f;
                target.Blend(_a, _b, f);
            }
            else
            {
                target.CopyFrom(_a);
            }
            if (i > 0)
            {
                pose.BlendMasked(_layerPose, rt.weight, rt.layer.mask);
            }
        }
    }

    private void SampleState(AnimatorState s, float time, HumanPose into)
    {
        if (s.motion == null)
        {
            into.Reset();
            return;
        }
        float phase = s.motion.isLooping ? time - MathF.Floor(time) : MathUtil.Clamp01(time);
        s.motion.Sample(phase, this, into);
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
        if (g.positionWeight <= 0f && g.rotationWeight <= 0f)
        {
            return;
        }
        int s = (int)upper, e = (int)lower, w = (int)hand;
        if (g.positionWeight > 0f)
        {
            float a = Vector3.Distance(p[s], p[e]);
            float b = Vector3.Distance(p[e], p[w]);
            var target = Vector3.Lerp(p[w], g.position, g.positionWeight);
            var toTarget = target - p[s];
            float d = toTarget.Length();
            if (d > 1e-5f && a > 1e-5f && b > 1e-5f)
            {
                var u = toTarget / d;
                d = MathUtil.Clamp(d, MathF.Abs(a - b) + 1e-4f, a + b - 1e-4f);
                var bend = p[e] - p[s];
                if (g.hintWeight > 0f)
                {
                    bend = Vector3.Lerp(bend, g.hint - p[s], g.hintWeight);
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
        if (g.rotationWeight > 0f)
        {
            r[w] = Quaternion.Normalize(Quaternion.Slerp(r[w], g.rotation, g.rotationWeight));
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
        public LayerRuntime(AnimatorControllerLayer layer) => this.layer = layer;

        public readonly AnimatorControllerLayer layer;
        public float weight;
        public AnimatorState? current;
        public float currentTime;
        public AnimatorState? next;
        public float nextTime;
        public float fadeElapsed;
        public float fadeDuration;
    }

    private struct IKGoal
    {
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 hint;
        public float positionWeight;
        public float rotationWeight;
        public float hintWeight;
    }
}
