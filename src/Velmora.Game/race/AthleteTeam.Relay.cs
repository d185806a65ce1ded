using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;

namespace Velmora.Game;

/// <summary>
/// The baton exchange: the team watches the gap between its running and its next runner, offers
/// the run-off and the exchange when they come within range, hands the baton over, fails the
/// exchange when the incoming runner passes the waiting one without handing over, and in the
/// 2x2x400 m carries the two runners' stamina over to their second runs.
/// </summary>
public sealed partial class AthleteTeam
{
    /// <summary>Gap at which the next runner may run off.</summary>
    public float runOffRange = 25f;

    /// <summary>Gap at which the baton can be handed over (wider in online play).</summary>
    public float exchangeRange = 1.65f;

    /// <summary>How much wider the exchange range is in online play.</summary>
    public const float OnlineExchangeRangeBonus = 0.6f;

    /// <summary>How far the incoming runner may pass the waiting one before the exchange fails.</summary>
    public const float FailedExchangeGap = 7f;

    /// <summary>How long the runners may stay out of reach of each other once in run-off range before the exchange fails.</summary>
    public const float FailedExchangeSeconds = 7f;

    /// <summary>
    /// How far a runner that has run off may get from its mark without the baton before a hand-over
    /// that no longer comes closer ends the team's race: past the end of every exchange zone (the
    /// longest runs 30 m from the mark).
    /// </summary>
    public const float RunOffWithoutTheBaton = 30f;

    /// <summary>How much the gap must shrink within <see cref="FailedExchangeSeconds"/> to count as closing.</summary>
    public const float GapClosing = 0.1f;

    // The smallest gap since the run-off, and how long it has not shrunk by GapClosing.
    private float _closestGap = float.PositiveInfinity;
    private float _notCloserFor;

    public bool inRunOffRange;
    public bool inExchangeRange;
    public bool ranOff;
    public bool isInfront;
    public bool batonExchangeFailed;
    public bool StartOutOfExchangeRangetimer;
    public float outOfExchangeRangetime;

    // The 2x2x400 m: the state of the two runners between their runs.
    public float savedStamina1;
    public float savedStamina2;
    public float savedLacticAcid1;
    public float savedLacticAcid2;
    public float Leg_1_MaxStamina;
    public float Leg_2_MaxStamina;
    public float _2x2x400m_Leg_1_Stamina_Percentage_PerSecond;
    public float _2x2x400m_Leg_2_Stamina_Percentage_PerSecond;
    public int legToRest;

    public event Action<bool>? inRunOffRange_Event;
    public event Action<bool>? inExcahangeRange_Event;
    public event Action<int>? Exchanged_Event;
    public event Action? RunOff_Event;
    public event Action? FailedBatonChange_Event;

    /// <summary>
    /// How far a runner must have carried the baton before the dip line counts for it: more than an
    /// exchange zone, less than the shortest leg.
    /// </summary>
    public const float LegRunBeforeTheLineCounts = 40f;

    /// <summary>The team's distance when the running leg took the baton.</summary>
    private float _legStartDistance;

    /// <summary>How far the running leg has carried the baton so far.</summary>
    public float CurrentLegDistance => DistanceTravelled - _legStartDistance;

    private bool _shownInRunOffRange;
    private bool _shownInExchangeRange;

    private bool IsRelay => (root?.Event_.type ?? _EventType.Individual) == _EventType.Relay;

    private Discipline EventDiscipline => root?.Event_.discipline ?? Discipline._100m;

    /// <summary>The gap between the running and the next runner (infinite when there is no next runner).</summary>
    public float ExchangeGap
    {
        get
        {
            var current = CurrentLeg?.athlete;
            var next = NextLeg?.athlete;
            return current == null || next == null ? float.PositiveInfinity : Vector3.Distance(current.Transform.Position, next.Transform.Position);
        }
    }

    /// <summary>
    /// The hand that carries the baton on a leg (1 to 4): the right on legs 1 and 3, and on legs 2
    /// and 4 too except in the 4x100 m and 4x200 m, where those legs carry it in the left.
    /// </summary>
    public static bool BatonInRightHand(Discipline relay, int legNumber) =>
        legNumber % 2 == 1 || (relay != Discipline._4x100m && relay != Discipline._4x200m);

    private void SetUpRelayExchange()
    {
        if (root != null && (root.playType == PlayType.Online || root.isServer))
        {
            // Online, in the games and in the server's room race alike: the reach allows for the round trip.
            exchangeRange += OnlineExchangeRangeBonus;
        }
        var current = CurrentLeg?.athlete;
        current?.ShowBaton(BatonInRightHand(EventDiscipline, 1));
    }

