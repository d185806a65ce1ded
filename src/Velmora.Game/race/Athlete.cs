using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Paths;

namespace Velmora.Game;

/// <summary>
/// One runner: tap-driven speed, movement along its lane path every frame, and stamina and lactic
/// acid once per physics step. Configuration for the discipline lives in Athlete.Config.cs.
/// </summary>
public sealed partial class Athlete : Component
{
    // Identity and links
    public AthleteData data = new();
    public Discipline discipline;
    public Gender gender;
    public int leg = 1;
    public AthleteTeam? team;
    [Needs]
    public ROOT? root;
    public Animate? animate;
    public IPath? path;
    public Attributes fakeAttributes = new();
    public bool isStaminaEvent;
    public bool FieldEvent;

    // Speed
    public float speed;
    public float MaxLimit;
    public float AccelBreak;
    public float Pace;
    public float plusAmount = 1f;
    public float speedPercentage = 1f;
    public float speedPenaltyPercentage;
    public float decelTime;
    public float StrideRate = 0.5f;

    // Energy
    public float MaxStamina = 300f;
    public float Stamina;
    public float MaxLaticAcid = 500f;
    public float LacticAcid;
    public float lacticEffectiveness = 1f;
    public float LacticUsagePercentage = 1f;

    // Position
    public float pathDistance;
    public Vector3 startPosition;
    public Vector3 targetPosition;
    public Vector3 positionOffset;
    public Vector3 lastPosition;
    public float rightOffset;
    public float DistanceTravelled;
    public Vector3 targetLongDistanceStartPosition;

    // Curve state, asked of the race root every frame
    public bool isOnCurve;
    public float curvePercentage;
    public bool C1_Curve;
    public bool C2_Curve;

    // State flags
    public bool running;
    public bool isActive;
    public bool paused;
    public bool _finished;
    public bool firstTap = true;
    public bool hurdling;
    public bool distanceMarks_Initiated;
    public bool multiplayerPilot;
    public bool dipline;
    public bool fieldAction;
    public bool _2ndCurve;
    public int Laps;


    /// <summary>A relay stand-in figure: it never registers with the marshal.</summary>
    public bool isPlaceholder;

    // Tap timing
    public bool firstTapFreq;
    public float lastTapTime;
    public int tapCount;
    public float TotalFrequencies;
    public float AverageFrequency;
    public float TapFrequency;

    // Remote athletes
    public Vector3 multiplayerTargetPosition;
    public float multiplayerTargetPredictionSpeed;

    /// <summary>Per-frame update enabled (cleared at the end of the run-out).</summary>
    public bool updateEnabled = true;

    private Vector3 _walkTarget;
    private bool _walking;
    private bool _walkArrived;

    /// <summary>Raised when the athlete finishes (set true once).</summary>
    public event Action<Athlete>? Finished;

    public bool isPlayer => (team ??= GetComponentInParent<AthleteTeam>())?.isPlayer ?? false;

    public bool isCurrentLeg => team != null && team.CurrentLeg?.athlete == this;

    public bool Accelerating => speed >= AccelBreak;

    public float AccelBreakPercentage => MaxLimit - AccelBreak == 0 ? 0 : (speed - AccelBreak) / (MaxLimit - AccelBreak);

    public float StrideTime => Engine.Time.Time - lastTapTime;

    public bool isFinalLap => _Event.GetIntendedLaps(discipline) == Laps + 1;

    public bool finished
    {
        get => _finished;
        set
        {
            if (!value || _finished)
            {
                return;
            }
            _finished = true;
            Finished?.Invoke(this);
            Run(RunOut());
        }
    }

    protected override void Start()
    {
        team ??= GetComponentInParent<AthleteTeam>();
        animate ??= GetComponent<Animate>();
        speedPercentage = 1f;
        if (path != null)
        {
            pathDistance = path.GetClosestDistanceAlongPath(Transform.Position);
        }
        if (!isPlaceholder)
        {
            root?.marshal?.RegisterAthlete(this);
        }
        lastPosition = Transform.Position;
        SetUpFieldEvent();
        TakeHurdleSetUp();
    }

    // ---- per frame ----

