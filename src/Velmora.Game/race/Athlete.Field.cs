using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The jumps: the run-up pause while the take-off gauge swings, the take-off, the flight carried by
/// the physics world, and the end of the attempt (in the pit, on the ground short of or beyond it,
/// or when the attempt's time runs out).
/// </summary>
public sealed partial class Athlete
{
    /// <summary>One swing step of the take-off gauge.</summary>
    public const float GaugeStep = 0.2f;

    /// <summary>The longest an attempt may take from the first step of the run-up, in seconds of game time.</summary>
    public const float AttemptTimeLimit = 60f;

    public bool holding;
    public float holdAmount;
    public float initY;
    public float MaxHeight;
    public float TimeOfFlight;
    public float FreeFallTime;
    public float MaxHeightTime;
    public int TripleJumpPhaseNumber;

    /// <summary>The jumper came down outside the pit (or the attempt ran out of time): a foul.</summary>
    public bool landedOutsidePit;

    /// <summary>In the air after the take-off.</summary>
    public bool inFlight { get; private set; }

    /// <summary>The jumper's physical body (made for field events).</summary>
    public Rigidbody? body;

    /// <summary>The height of the runway and the sand (the jumper's feet at the mark).</summary>
    public float groundHeight;

    private bool _gaugeRising = true;
    private float _attemptTime;

    /// <summary>A field event: the jumper gets its physical body and the pit watcher.</summary>
    private void SetUpFieldEvent()
    {
        if (!FieldEvent)
        {
            return;
        }
        body ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        if (GetComponent<JumperBody>() == null)
        {
            GameObject.AddComponent<JumperBody>().athlete = this;
        }
        groundHeight = Transform.Position.Y;
    }

    /// <summary>
    /// Holds the take-off control: the runner stops and the gauge starts to swing. Only during the
    /// run-up, and once per attempt: a jumper standing at its mark cannot take off.
    /// </summary>
    public void FieldActionHold()
    {
        if (!FieldEvent || fieldAction || _finished || !running || holding)
        {
            return;
        }
        fieldAction = true;
        holding = true;
        animate?.Play(AnimationValue._TakeOff);
        paused = true;
        animate?.PauseAnimation(true);
        holdAmount = 0f;
        _gaugeRising = true;
        Run(HoldGauge());
    }

    /// <summary>Lets the take-off control go: the runner moves again and the jump follows.</summary>
    public void FieldActionRelease()
    {
        if (!holding)
        {
            return;
        }
        holding = false;
        paused = false;
        animate?.PauseAnimation(false);
    }

    /// <summary>One step of the gauge: up by 0.2 to 10, then down by 0.2 to 0, and so on.</summary>
    public void StepGauge()
    {
        holdAmount += _gaugeRising ? GaugeStep : -GaugeStep;
        if (holdAmount >= 10f - 1e-3f)
        {
            holdAmount = 10f;
            _gaugeRising = false;
        }
        else if (holdAmount <= 1e-3f)
        {
            holdAmount = 0f;
            _gaugeRising = true;
        }
    }

    private IEnumerator<Wait?> HoldGauge()
    {
        // The gauge swings once a frame while the control is held.
        while (holding)
        {
            yield return null;
            if (holding)
            {
                StepGauge();
            }
        }
        // A release during the pause menu must not restart the race clock: the time scale is left alone.
        switch (discipline)
        {
            case Discipline.LongJump:
                LongJumpJump();
                break;
            case Discipline.Javelin:
                break;
            default:
                TripleJumpPhase();
                break;
        }
    }

    public void TripleJumpPhase() => TripleJumpPhaseNumber++;