    /// <summary>The relay part of the team's frame, before the distance is measured.</summary>
    private void StepRelay(float dt)
    {
        if (!IsRelay || batonExchangeFailed)
        {
            return;
        }
        if (currentLegIndex <= 2)
        {
            WatchTheGap(dt);
        }
        RaiseRangeEvents();
        if (currentLegIndex > 2 || !inRunOffRange)
        {
            if (StartOutOfExchangeRangetimer)
            {
                outOfExchangeRangetime += dt;
            }
            return;
        }
        if (StartOutOfExchangeRangetimer)
        {
            outOfExchangeRangetime += dt;
        }
        var current = CurrentLeg?.athlete;
        var next = NextLeg?.athlete;
        if (current == null || next == null)
        {
            return;
        }
        var ahead = current.Transform.Position + current.Transform.Forward * 100f;
        isInfront = Vector3.Distance(current.Transform.Position, ahead) < Vector3.Distance(next.Transform.Position, ahead);
        // Online the server's race decides a failed hand-over (and files the DNF); a game only shows it.
        bool decidedHere = root == null || root.playType != PlayType.Online;
        float gap = ExchangeGap;
        if (ranOff && gap < _closestGap - GapClosing)
        {
            _closestGap = gap;
            _notCloserFor = 0f;
        }
        else if (ranOff)
        {
            _notCloserFor += dt;
        }
        if (decidedHere && isInfront && !inExchangeRange && (gap > FailedExchangeGap || outOfExchangeRangetime > FailedExchangeSeconds))
        {
            FailExchange();
        }
        else if (decidedHere && !isInfront && !inExchangeRange && OutOfReachBeyondTheZone(next))
        {
            // The waiting runner ran off and is ahead, out of reach, beyond its zone, and the gap has
            // stopped closing: the baton can never reach it, and the team's race would have no end.
            FailExchange();
        }
    }

    private bool OutOfReachBeyondTheZone(Athlete next) =>
        ranOff && next.running && _notCloserFor > FailedExchangeSeconds
        && Vector3.Distance(next.Transform.Position, next.startPosition) > RunOffWithoutTheBaton;

    private void WatchTheGap(float dt)
    {
        var current = CurrentLeg?.athlete;
        var next = NextLeg?.athlete;
        if (current == null || next == null)
        {
            return;
        }
        var d = EventDiscipline;
        bool afterTheBreak = current._2ndCurve
            || currentLegIndex != 0
            || (d != Discipline._4x400m && d != Discipline._Medley_relay_1 && d != Discipline._2x2x400m);
        float gap = ExchangeGap;
        if (afterTheBreak)
        {
            if (gap < runOffRange)
            {
                inRunOffRange = true;
            }
            inExchangeRange = gap < exchangeRange;
        }

        // The baton gestures: the incoming runner reaches out, the waiting runner back with the other hand.
        bool right = BatonInRightHand(d, currentLegIndex + 1);
        current.animate?.BatonPassAnimation(gap <= exchangeRange + 3f, right);
        if (gap <= exchangeRange)
        {
            next.animate?.BatonReceiveAnimation(true, !right);
        }
        AimTheHandOver(current, next, gap, right);

        if (d == Discipline._2x2x400m)
        {
            RestTheResting(dt);
        }

        if (inRunOffRange)
        {
            StartOutOfExchangeRangetimer = true;
        }
        else if (inExchangeRange)
        {
            StartOutOfExchangeRangetimer = false;
            outOfExchangeRangetime = 0f;
        }

        var leg = NextLeg;
        if (inRunOffRange && leg?.placeholder != null)
        {
            BringInTheRealRunner(leg);
        }
    }

    /// <summary>
    /// The 2x2x400 m: the runner waiting for its second run recovers. The recovered stamina is kept
    /// with the team and also reaches the runner itself (its second run starts from it), up to its top.
    /// </summary>
    private void RestTheResting(float dt)
    {
        if (legToRest is not (1 or 2) || currentLegIndex + 1 == legToRest + 2)
        {
            return;
        }
        int secondRun = legToRest + 2;
        if (legToRest == 1)
        {
            savedStamina1 = MathF.Min(Leg_1_MaxStamina, savedStamina1 + _2x2x400m_Leg_1_Stamina_Percentage_PerSecond / 100f * Leg_1_MaxStamina * dt);
        }
        else
        {
            savedStamina2 = MathF.Min(Leg_2_MaxStamina, savedStamina2 + _2x2x400m_Leg_2_Stamina_Percentage_PerSecond / 100f * Leg_2_MaxStamina * dt);
        }
        var resting = secondRun - 1 < Legs.Count ? Legs[secondRun - 1].athlete : null;
        if (resting != null && !resting.running)
        {
            resting.Stamina = MathF.Min(resting.MaxStamina, legToRest == 1 ? savedStamina1 : savedStamina2);
        }
    }