    /// <summary>The engine frame whose update pass last reached this runner (a recording tells inputs before it from those after).</summary>
    internal long updatedFrame = -1;

    protected override void Update()
    {
        var time = Engine.Time;
        updatedFrame = time.FrameCount;
        if (time.TimeScale == 0f || !updateEnabled)
        {
            return;
        }
        float dt = time.DeltaTime;
        if (_walking)
        {
            StepLongDistanceWalk(dt);
        }
        if (isActive)
        {
            if (root != null && team != null)
            {
                root.CheckIfOnCurve(Transform.Position, team.Lane, out isOnCurve, out curvePercentage, out C1_Curve, out C2_Curve);
            }
            if (running && !paused)
            {
                decelTime += dt;
                ClampSpeed();
                float d = dt * speedPercentage * (speed - FatigueLoss(speed) - speed * speedPenaltyPercentage);
                Transform.Position += Transform.Forward * d;
                if (multiplayerPilot && dt > 0)
                {
                    MoveTowards(multiplayerTargetPosition + positionOffset, d * multiplayerTargetPredictionSpeed / dt);
                }
                if (isPlayer && isStaminaEvent)
                {
                    float c = StrideRate + 0.55f;
                    if (decelTime >= c)
                    {
                        decelTime = 0.98f * c;
                        speed -= dt * StrideRate * 0.98f * plusAmount * 4f;
                    }
                }
                else if (decelTime >= 2f)
                {
                    decelTime = 1.96f;
                    speed -= 4.5f * dt;
                }
                HoldBehindIncomingRunner();
            }
            ClampSpeed();
        }
        if (FieldEvent && discipline != Discipline.Javelin)
        {
            return;
        }
        if (!running && !_finished && !distanceMarks_Initiated)
        {
            Transform.Position = startPosition;
            DistanceTravelled = 0f;
        }
        FollowLane();
    }

    /// <summary>What lactic acid (and in stamina events spent stamina) takes off a speed.</summary>
    private float FatigueLoss(float atSpeed)
    {
        float loss = atSpeed * 0.114881426f * lacticEffectiveness * (MaxLaticAcid > 0 ? LacticAcid / MaxLaticAcid : 0f);
        if (isStaminaEvent && MaxStamina > 0)
        {
            float s = Stamina / MaxStamina;
            loss += atSpeed * 0.08837033f * (1f - s * s * s);
        }
        return loss;
    }

    /// <summary>
    /// The speed the athlete really covers ground at: its speed less what fatigue and exhaustion
    /// take off it (the forward move of its frame is this times the frame time).
    /// </summary>
    public float CoveredSpeed => speedPercentage * (speed - FatigueLoss(speed) - speed * speedPenaltyPercentage);

    private void HoldBehindIncomingRunner()
    {
        // A runner waiting or running off in the zone may never outrun the one bringing the baton.
        if (team == null || team.NextLeg?.athlete != this)
        {
            return;
        }
        var current = team.CurrentLeg?.athlete;
        if (current == null)
        {
            return;
        }
        // Compared on the ground really covered: a spent runner coming in at a high nominal speed
        // moves far slower than it, and a runner held only against that speed would draw away for good.
        if (current.CoveredSpeed < CoveredSpeed)
        {
            speed = 0f;
        }
        float cap = 0.75f * (current.isStaminaEvent ? current.Pace : current.MaxLimit);
        speed = MathUtil.Clamp(speed, 0f, MathF.Max(0f, cap));
    }

    private void ClampSpeed()
    {
        speed = MathUtil.Clamp(speed, 0f, MathF.Max(0f, MaxLimit));
        if (isStaminaEvent)
        {
            Pace = MathUtil.Clamp(Pace, 0f, MathF.Max(0f, MaxLimit));
            speed = MathUtil.Clamp(speed, 0f, Pace);
        }
    }

    /// <summary>Projects the athlete back onto its lane and turns it along the lane.</summary>
    public void FollowLane()
    {
        if (path == null)
        {
            return;
        }
        pathDistance = path.GetClosestDistanceAlongPath(Transform.Position, pathDistance);
        path.GetPlacementAtDistance(pathDistance, out var onLane, out var along);
        // The side offset (relay runners pass the baton side by side) is across the lane, never up.
        targetPosition = onLane + positionOffset + rightOffset * Transform.Right;
        Transform.Position = targetPosition;
        Transform.Rotation = along;
    }

