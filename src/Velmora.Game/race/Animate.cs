using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;

namespace Velmora.Game;

/// <summary>
/// Drives an athlete's animator from the race state: which state plays, how fast the cycle runs
/// with the athlete's speed, the drive phase that blends the start posture into full running, the
/// dip, the baton gestures and holds, the lean into the bends and the end poses. The pose itself is
/// computed by the engine's animator on the athlete's model, which the desktop draws; the model and
/// its look come from <see cref="AthleteBuilder"/>.
/// </summary>
public sealed class Animate : Component
{
    public delegate void AnimationChangeAction(string NewAnimation, string PreviousAnimation, Animate animate);

    /// <summary>The model's resting roll (<see cref="AthleteBuilder.ModelRoll"/>); the bend lean adds to it.</summary>
    public const float ModelRoll = AthleteBuilder.ModelRoll;

    public AthleteTeam? team;
    public Athlete? athlete;
    [Needs]
    public ROOT? root;

    /// <summary>The visual model (a child of the athlete), leaned on bends.</summary>
    public Transform? model;
    public Animator? animator;
    public IKController? iKController;

    /// <summary>The jumper's foot marker (field events only; gone again in any other event).</summary>
    public Foot? foot;
    public bool staminaEvent;
    public List<AnimationValue> animationValues = new();
    public string _lastAnimation = nameof(AnimationValue._Stand);
    public string _currentAnimation = nameof(AnimationValue._Stand);
    public event AnimationChangeAction? AnimationChange_Event;
    public float leanPercentage;
    public float currentVal;
    public float speedPercentage;
    public bool animationPaused;
    public bool DrivePhaseEnded;
    public bool drovePhase;
    public float drivephaseValue;

    private string[] _valueNames = Array.Empty<string>();
    private bool _matchKnown;
    private AnimatorState? _matchedStateObject;
    private AnimatorControllerLayer? _matchedLayerObject;
    private string? _matchedValue;
    private TimedTask? _driveTask;
    private TimedTask? _dipTask;

    /// <summary>How far the current hurdle clearance has played (0..1); 1 when not hurdling.</summary>
    public float HurdleProgress { get; set; } = 1f;

    /// <summary>
    /// The name of the first <see cref="AnimationValue"/> whose state plays on the base layer; when
    /// the base layer plays another state (an end pose), the last name found.
    /// </summary>
    public string CurrentAnimation
    {
        get
        {
            if (animator == null)
            {
                return _currentAnimation;
            }
            // Asked every frame while the state rarely changes: the name match is remembered for
            // the state and layer it was made for (their names never change).
            var stateNow = animator.GetCurrentState(0);
            var layerNow = animator.GetLayer(0);
            if (!_matchKnown || !ReferenceEquals(stateNow, _matchedStateObject) || !ReferenceEquals(layerNow, _matchedLayerObject))
            {
                _matchKnown = true;
                _matchedStateObject = stateNow;
                _matchedLayerObject = layerNow;
                var info = animator.GetCurrentAnimatorStateNames(0);
                _matchedValue = null;
                foreach (var n in _valueNames)
                {
                    if (info.IsName(n))
                    {
                        _matchedValue = n;
                        break;
                    }
                }
            }
            return _matchedValue ?? _currentAnimation;
        }
    }

    protected override void Awake()
    {
        animationValues.Clear();
        animationValues.AddRange(Enum.GetValues<AnimationValue>());
        _valueNames = animationValues.Select(v => v.ToString()).ToArray();
        _matchKnown = false;
        athlete ??= GetComponent<Athlete>();
        (model, animator) = AthleteBuilder.BuildModel(Transform, model, animator);
        // Every figure places its hands and gaze by IK (the baton hand-over gives it targets).
        iKController ??= GetComponent<IKController>() ?? GameObject.AddComponent<IKController>();
        iKController.animator ??= animator;
        AnimationChange_Event += OnAnimationChange;
    }

    protected override void Start()
    {
        team ??= GetComponentInParent<AthleteTeam>();
        athlete ??= GetComponent<Athlete>();
        if (athlete != null)
        {
            staminaEvent = _Event.CheckIfStaminaEvent(athlete.discipline);
            if (foot == null)
            {
                var marker = Foot.For(athlete);
                foot = Foot.Kept(athlete.discipline) ? marker : null;
            }
        }
        AthleteBuilder.ApplyLooks(model, animator, team, athlete);
    }

    protected override void OnDestroy() => AnimationChange_Event -= OnAnimationChange;