    /// <summary>How far below the two shoulders the hands meet at the hand-over.</summary>
    public const float HandOverDrop = 0.15f;

    // Where the two hands reach at the hand-over (one target per hand, so each keeps its own
    // rotation) and where the two elbows point.
    private Transform? _passTarget;
    private Transform? _takeTarget;
    private Transform? _passElbow;
    private Transform? _takeElbow;

    /// <summary>Where the passing and the receiving hand reach (null until a hand-over has begun).</summary>
    public Transform? PassTarget => _passTarget;

    public Transform? TakeTarget => _takeTarget;

    /// <summary>
    /// The hand-over on the figures: the waiting runner watches the incoming baton from the run-off
    /// range until it has run off; in the last metres before the exchange the passer's baton hand
    /// and the receiver's other hand are drawn to a point between the two shoulders (fully so within
    /// the exchange range), the passer's elbow low and outside, the receiver's out to the side.
    /// </summary>
    private void AimTheHandOver(Athlete current, Athlete next, float gap, bool batonInRight)
    {
        var takeIk = next.animate?.iKController;
        var passIk = current.animate?.iKController;
        var baton = batonInRight ? current.rightBaton : current.leftBaton;
        var passAnimator = current.animate?.animator;
        var takeAnimator = next.animate?.animator;
        if (takeIk == null || passIk == null || baton == null || passAnimator == null || takeAnimator == null)
        {
            return;
        }
        bool watching = inRunOffRange && !ranOff;
        float reach = MathUtil.Clamp01((exchangeRange + 3f - gap) / 3f);
        takeIk.ikActive = watching || reach > 0f;
        takeIk.lookObj = watching ? baton.Transform : null;
        takeIk.lookWeight = watching ? 1f : 0f;
        takeIk.headLookWeight = watching ? 1f : 0f;
        takeIk.bodyLookWeight = watching ? 0.5f : 0f;
        passIk.ikActive = reach > 0f;
        if (reach <= 0f)
        {
            ClearHand(takeIk, !batonInRight);
            ClearHand(passIk, batonInRight);
            return;
        }

        // The shoulders as the animation leaves them (the arms' own IK does not move them).
        passAnimator.UpdateWorldPose();
        takeAnimator.UpdateWorldPose();
        var passShoulder = passAnimator.WorldPositions[(int)(batonInRight ? HumanBone.RightUpperArm : HumanBone.LeftUpperArm)];
        var takeShoulder = takeAnimator.WorldPositions[(int)(batonInRight ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm)];
        var passHand = passAnimator.WorldRotations[(int)(batonInRight ? HumanBone.RightHand : HumanBone.LeftHand)];
        var takeHand = takeAnimator.WorldRotations[(int)(batonInRight ? HumanBone.LeftHand : HumanBone.RightHand)];
        var meet = (passShoulder + takeShoulder) * 0.5f - Vector3.UnitY * HandOverDrop;

        var passTarget = Marker(ref _passTarget, "Hand-over (pass)");
        var takeTarget = Marker(ref _takeTarget, "Hand-over (take)");
        var passElbow = Marker(ref _passElbow, "Elbow (pass)");
        var takeElbow = Marker(ref _takeElbow, "Elbow (take)");
        passTarget.Position = meet;
        passTarget.Rotation = passHand;
        takeTarget.Position = meet;
        takeTarget.Rotation = takeHand;
        var passOut = Outward(passShoulder, passAnimator.WorldPositions[(int)HumanBone.Chest]);
        var takeOut = Outward(takeShoulder, takeAnimator.WorldPositions[(int)HumanBone.Chest]);
        passElbow.Position = passShoulder + passOut * 0.25f - Vector3.UnitY * 0.3f;
        takeElbow.Position = takeShoulder + takeOut * 0.3f + Vector3.UnitY * 0.05f;

        SetHand(passIk, batonInRight, passTarget, passElbow, reach);
        SetHand(takeIk, !batonInRight, takeTarget, takeElbow, reach);
    }