    // ---- taps ----

    /// <summary>One tap; <paramref name="tapEffectiveness"/> scales the gain (the player's touch passes 1).</summary>
    public void Tap(float tapEffectiveness)
    {
        var starter = root?.starter;
        if (starter == null || !starter.Set)
        {
            return;
        }
        if (hurdling && animate != null && animate.HurdleProgress < 0.5f)
        {
            return;
        }
        if (inFlight)
        {
            // In the air the physics carries the jumper: a tap would set it running (and nudge it)
            // on top of its flight.
            return;
        }
        if (!_finished)
        {
            running = true;
        }
        if (firstTap)
        {
            firstTap = false;
            if (team != null && team.loadout.loadout.Count > 1 && leg != 1)
            {
                animate?.RunOffAnimation();
            }
            else
            {
                animate?.Play(AnimationValue._DriveOut);
            }
        }
        bool is200 = discipline == Discipline._200m || discipline == Discipline._4x200m;
        float g = plusAmount;
        if (speed < AccelBreak)
        {
            if (speed + g > AccelBreak)
            {
                g = (AccelBreak - speed) + g * 0.025f;
                if (is200)
                {
                    g *= 1.1f;
                }
            }
        }
        else
        {
            g = plusAmount * 0.025f;
            if (is200)
            {
                float span = MaxLimit - AccelBreak;
                float over = MathF.Max(0f, speed - AccelBreak);
                g *= span > 0 ? 1f - _overPow.Of(over, 0.7f) / _spanPow.Of(span, 0.7f) : 0f;
            }
        }
        if (team != null && !isCurrentLeg)
        {
            if (is200)
            {
                g *= 0.0025f;
            }
            else if (!isPlayer && leg == 4)
            {
                g *= 0.5f;
            }
            else
            {
                g *= 0.7f;
            }
        }
        speed = MathUtil.Clamp(speed + g * tapEffectiveness, 0f, MathF.Max(0f, MaxLimit));
        if (isStaminaEvent)
        {
            speed = MathUtil.Clamp(speed, 0f, MathF.Max(0f, Pace));
        }
        decelTime = 0f;
        if (!_finished)
        {
            UpdateTapFrequency();
            float f = TapFrequency / 1000f * 1.75f + 0.000005184f;
            float nudge = (f + f * 0.15f * (fakeAttributes.Speed / 200)) * tapEffectiveness;
            Transform.Position += Transform.Forward * nudge;
        }
        speed = MathUtil.Clamp(speed, 0f, MathF.Max(0f, MaxLimit));
    }

    private void UpdateTapFrequency()
    {
        float clock = Engine.Time.Time;
        if (!firstTapFreq)
        {
            firstTapFreq = true;
            lastTapTime = clock;
            return;
        }
        if (clock - lastTapTime <= 0f)
        {
            lastTapTime -= 0.01f;
        }
        TapFrequency = 1f / (clock - lastTapTime);
        lastTapTime = clock;
        tapCount++;
        TotalFrequencies += TapFrequency;
        AverageFrequency = TotalFrequencies / tapCount;
    }

    public void SetPace(float value) => Pace = MathUtil.Clamp(MaxLimit * value, 0f, MathF.Max(0f, MaxLimit));

    public void SetAccelBreakPace(float value) =>
        Pace = MathUtil.Clamp(AccelBreak + (MaxLimit - AccelBreak) * value, 0f, MathF.Max(0f, MaxLimit));

    public void PauseAthlete(bool value) => paused = value;

    public void MoveTowards(Vector3 target, float movementSpeed)
    {
        var p = Transform.Position;
        var dir = target - p;
        float len = dir.Length();
        if (len > 1e-6f)
        {
            Transform.Position = p + dir / len * movementSpeed * Engine.Time.DeltaTime;
        }
    }

    // ---- per physics step ----

    /// <summary>The game time of the physics step that last reached this runner.</summary>
    internal double fixedStepAt = double.NaN;