    protected override void Update()
    {
        if (animator == null)
        {
            return;
        }
        float speed = athlete?.speed ?? 0f;
        float dt = Engine.Time.DeltaTime;
        animator.Speed = 1f + 0.1f * speed;
        animator.Paused = animationPaused;

        string now = CurrentAnimation;
        if (now != _currentAnimation)
        {
            string previous = _currentAnimation;
            _lastAnimation = previous;
            _currentAnimation = now;
            AnimationChange_Event?.Invoke(now, previous, this);
        }

        if (DrivePhaseEnded && staminaEvent && athlete != null)
        {
            speedPercentage = athlete.MaxLimit > 0 ? speed / athlete.MaxLimit : 0f;
            currentVal = MathUtil.Lerp(currentVal, 2f * speedPercentage + 1f, speed * dt);
            animator.SetFloat(AthleteAnimatorController.RunValue, currentVal);
        }

        Lean(speed, dt);
    }

    // ---- playing ----

    /// <summary>Plays a state by its value. Long-distance and field athletes start from the standing start instead of the drive-out.</summary>
    public void Play(AnimationValue value)
    {
        var log = Engine.Log;
        if (log.DebugEnabled)
        {
            log.Debug("Animate " + Name + ": " + value);
        }
        if (value == AnimationValue._DriveOut && athlete != null
            && (_Event.CheckIfLongDistanceEvent(athlete.discipline) || _Event.CheckIfFieldEvent(athlete.discipline)))
        {
            PlayState(nameof(AnimationValue._DistanceMarks));
            SetBool(AthleteAnimatorController.Sprint, true);
            StartDrivePhase();
            return;
        }
        if (value == AnimationValue._Hurdle)
        {
            EndDrivePhase();
        }
        PlayState(value.ToString());
    }

    public void Play(string name)
    {
        if (name == CurrentAnimation)
        {
            return;
        }
        if (name == nameof(AnimationValue._Dip))
        {
            Dip();
            return;
        }
        bool standingStart = athlete != null
            && (_Event.CheckIfLongDistanceEvent(athlete.discipline) || _Event.CheckIfFieldEvent(athlete.discipline));
        if (standingStart && (name == nameof(AnimationValue._DriveOut) || (name == nameof(AnimationValue._Sprint) && !drovePhase)))
        {
            drovePhase = true;
            athlete!.Tap(0.5f);
            SetBool(AthleteAnimatorController.Sprint, true);
            PlayState(nameof(AnimationValue._DistanceMarks));
            StartDrivePhase();
            return;
        }
        if (name == nameof(AnimationValue._Hurdle))
        {
            EndDrivePhase();
        }
        PlayState(name);
    }

    private void PlayState(string state)
    {
        if (animator == null)
        {
            Log.Error("Animate " + Name + ": no animator to play " + state);
            return;
        }
        if (!animator.Play(state, 0))
        {
            Log.Error("Animate " + Name + ": could not play " + state);
        }
    }

    /// <summary>Throws the torso at the line: the dip blend rises, holds for 1.5 s, then falls back.</summary>
    public void Dip()
    {
        SetBool(AthleteAnimatorController.Sprint, false);
        StopTask(ref _dipTask);
        _dipTask = Run(DipRoutine());
    }

    private IEnumerator<Wait?> DipRoutine()
    {
        float v = GetFloat(AthleteAnimatorController.DipValue);
        while (v < 1f)
        {
            v = MathF.Min(1f, v + ((athlete?.speed ?? 0f) + 1f) * Engine.Time.DeltaTime * 1.2f);
            SetFloat(AthleteAnimatorController.DipValue, v);
            yield return null;
        }
        yield return Wait.Seconds(1.5f);
        while (v > 0f)
        {
            v = MathF.Max(0f, v - ((athlete?.speed ?? 0f) + 1f) * Engine.Time.DeltaTime * 1.2f);
            SetFloat(AthleteAnimatorController.DipValue, v);
            yield return null;
        }
    }

    /// <summary>
    /// A relay runner runs off: into the sprint, through the drive phase (from half way on these
    /// legs), in the sprint relays as in the long ones; without it the runner would run its whole
    /// leg in the drive posture.
    /// </summary>
    public void RunOffAnimation()
    {
        SetBool(AthleteAnimatorController.Sprint, true);
        StartDrivePhase();
    }

