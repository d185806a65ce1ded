/*
 * Plays the race for the bot once Start has launched the planning coroutine. Starter events lead
 * to OnMarks, OnSet and OnGo; OnGo draws the reaction time and opens the tap loop in FixedUpdate.
 * Update waits for planned, then handles relay hand-overs, pace changes and hurdles for the
 * current leg. Both loops find their plan through team.currentLegIndex, so an exchange switches
 * the tap interval and pacing to the next runner.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

public sealed partial class Bot
{
    /// <summary>The earliest reaction a bot may have: a tap within 0.1 s of the gun is a false start.</summary>
    public const float EarliestReaction = 0.1f;

    /// <summary>How close a hurdle must be before the bot jumps it.</summary>
    public const float HurdleReach = 2.0f;

    protected override void Start()
    {
        if (root == null || team == null)
        {
            return;
        }
        // Kept for Update, which asks for it every frame. Field events have no lane race to run,
        // so the bot switches itself off before any plan is drawn.
        isRelayEvent = root.Event_.type == _EventType.Relay;
        if (root.Event_.isFieldEvent)
        {
            Enabled = false;
            GameObject.SetActive(false);
            return;
        }
        Run(DrawPlanWhenTeamIsReady());
    }

    // ---- start commands ----

    private void OnReady()
    {
    }

    /// <summary>
    /// The bot answers after a random delay, as a person would. The input processor is looked up
    /// when the delay ends, and without one nothing happens.
    /// </summary>
    private void OnMarks() => Run(After(Engine.Random.Range(0.1f, 1.5f), () => inputProcessor?.Marks()));

    private void OnSet() => Run(After(Engine.Random.Range(0.1f, 0.6f), () => inputProcessor?.Set()));

    private static IEnumerator<Wait?> After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>The gun: the bot draws its reaction time and starts its tap loop.</summary>
    public void OnGo()
    {
        if (team == null)
        {
            return;
        }
        var random = Engine.Random;
        var runner = team.CurrentLeg?.athlete?.data;
        bool final = root?.roundTpye == RoundType.Final;
        if (final && runner != null)
        {
            // The final's bonus counts for this draw only and is taken off again at the end of the
            // method.
            runner.ContenderChance += 0.1f;
        }
        float cc = runner?.ContenderChance ?? 0f;
        // Values 0 to 2 out of 0 to 9 give the quick start, three in ten. With cc = 0.6 that is
        // 0.16 to 0.205 s, otherwise 0.2 to 0.315 s; a higher chance narrows the range towards its
        // base.
        int r = random.Range(0, 10);
        float reactionBase = r <= 2 ? 0.16f : 0.2f;
        float spread = r <= 2 ? 0.09f : 0.23f;
        reactionTime = random.Range(reactionBase, reactionBase + spread * (1.1f - cc));
        if (isTournament)
        {
            // Earlier rounds add more, so the same draw of 0.2 s becomes 0.265 s in a heat and
            // 0.2275 s in a final.
            reactionTime += root?.roundTpye switch
            {
                RoundType.Heat => 0.065f,
                RoundType.SemiFinal => 0.045f,
                RoundType.Final => 0.0275f,
                _ => 0f,
            };
        }

        // A very strong contender could draw a reaction inside the false-start window; it never
        // leaves the blocks before the rules allow.
        if (reactionTime < EarliestReaction)
        {
            reactionTime = EarliestReaction;
        }
        team.reactionTime = reactionTime;
        startBotLoop = true;
        if (final && runner != null)
        {
            runner.ContenderChance -= 0.1f;
        }
    }

    // ---- tap loop, every physics step ----

    protected override void FixedUpdate()
    {
        if (!startBotLoop || team == null || inputProcessor == null)
        {
            return;
        }
        // Without a plan for the current leg the bot does not tap.
        var plan = CurrentPlan;
        if (plan == null)
        {
            return;
        }
        // Read afresh every step because the interval belongs to the leg and changes at an
        // exchange.
        tapRate = plan.tapRate;
        float raceTime = root?.starter?.time ?? 0f;
        if (raceTime < reactionTime)
        {
            // The timer is held at one full interval, so the first tap falls on the first step at
            // or after the reaction time instead of one interval later.
            tapTimer = tapRate;
            return;
        }
        tapTimer += Engine.Time.FixedDeltaTime;
        // The test for a positive interval also protects the division below. With an interval of
        // 0.0525 s and a step of 0.02 s, the first step reaches 0.0725 s, gives one tap and
        // carries 0.02 s over.
        if (tapRate > 0f && tapTimer >= tapRate)
        {
            int taps = (int)MathF.Floor(tapTimer / tapRate);
            for (int i = 0; i < taps; i++)
            {
                inputProcessor.Tap(isRight);
                isRight = !isRight;
            }
            tapTimer -= tapRate;
        }
    }

    /// <summary>
    /// Null when the leg index lies outside the four slots or the slot has no plan; callers must
    /// check.
    /// </summary>
    private BotTransitions? CurrentPlan =>
        team != null && team.currentLegIndex >= 0 && team.currentLegIndex < botTransitions.Length ? botTransitions[team.currentLegIndex] : null;

    // ---- every frame: relay, pace and hurdles ----

    protected override void Update()
    {
        if (team == null || root == null || !planned)
        {
            return;
        }
        float dt = Engine.Time.DeltaTime;
        var current = team.CurrentLeg?.athlete;
        if (current == null)
        {
            return;
        }
        // The fourth leg has nobody to hand over to. The runner is read again after StepRelay
        // because an exchange may have changed the current leg.
        if (isRelayEvent && team.currentLegIndex < 3)
        {
            StepRelay(current);
            current = team.CurrentLeg?.athlete;
            if (current == null)
            {
                return;
            }
        }
        var starter = root.starter;
        // The plan's clock stands still until the gun, and only stamina events follow pacing
        // plans.
        if (root.Event_.isStaminaEvent && starter != null && starter.Go)
        {
            StepPace(current, dt);
        }
        if (root.Event_.isHurdlesEvent)
        {
            StepHurdles(current);
        }
    }

    private void StepRelay(Athlete current)
    {
        var next = team!.NextLeg?.athlete;
        if (next == null)
        {
            return;
        }
        var random = Engine.Random;
        var ev = root!.Event_;
        // Drawn again every frame, so the start comes at the first frame whose draw exceeds the
        // gap: somewhere from 5 down to 3 m in stamina legs, or 8 to 6 m in others.
        RunOffDistance = next.isStaminaEvent ? random.Range(3f, 5f) : random.Range(6f, 8f);
        // A woman receiving from a man starts 2 m earlier, a man receiving from a woman 2 m later;
        // a draw of 4 m becomes 6 m or 2 m.
        if (ev.gender == Gender.Mixed)
        {
            if (current.gender == Gender.Men && next.gender == Gender.Women)
            {
                RunOffDistance += 2f;
            }
            else if (current.gender == Gender.Women && next.gender == Gender.Men)
            {
                RunOffDistance -= 2f;
            }
        }
        ExchangeDistance = 1f;
        // A distance is never below 0, so zero limits block both the run-off and the exchange
        // until the incoming runner has _2ndCurve set, however near the two are earlier in the
        // lap.
        if ((ev.discipline == Discipline._4x400m || ev.discipline == Discipline._2x2x400m) && !current._2ndCurve)
        {
            RunOffDistance = 0f;
            ExchangeDistance = 0f;
        }
        float d = Vector3.Distance(current.Transform.Position, next.Transform.Position);
        // Once per leg: the run-off starts the runner and its reach-back a second later, and the
        // race screen and the network hear of it once.
        if (d < RunOffDistance && !team.ranOff)
        {
            inputProcessor!.RunOff();
        }
        if (d < ExchangeDistance)
        {
            // The copies must be made before Exchange moves on to the next leg. They include the
            // clock and flags, so a runner who stopped at 55 s resumes at 55 s and does not repeat
            // changes already made.
            if (ev.discipline == Discipline._2x2x400m)
            {
                // The two runners run twice: their second legs carry on their own plans.
                if (botTransitions[0] != null)
                {
                    botTransitions[2] = botTransitions[0].Copy();
                }
                if (botTransitions[1] != null)
                {
                    botTransitions[3] = botTransitions[1].Copy();
                }
            }
            inputProcessor!.Exchange();
        }
    }

    private void StepPace(Athlete current, float dt)
    {
        var plan = CurrentPlan;
        if (plan == null)
        {
            return;
        }
        plan.timer += dt;
        // The lists can differ in length after evenOutRelayLegs, so only positions present in all
        // three are used.
        int n = Math.Min(plan.transitionTimes.Count, Math.Min(plan.AccelBreakPace.Count, plan.transitioned.Count));
        for (int i = 0; i < n; i++)
        {
            // Each entry is tested by itself, so the times need not be sorted. If several fall due
            // in one frame, the one with the highest index is applied last and stays.
            if (!plan.transitioned[i] && plan.transitionTimes[i] < plan.timer)
            {
                plan.transitioned[i] = true;
                current.SetAccelBreakPace(plan.AccelBreakPace[i]);
            }
        }
    }

    private void StepHurdles(Athlete current)
    {
        var position = current.Transform.Position;
        foreach (var h in hurdleTransitions)
        {
            if (h.hurdled || h.hurdle == null)
            {
                continue;
            }
            if (Vector3.Distance(h.hurdle.Transform.Position, position) < HurdleReach)
            {
                // The runner is within reach for several frames, and the flag keeps it from
                // jumping the same hurdle again. At most one hurdle is taken per frame.
                h.hurdled = true;
                current.Hurdle();
                return;
            }
        }
    }

    /// <summary>The hurdles of the bot's lane, in running order, from the race's hurdle sets.</summary>
    private void TakeLaneHurdles()
    {
        // Cleared first so that a repeated call does not list hurdles twice; a race without
        // hurdles, or a lane without a set, leaves the list empty.
        hurdleTransitions.Clear();
        if (root == null || team == null || !root.Event_.isHurdlesEvent)
        {
            return;
        }
        myHurdles = root.hurdleManager?.LaneHurdles(root.Event_.discipline, team.Lane);
        if (myHurdles == null)
        {
            return;
        }
        foreach (var hurdle in myHurdles.hurdles)
        {
            hurdleTransitions.Add(new HurdleTransition { hurdle = hurdle });
        }
    }

    /// <summary>Every runner carries the name of the drawn athlete of its leg.</summary>
    private void NameTheRunners()
    {
        // TakeRegistration sets no botData, so runners in a tournament keep the names they have.
        if (team == null || botData == null)
        {
            return;
        }
        // Legs and drawn athletes are paired by index up to the shorter list, and only the two
        // names are carried over.
        for (int i = 0; i < team.Legs.Count && i < botData.athleteDatas.Count; i++)
        {
            var runner = team.Legs[i].athlete;
            if (runner == null)
            {
                continue;
            }
            runner.data.FirstName = botData.athleteDatas[i].FirstName;
            runner.data.LastName = botData.athleteDatas[i].LastName;
        }
    }
}