    protected override void FixedUpdate()
    {
        fixedStepAt = Engine.Time.FixedTimeAsDouble;
        float dt = Engine.Time.FixedDeltaTime;
        if (team != null && !isCurrentLeg)
        {
            lastPosition = Transform.Position;
            return;
        }
        if (isStaminaEvent)
        {
            // Both ask for the ground covered since the last step: worked out once.
            float moved = Vector3.Distance(lastPosition, Transform.Position);
            UseStamina(dt, moved);
            Stamina = MathUtil.Clamp(Stamina, 0f, MaxStamina);
            useLacticAcid(dt, moved);
        }
        else if (discipline == Discipline._200m || discipline == Discipline._4x200m)
        {
            useLacticAcid_200m(dt);
        }
        lastPosition = Transform.Position;
    }

    /// <summary>Work of a 70 kg body at speed <paramref name="s"/> over the distance moved since the last step.</summary>
    public float GetEneryUsed(float s) => EnergyUsed(s, Vector3.Distance(lastPosition, Transform.Position));

    private static float EnergyUsed(float s, float moved) => s * s * 70f * moved;

    public void UseStamina(float dt) => UseStamina(dt, Vector3.Distance(lastPosition, Transform.Position));

    /// <param name="moved">The distance from <see cref="lastPosition"/> to where the athlete is now.</param>
    private void UseStamina(float dt, float moved)
    {
        if (speed > AccelBreak)
        {
            float share = MathUtil.Clamp(2f * Stamina / MaxStamina, 0.4f, 100f);
            Stamina += EnergyUsed((speed - AccelBreak) * 3f, moved) * -0.000239006f * share;
        }
        else
        {
            Stamina += _recoveryPow.Of(AccelBreak - speed, 2.1f) * dt;
        }
        if (Stamina <= 0f && isPlayer)
        {
            speedPenaltyPercentage = MathF.Min(speedPenaltyPercentage + 0.1f * dt, 0.3f);
            return;
        }
        if (Stamina > MaxStamina)
        {
            Stamina = MaxStamina;
        }
        else
        {
            speedPenaltyPercentage = 0f;
        }
    }

    public void useLacticAcid(float dt) => useLacticAcid(dt, Vector3.Distance(lastPosition, Transform.Position));

    /// <param name="moved">The distance from <see cref="lastPosition"/> to where the athlete is now.</param>
    private void useLacticAcid(float dt, float moved)
    {
        DistanceTravelled += moved;
        float r = MaxLaticAcid > 0 ? _lacticPow.Of(MathF.Max(0f, LacticAcid), 0.8f) / _maxLacticPow.Of(MaxLaticAcid, 0.8f) : 1f;
        float inc = (1f - r) * LacticUsagePercentage
            * (speed * speed * 500f * (speed - AccelBreak) * 0.000239006f * dt)
            * ((MaxLaticAcid > 0 ? LacticAcid / MaxLaticAcid : 0f) + 1f);
        LacticAcid = MathUtil.Clamp(LacticAcid + 2f * inc, 0f, MaxLaticAcid);
    }

    // Powers asked every physics step of values that often stay put (the lactic acid at nought or at
    // its cap, the cap itself, a steady speed below the break): each keeps its last answer.
    private PowerOf _recoveryPow;
    private PowerOf _lacticPow;
    private PowerOf _maxLacticPow;
    private PowerOf _overPow;
    private PowerOf _spanPow;

    /// <summary>MathF.Pow of one call site (one exponent), remembered for the last base asked.</summary>
    private struct PowerOf
    {
        private bool _known;
        private int _baseBits;
        private float _value;

        public float Of(float x, float exponent)
        {
            int bits = BitConverter.SingleToInt32Bits(x);
            if (!_known || bits != _baseBits)
            {
                _known = true;
                _baseBits = bits;
                _value = MathF.Pow(x, exponent);
            }
            return _value;
        }
    }

    public void useLacticAcid_200m(float dt)
    {
        DistanceTravelled += Vector3.Distance(lastPosition, Transform.Position);
        LacticAcid += LacticUsagePercentage * GetEneryUsed(speed / 2.9f * 3f) * speed * speed * speed * 0.000239006f * dt;
        LacticAcid = MathUtil.Clamp(LacticAcid, 0f, MaxLaticAcid);
    }
}