    public void BatonPassAnimation(bool on, bool rightHand)
    {
        if (on && rightHand)
        {
            SetLayer(2, 0f);
            SetLayer(1, 1f);
        }
        else if (on)
        {
            SetLayer(1, 0f);
            SetLayer(2, 1f);
        }
        else
        {
            SetLayer(1, 0f);
            SetLayer(2, 0f);
        }
        ShowGesture(on ? (rightHand ? AnimationValue._Right_Batton_Pass : AnimationValue._Left_Batton_Pass) : null);
    }

    public void BatonReceiveAnimation(bool active, bool rightHand)
    {
        if (active)
        {
            SetLayer(rightHand ? 3 : 4, 1f);
        }
        else
        {
            SetLayer(3, 0f);
            SetLayer(4, 0f);
        }
        // The waiting runner reaches back only once it runs (before the run-off it keeps its start pose).
        if (!active)
        {
            ShowGesture(null);
        }
        else if (athlete is { running: true, ranOff: true })
        {
            ShowGesture(ReceiveState(rightHand));
        }
    }

    /// <summary>
    /// The base-layer state of the receiving gesture: the long relays' runner reaches back at a
    /// running pace, the sprint relays' runner with the hand it takes the baton in.
    /// </summary>
    public AnimationValue ReceiveState(bool rightHand) =>
        staminaEvent ? AnimationValue._Batton_Receive_4x400m
            : rightHand ? AnimationValue._Right_Batton_Receive4x100m : AnimationValue._Left_Batton_Receive_4x100m;

    /// <summary>The baton gesture the base layer plays (none while the runner only runs).</summary>
    public AnimationValue? Gesture => _gesture;

    private AnimationValue? _gesture;
    private string? _gestureLeft;

    /// <summary>
    /// Plays a baton gesture on the base layer over the running cycle, and when it ends goes back to
    /// the running state it left. Only a running runner changes its base state: a standing or
    /// crouching one (before its run-off) and one already running out keep theirs.
    /// </summary>
    private void ShowGesture(AnimationValue? gesture)
    {
        if (animator == null || gesture == _gesture)
        {
            return;
        }
        string now = CurrentAnimation;
        if (gesture is { } g)
        {
            bool running = _gesture != null || now is nameof(AnimationValue._Sprint) or nameof(AnimationValue._DistanceRun) or nameof(AnimationValue._Travel);
            if (!running)
            {
                return;
            }
            _gestureLeft ??= now;
            _gesture = g;
            PlayState(g.ToString());
            return;
        }
        var left = _gestureLeft;
        _gesture = null;
        _gestureLeft = null;
        if (left != null && IsGestureState(now))
        {
            PlayState(left);
        }
    }

    private static bool IsGestureState(string state) => state is nameof(AnimationValue._Left_Batton_Pass) or nameof(AnimationValue._Right_Batton_Pass)
        or nameof(AnimationValue._Left_Batton_Receive_4x100m) or nameof(AnimationValue._Right_Batton_Receive4x100m) or nameof(AnimationValue._Batton_Receive_4x400m);

    public void HoldAnimation(bool active, bool rightHand)
    {
        if (animator == null)
        {
            return;
        }
        int right = animator.GetLayerIndex(AthleteAnimatorController.RightHandHold);
        int left = animator.GetLayerIndex(AthleteAnimatorController.LeftHandHold);
        if (active && !rightHand)
        {
            SetLayer(right, 0f);
            SetLayer(left, 1f);
        }
        else
        {
            SetLayer(left, 0f);
            SetLayer(right, active ? 1f : 0f);
        }
    }

    /// <summary>In the long and triple jump, the field-event finish pose follows a second later.</summary>
    public void PlayFieldFinishAnimation()
    {
        var d = athlete?.discipline ?? root?.Event_.discipline;
        if (d is Discipline.LongJump or Discipline.TripleJump)
        {
            Run(FieldFinishLater());
        }
    }

    private IEnumerator<Wait?> FieldFinishLater()
    {
        yield return Wait.Seconds(1f);
        SetBool(AthleteAnimatorController.FieldFinish, true);
    }

    public void PauseAnimation(bool value)
    {
        animationPaused = value;
        if (animator != null)
        {
            animator.Paused = value;
        }
    }

    public void SetBool(string name, bool value) => animator?.SetBool(name, value);

    public bool GetBool(string name) => animator?.GetBool(name) ?? false;

    public void SetFloat(string name, float value) => animator?.SetFloat(name, value);

    public float GetFloat(string name) => animator?.GetFloat(name) ?? 0f;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => animator?.GetCurrentAnimatorStateInfo(layer) ?? default;