    /// <summary>
    /// The take-off direction for a gauge value: turned up from the jumper's facing by
    /// θ = holdAmount / 10 × 89.99°.
    /// </summary>
    public static Vector3 TakeOffDirection(Vector3 facing, float holdAmount)
    {
        float theta = holdAmount / 10f * 89.99f * MathF.PI / 180f;
        var flat = new Vector3(facing.X, 0f, facing.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitX;
        return Vector3.Normalize(flat * MathF.Cos(theta) + Vector3.UnitY * MathF.Sin(theta));
    }

    /// <summary>The long jump's take-off: the body leaves the runway at the run-up speed and flies under gravity.</summary>
    public void LongJumpJump()
    {
        if (_finished || inFlight)
        {
            return;
        }
        initY = Transform.Position.Y;
        float launch = speed * speedPercentage * 0.85f * (1f + ForcePercentage);
        running = false;
        body ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        body.UseGravity = true;
        body.FreezeRotation = true;
        body.IsKinematic = false;
        var v = TakeOffDirection(Transform.Forward, holdAmount) * launch;
        body.Velocity = v;
        inFlight = true;
        float g = MathF.Abs(Engine.Physics.Gravity.Y);
        float theta = holdAmount / 10f * 89.99f * MathF.PI / 180f;
        MaxHeight = v.Y * v.Y / 19.62f;
        TimeOfFlight = g > 0 ? MathF.Sin(theta) * 2f * v.Y / g : 0f;
        FreeFallTime = g > 0 ? MathF.Sqrt(2f * MaxHeight / g) : 0f;
        MaxHeightTime = TimeOfFlight - FreeFallTime;
        animate?.Play(AnimationValue._TakeOffLanding);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"jump: take-off at {speed:0.00} m/s, gauge {holdAmount:0.0}, leaving at {v.Length():0.00} m/s"));
    }

    /// <summary>Every physics step of a field event: the attempt's clock and the landing outside the pit.</summary>
    internal void StepFieldEventStep(float dt)
    {
        if (!FieldEvent || _finished)
        {
            return;
        }
        if (running || inFlight || holding)
        {
            _attemptTime += dt;
        }
        if (inFlight && body != null && body.Position.Y < groundHeight - 0.02f && body.Velocity.Y < 0f)
        {
            // Down on the ground outside the sand.
            landedOutsidePit = true;
            Land(body.Position, body.Velocity);
            return;
        }
        if (_attemptTime > AttemptTimeLimit && !inFlight)
        {
            Log.Info("jump: the attempt's time ran out");
            landedOutsidePit = true;
            Land(Transform.Position, Vector3.Zero);
        }
    }

    /// <summary>The body reached the pit (tagged "Finish"): the attempt is measured where the feet meet the sand.</summary>
    internal void ReachedPit()
    {
        if (_finished)
        {
            return;
        }
        var p = body?.Position ?? Transform.Position;
        var v = body != null && !body.IsKinematic ? body.Velocity : Vector3.Zero;
        Land(p, v);
    }

    /// <summary>
    /// Where a body at <paramref name="p"/> moving at <paramref name="v"/> under gravity
    /// <paramref name="g"/> meets the height <paramref name="ground"/> on its way down: further along
    /// its flight curve when it is still above it, back along it when it is already below. (The body
    /// meets the pit's volume a little above the sand, mid-step; a straight line along the velocity
    /// from there runs on far too long when the descent is shallow.)
    /// </summary>
    public static Vector3 PointAtHeight(Vector3 p, Vector3 v, float ground, float g)
    {
        float h = p.Y - ground;
        float t = 0f;
        if (g > 1e-4f)
        {
            // h + vy t - g t^2 / 2 = 0, the root on the way down.
            float disc = v.Y * v.Y + 2f * g * h;
            if (disc >= 0f)
            {
                t = (v.Y + MathF.Sqrt(disc)) / g;
            }
        }
        else if (v.Y < -1e-3f)
        {
            t = -h / v.Y;
        }
        var at = p + new Vector3(v.X, 0f, v.Z) * t;
        at.Y = ground;
        return at;
    }

    private void Land(Vector3 p, Vector3 v)
    {
        p = PointAtHeight(p, v, groundHeight, MathF.Abs(Engine.Physics.Gravity.Y));
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        inFlight = false;
        running = false;
        holding = false;
        paused = false;
        speed = 0f;
        Transform.Position = p;
        TeleportColliders();
        root?.finish?.FinishLineTrigger(this);
        if (!_finished)
        {
            // Not filed (no finish in this race): the attempt still ends here.
            finished = true;
        }
    }
}

/// <summary>The jumper's body meeting the pit: forwards the landing to its athlete.</summary>
public sealed class JumperBody : Component
{
    public Athlete? athlete;

    protected override void OnTriggerEnter(Collider other)
    {
        if (athlete != null && other.GameObject.Tag == "Finish")
        {
            athlete.ReachedPit();
        }
    }

    protected override void FixedUpdate() => athlete?.StepFieldEventStep(Engine.Time.FixedDeltaTime);
}
