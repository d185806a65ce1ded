using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The athlete's start, its lines on the track (dip, finish, splits) and the run-out after the finish.</summary>
public sealed partial class Athlete : IWorldShiftListener
{
    /// <summary>The end pose drawn at the end of the run-out.</summary>
    public string endPose = string.Empty;

    private static readonly string[] s_endPoses = { "HoldKnees", "Crouch", "StandingPose", "SittingPose" };

    /// <summary>
    /// On your marks: sprinters go into the blocks; long-distance runners walk to their line, aiming
    /// 0.2 m past the path point nearest their start line.
    /// </summary>
    public void Marks()
    {
        if (!_Event.CheckIfLongDistanceEvent(discipline))
        {
            animate?.Play(AnimationValue._ToMarks);
            return;
        }
        var target = targetLongDistanceStartPosition;
        if (path != null)
        {
            float d = path.GetClosestDistanceAlongPath(targetLongDistanceStartPosition);
            target = path.GetPointAtDistance(d + 0.2f);
        }
        _walkTarget = target;
        _walking = true;
        _walkArrived = false;
        distanceMarks_Initiated = true;
        animate?.Play(AnimationValue._Jog);
    }

    /// <summary>True once a long-distance runner stands on its line.</summary>
    public bool atStartLine => _walkArrived;

    private void StepLongDistanceWalk(float dt)
    {
        var p = Transform.Position;
        var to = _walkTarget - p;
        to.Y = 0;
        if (to.Length() <= 0.3f || running)
        {
            _walking = false;
            _walkArrived = true;
            startPosition = Transform.Position;
            if (!running)
            {
                animate?.Play(AnimationValue._Stand);
            }
            return;
        }
        float rate = isPlayer ? 2f : 4f;
        Transform.Position = MathUtil.MoveTowards(p, new Vector3(_walkTarget.X, p.Y, _walkTarget.Z), rate * dt);
        if (to.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = MathUtil.LookRotation(to, Vector3.UnitY);
        }
    }

    /// <summary>The places the athlete remembers are world positions: they move with the scene.</summary>
    public void OnWorldShift(Vector3 by)
    {
        startPosition += by;
        targetPosition += by;
        lastPosition += by;
        targetLongDistanceStartPosition += by;
        multiplayerTargetPosition += by;
        _walkTarget += by;
    }

    /// <summary>A trigger volume touched the athlete's torso (now).</summary>
    public void TorsoTrigger(string volumeTag) => TorsoTrigger(volumeTag, Engine.Time.TimeAsDouble);

    /// <summary>A trigger volume touched the athlete's torso at game time <paramref name="atGameTime"/>; splits and the mark are taken at that moment.</summary>
    public void TorsoTrigger(string volumeTag, double atGameTime)
    {
        switch (volumeTag)
        {
            case "Dipline":
                dipline = true;
                if (isFinalLap)
                {
                    team?.DiplineHit(this);
                    bool relay = _Event.GetEventType(root?.Event_.discipline ?? discipline) == _EventType.Relay;
                    if ((root == null || root.playType == PlayType.Offline) && !isPlayer && (!relay || leg == 4))
                    {
                        Run(DipLater());
                    }
                }
                break;
            case "Finishline":
                if (!dipline)
                {
                    return;
                }
                dipline = false;
                Laps++;
                bool isRelay = _Event.GetEventType(root?.Event_.discipline ?? discipline) == _EventType.Relay;
                if (isRelay && leg < 4)
                {
                    return;
                }
                team?.RecordSplit(atGameTime);
                root?.finish?.FinishLineTrigger(this, atGameTime);
                break;
            case "SplitCollider":
                team?.RecordSplit(atGameTime);
                break;
        }
    }

    private IEnumerator<Wait?> DipLater()
    {
        yield return Wait.Seconds(0.8f);
        animate?.Dip();
    }

    private IEnumerator<Wait?> RunOut()
    {
        if (FieldEvent)
        {
            animate?.PlayFieldFinishAnimation();
            yield break;
        }
        animate?.Play(AnimationValue._Jog);
        yield return Wait.Seconds(1f);
        running = false;
        float dt = Engine.Time.DeltaTime;
        float v = speed;
        float m = 1f;
        float a = v * v * dt;
        while (v > 4f)
        {
            dt = Engine.Time.DeltaTime;
            v = MathUtil.Clamp(v - m * dt, 3f, 10f);
            m += a;
            a = dt * (v * v * dt) / 5f;
            speed = v;
            Transform.Position += Transform.Forward * v * dt;
            yield return null;
        }
        yield return Wait.Seconds(1f);
        speed = 0f;
        endPose = s_endPoses[Engine.Random.Range(0, s_endPoses.Length)];
        animate?.SetBool(endPose, true);
        updateEnabled = false;
    }

    /// <summary>Field-event hold (the run-up pause before a take-off).</summary>
    public void FieldActionHold() => paused = true;

    /// <summary>Field-event release: the take-off.</summary>
    public void FieldActionRelease()
    {
        paused = false;
        fieldAction = true;
    }

    /// <summary>Moves the athlete's colliders with it without sweeping (a placement, not a run).</summary>
    public void TeleportColliders()
    {
        foreach (var c in GameObject.GetComponentsInChildren<Collider>(true))
        {
            c.SyncPose(teleport: true);
        }
    }

    /// <summary>
    /// The body meets the hurdles of its lane; and it reacts to the dip line in the 800 m, so a missed
    /// torso contact cannot skip the dip.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == HurdleManager.HurdleTag)
        {
            HitHurdle(other);
            return;
        }
        if (discipline == Discipline._800m && other.GameObject.Tag == "Dipline" && !dipline)
        {
            dipline = true;
            if (isFinalLap)
            {
                team?.DiplineHit(this);
            }
        }
    }
}