    /// <summary>The level direction from the chest out through a shoulder.</summary>
    private static Vector3 Outward(Vector3 shoulder, Vector3 chest)
    {
        var d = shoulder - chest;
        d.Y = 0f;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    private static void SetHand(IKController ik, bool right, Transform target, Transform elbow, float weight)
    {
        if (right)
        {
            ik.rightHandTarget = target;
            ik.rightHandHint = elbow;
            ik.rightHandWeight = weight;
            ik.rightHandHintWeight = weight;
        }
        else
        {
            ik.leftHandTarget = target;
            ik.leftHandHint = elbow;
            ik.leftHandWeight = weight;
            ik.leftHandHintWeight = weight;
        }
    }

    private static void ClearHand(IKController ik, bool right)
    {
        if (right)
        {
            ik.ResetRightWeights();
        }
        else
        {
            ik.ResetLeftWeights();
        }
    }

    private Transform Marker(ref Transform? marker, string name)
    {
        if (marker == null)
        {
            var go = new GameObject(name, Engine);
            go.Transform.SetParent(Transform, true);
            marker = go.Transform;
        }
        return marker;
    }

    /// <summary>The baton has changed hands (or the exchange failed): both runners' hands and gaze are their own again.</summary>
    private static void ReleaseTheHandOver(Athlete? runner)
    {
        var ik = runner?.animate?.iKController;
        if (ik == null)
        {
            return;
        }
        ik.ResetWeights();
        ik.ResetRightWeights();
        ik.ResetLeftWeights();
        ik.lookObj = null;
        ik.ikActive = false;
    }

    private void BringInTheRealRunner(Leg leg)
    {
        var stand = leg.placeholder!;
        var real = leg.athlete;
        if (real != null && stand.athlete != null)
        {
            real.Transform.Position = stand.athlete.Transform.Position;
            real.Transform.Rotation = stand.athlete.Transform.Rotation;
            real.startPosition = stand.athlete.startPosition;
            real.lastPosition = real.Transform.Position;
            real.GameObject.SetActive(true);
            real.hidden = false;
            real.TeleportColliders();
            real.animate?.Play(AnimationValue._ThreePointStart);
        }
        stand.athleteTransform?.GameObject.SetActive(false);
        Legs_Placeholder.Remove(stand);
        leg.placeholder = null;
    }

    private void RaiseRangeEvents()
    {
        if (inRunOffRange != _shownInRunOffRange)
        {
            _shownInRunOffRange = inRunOffRange;
            inRunOffRange_Event?.Invoke(inRunOffRange);
        }
        if (inExchangeRange != _shownInExchangeRange)
        {
            _shownInExchangeRange = inExchangeRange;
            inExcahangeRange_Event?.Invoke(inExchangeRange);
        }
    }

    /// <summary>The next runner starts running, when the incoming one is within the run-off range.</summary>
    public void RunOff()
    {
        if (!inRunOffRange || currentLegIndex >= 3)
        {
            return;
        }
        var next = NextLeg?.athlete;
        if (next == null)
        {
            return;
        }
        if (ExchangeGap <= runOffRange && !ranOff)
        {
            ranOff = true;
            next.RunOff();
        }
        // Each call waits a second of its own; a later call cancels none of the earlier waits.
        Run(ReachBackLater(currentLegIndex));
        next.isActive = true;
        RunOff_Event?.Invoke();
    }

    private IEnumerator<Wait?> ReachBackLater(int legIndex)
    {
        yield return Wait.Seconds(1f);
        if (currentLegIndex == legIndex && NextLeg?.athlete is { } next)
        {
            next.animate?.BatonReceiveAnimation(true, !BatonInRightHand(EventDiscipline, legIndex + 1));
        }
    }

    /// <summary>
    /// Hands the baton to the next runner. <paramref name="ignoreExchangeRange"/> (from the network)
    /// hands over at any gap; <paramref name="currentLegShouldBe"/> (from the network, 1 to 4) sets
    /// the running leg instead of moving on by one, and raises nothing.
    /// </summary>
    public void Exchange(bool ignoreExchangeRange, int currentLegShouldBe)
    {
        if (ignoreExchangeRange)
        {
            inRunOffRange = true;
            inExchangeRange = true;
        }
        else if (!inExchangeRange)
        {
            return;
        }
        var outgoing = CurrentLeg;
        var incoming = NextLeg;
        if (outgoing?.athlete == null || incoming?.athlete == null || currentLegIndex >= 3)
        {
            return;
        }
        if (!ranOff)
        {
            ranOff = true;
            incoming.athlete.RunOff();
        }
        var d = EventDiscipline;
        int from = currentLegIndex + 1;
        var passer = outgoing.athlete;
        var taker = incoming.athlete;

        // The baton changes hands; the gestures end.
        passer.HideBatons();
        taker.ShowBaton(BatonInRightHand(d, from + 1));
        passer.animate?.BatonPassAnimation(false, true);
        taker.animate?.BatonReceiveAnimation(false, true);
        ReleaseTheHandOver(taker);
        ReleaseTheHandOver(passer);

        // The runner who handed over eases off, runs off itself if it never did (the first leg: at
        // half its top speed) and runs out; its time so far is a split.
        passer.speed *= 0.6f;
        RecordSplit();
        outgoing.Exchanged = true;
        root?.marshal?.RemoveAthlete(passer);
        passer.RunOff();
        passer.finished = true;
        Run(RemoveLater(passer.GameObject, 6f));

        ranOff = false;
        inRunOffRange = false;
        inExchangeRange = false;
        _closestGap = float.PositiveInfinity;
        _notCloserFor = 0f;
        currentLegIndex++;
        _legStartDistance = DistanceTravelled;
        taker.isActive = true;

        if (d == Discipline._2x2x400m)
        {
            CarryOver(passer, from);
        }
        if ((d == Discipline._4x200m || d == Discipline._Medley_relay_1) && currentLegIndex is 1 or 2)
        {
            var shown = NextLeg?.athlete;
            if (shown != null)
            {
                shown.hidden = false;
                shown.animate?.Play(AnimationValue._ThreePointStart);
            }
        }
        if (currentLegShouldBe != 0)
        {
            currentLegIndex = Math.Clamp(currentLegShouldBe - 1, 0, 3);
            return;
        }
        if (NextLeg?.athlete is { } waiting)
        {
            waiting.GameObject.SetActive(true);
        }
        Log.Debug($"relay: lane {Lane} hands over from leg {from} to leg {from + 1}");
        Exchanged_Event?.Invoke(currentLegIndex + 1);
        _shownInRunOffRange = false;
        _shownInExchangeRange = false;
        inRunOffRange_Event?.Invoke(false);
        inExcahangeRange_Event?.Invoke(false);
        StartOutOfExchangeRangetimer = false;
        outOfExchangeRangetime = 0f;
    }

    /// <summary>The 2x2x400 m: the runner who just handed over keeps its state for its second run.</summary>
    private void CarryOver(Athlete finisher, int fromLeg)
    {
        if (fromLeg == 1)
        {
            savedStamina1 = finisher.Stamina;
            Leg_1_MaxStamina = finisher.MaxStamina;
            _2x2x400m_Leg_1_Stamina_Percentage_PerSecond = finisher._2x2x400m_Leg_1_Stamina_Percentage_PerSecond;
            savedLacticAcid1 = finisher.LacticAcid;
            legToRest = 1;
        }
        else if (fromLeg == 2)
        {
            savedStamina2 = finisher.Stamina;
            Leg_2_MaxStamina = finisher.MaxStamina;
            _2x2x400m_Leg_2_Stamina_Percentage_PerSecond = finisher._2x2x400m_Leg_2_Stamina_Percentage_PerSecond;
            savedLacticAcid2 = finisher.LacticAcid;
            legToRest = 2;
        }
        int after = currentLegIndex + 2;
        var second = after - 1 < Legs.Count ? Legs[after - 1].athlete : null;
        if (second == null)
        {
            return;
        }
        if (after == 3)
        {
            second.Stamina = savedStamina1;
            second.LacticAcid = savedLacticAcid1;
        }
        else if (after == 4)
        {
            second.Stamina = savedStamina2;
            second.LacticAcid = savedLacticAcid2;
        }
    }

    /// <summary>The incoming runner passed the waiting one without handing over: the team is out.</summary>
    private void FailExchange()
    {
        var current = CurrentLeg?.athlete;
        var next = NextLeg?.athlete;
        if (!ranOff && next != null)
        {
            ranOff = true;
            next.RunOff();
        }
        batonExchangeFailed = true;
        ReleaseTheHandOver(next);
        ReleaseTheHandOver(current);
        current?.animate?.BatonPassAnimation(false, true);
        next?.animate?.BatonReceiveAnimation(false, true);
        Log.Info($"relay: lane {Lane} failed the exchange from leg {currentLegIndex + 1} ({ExchangeGap:0.0} m apart)");
        root?.marshal?.DnfTeam(this);
        if (current != null)
        {
            current.finished = true;
        }
        if (next != null)
        {
            next.running = true;
            next.finished = true;
        }
        FailedBatonChange_Event?.Invoke();
    }

    private static IEnumerator<Wait?> RemoveLater(GameObject go, float seconds)
    {
        yield return Wait.Seconds(seconds);
        // Hidden rather than destroyed: the team keeps its legs (and the results their names).
        go.SetActive(false);
    }
}