    // ---- drive phase ----

    private void OnAnimationChange(string newAnimation, string previousAnimation, Animate animate)
    {
        if (previousAnimation == nameof(AnimationValue._DriveOut) || previousAnimation == nameof(AnimationValue._4x400mIdle))
        {
            StartDrivePhase();
        }
    }

    /// <summary>Blends the start posture into full running: RunValue climbs from its start value to 1.</summary>
    public void StartDrivePhase()
    {
        StopTask(ref _driveTask);
        _driveTask = Run(DrivePhase());
    }

    private IEnumerator<Wait?> DrivePhase()
    {
        drovePhase = true;
        DrivePhaseEnded = false;
        SetBool(AthleteAnimatorController.Sprint, true);
        var d = athlete?.discipline ?? Discipline._100m;
        drivephaseValue = 0f;
        if (athlete != null && athlete.leg != 1)
        {
            drivephaseValue = 0.5f;
        }
        if (_Event.CheckIfFieldEvent(d))
        {
            drivephaseValue = 0.6f;
        }
        if (_Event.CheckIfLongDistanceEvent(d))
        {
            drivephaseValue = 0.8f;
        }
        SetFloat(AthleteAnimatorController.RunValue, drivephaseValue);
        yield return Wait.Seconds(0.5f);
        while (drivephaseValue < 1f)
        {
            float dt = Engine.Time.DeltaTime;
            drivephaseValue += ((athlete?.speed ?? 0f) + 1f) * dt * dt * 2f;
            SetFloat(AthleteAnimatorController.RunValue, MathF.Min(1f, drivephaseValue));
            yield return null;
        }
        EndDrivePhase();
    }

    /// <summary>Full running at once (a hurdle clearance ends the drive phase).</summary>
    public void EndDrivePhase()
    {
        StopTask(ref _driveTask);
        drivephaseValue = 1f;
        currentVal = 1f;
        SetFloat(AthleteAnimatorController.RunValue, 1f);
        DrivePhaseEnded = true;
    }

    // ---- lean ----

    private void Lean(float speed, float dt)
    {
        // The lean is part of the drawn figure's pose: a race that computes no poses (nobody draws
        // it) leaves the model in its resting roll. Nothing in the race itself reads the model's turn.
        if (model == null || athlete == null || !Engine.ComputesPoses || team?.CurrentLeg?.athlete != athlete)
        {
            return;
        }
        string c = _currentAnimation;
        if (c is nameof(AnimationValue._Stand) or nameof(AnimationValue._ToMarks) or nameof(AnimationValue._ToSet)
            or nameof(AnimationValue._DriveOut) or nameof(AnimationValue._ThreePointStart))
        {
            return;
        }
        leanPercentage = LeanFor(athlete.curvePercentage);
        var from = model.LocalRotation;
        float share = MathUtil.Clamp01(speed * dt * 0.2f);
        Quaternion to;
        if (_leanKnown && SameBits(from, _leanFrom) && SameBits(leanPercentage, _leanShareOfBend) && SameBits(share, _leanStep))
        {
            // Same rotation, same place on the bend, same step: the very result of last time (on
            // the straights the model soon rests in its upright roll and stays there).
            to = _leanTo;
        }
        else
        {
            var e = MathUtil.ToEulerDegrees(from);
            var target = MathUtil.FromEulerDegrees(new Vector3(e.X, e.Y, ModelRoll + 8f * leanPercentage));
            to = Quaternion.Slerp(from, target, share);
            _leanFrom = from;
            _leanShareOfBend = leanPercentage;
            _leanStep = share;
            _leanTo = to;
            _leanKnown = true;
        }
        if (!SameBits(to, from))
        {
            model.LocalRotation = to;
        }
    }

    // The last lean worked out: its inputs and its result.
    private bool _leanKnown;
    private Quaternion _leanFrom;
    private float _leanShareOfBend;
    private float _leanStep;
    private Quaternion _leanTo;

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    /// <summary>Lean share for how far round the bend the athlete is: none at either end, full mid-bend.</summary>
    public static float LeanFor(float curvePercentage) =>
        curvePercentage <= 0.5f ? 2f * curvePercentage : 1f - 2f * (curvePercentage - 0.5f);

    private void SetLayer(int index, float weight)
    {
        if (animator != null && index >= 0 && index < animator.LayerCount)
        {
            animator.SetLayerWeight(index, weight);
        }
    }

    private static void StopTask(ref TimedTask? task)
    {
        task?.Stop();
        task = null;
    }
}
