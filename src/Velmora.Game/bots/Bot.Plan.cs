/*
 * Draws how each leg of the bot's team is to be run: a tap interval and, for 400 m to 1500 m, a
 * list of moments with a list of paces. Start runs DrawPlanWhenTeamIsReady, which waits for the
 * legs and then calls SetTransitions; that picks a planner by discipline, adjusts the paces and
 * stores one plan per leg in botTransitions. The tap loop and StepPace later read the plan of the
 * current leg by its index. The loadout and difficulty must be in place first, as Awake arranges.
 * Entry i of the times belongs to entry i of the paces, so both lists must grow together.
 */
using Velmora.Engine;

namespace Velmora.Game;

public sealed partial class Bot
{
    // Moments of the race (seconds of a leg's running) at which a paced plan changes its pace.
    private static readonly (float min, float max)[] s_oneLapTimes =
        [(0f, 1.2f), (4f, 7.5f), (12.5f, 15f), (23f, 27f), (33f, 35.5f), (43f, 45.5f)];

    /// <summary>
    /// One window per pace that PlanTwoLaps adds, in the same order. A woman's tenth moment is
    /// added there, not listed here, so a new window needs a new pace in both variants.
    /// </summary>
    private static readonly (float min, float max)[] s_twoLapTimes =
        [(0f, 1.2f), (4f, 7.5f), (12.5f, 15f), (23f, 27f), (33f, 35.5f), (44f, 50.5f), (68f, 73.5f), (83f, 87.5f), (90f, 93.5f)];

    /// <summary>
    /// Sixteen windows for the sixteen paces of either variant in PlanFourLaps. AddTimes picks out
    /// the twelfth, (133, 142), by index 11, so a window inserted before it would move the
    /// tournament maximum to another one.
    /// </summary>
    private static readonly (float min, float max)[] s_fourLapTimes =
    [
        (0f, 1.2f), (4f, 7.5f), (12.5f, 15f), (23f, 27f), (33f, 35.5f), (44f, 50.5f), (68f, 73.5f), (83f, 87.5f),
        (90f, 93.5f), (104f, 107.5f), (112.5f, 120f), (133f, 142f), (147f, 155.5f), (174f, 180.5f), (198f, 203.5f), (203.5f, 217.5f),
    ];

    private IEnumerator<Wait?> DrawPlanWhenTeamIsReady()
    {
        while (team == null || team.Legs.Count == 0)
        {
            yield return null;
        }
        // No yield separates these three calls, so they finish in one resumption. SetTransitions
        // sets planned, which opens Update, and the hurdles are in the list before Update can look
        // for them.
        SetTransitions();
        TakeLaneHurdles();
        NameTheRunners();
    }

    /// <summary>Draws every leg's tap interval and pacing plan.</summary>
    public void SetTransitions()
    {
        var ev = root!.Event_;
        bool final = root.roundTpye == RoundType.Final;
        // Empty places are dropped and an athlete entered for two legs appears once, so the
        // changes to ContenderChance below are applied once per athlete.
        var athletes = loadout.loadout.OfType<AthleteData>().Distinct().ToList();

        // A final brings out a little more in everyone.
        if (final)
        {
            athletes.ForEach(a => a.ContenderChance += 0.2f);
        }

        // A tournament relay plans its weaker runners as if they were as strong as the team's mean.
        var remembered = new List<(AthleteData athlete, float cc)>();
        if (isTournament && ev.type == _EventType.Relay)
        {
            float sum = 0f;
            foreach (var a in loadout.loadout)
            {
                sum += a?.ContenderChance ?? 0f;
            }
            // The mean is over four places, and an empty one counts as 0. With chances of 0.6,
            // 0.7, 0.8 and 0.9 it is 0.75, so the first two are planned at 0.75 and the others
            // keep their own.
            aveContenger = sum * 0.25f;
            foreach (var a in athletes)
            {
                if (a.ContenderChance < aveContenger)
                {
                    remembered.Add((a, a.ContenderChance));
                    a.ContenderChance = aveContenger;
                }
            }
        }

        for (int i = 0; i < team!.Legs.Count && i < botTransitions.Length; i++)
        {
            var runner = team.Legs[i].athlete;
            // A leg without a runner gets no new plan. Its slot may stay null, which CurrentPlan
            // and evenOutRelayLegs both allow for.
            if (runner == null)
            {
                continue;
            }
            float cc = runner.data.ContenderChance;
            var plan = new BotTransitions { tapRate = GetTapRate(runner.isStaminaEvent, cc) };
            bool woman = runner.gender == Gender.Women;
            bool dataWoman = runner.data.gender == Gender.Women;
            switch (runner.discipline)
            {
                case Discipline._400m or Discipline._400mH or Discipline._4x400m:
                    PlanOneLap(plan, runner.discipline, cc, dataWoman);
                    break;
                case Discipline._800m or Discipline._2x2x400m or Discipline._4x800m:
                    PlanTwoLaps(plan, runner.discipline, cc, woman, dataWoman);
                    break;
                case Discipline._1500m:
                    PlanFourLaps(plan, cc, woman);
                    break;
                // Other disciplines keep empty lists: the leg has a tap interval but StepPace
                // finds no change to make.
                default:
                    break;
            }
            // One flag per pace, so that StepPace hands each over once. The final adjustment also
            // happens here: a planned 0.55 becomes 0.63 for a man, and 0.55 * 0.98 + 0.08 = 0.619
            // for a woman.
            for (int p = 0; p < plan.AccelBreakPace.Count; p++)
            {
                plan.transitioned.Add(false);
                if (dataWoman)
                {
                    plan.AccelBreakPace[p] *= 0.98f;
                }
                plan.AccelBreakPace[p] += 0.08f;
            }
            botTransitions[i] = plan;
        }

        // Runs after the loop because it compares the finished paces of all legs; tap intervals
        // stay individual.
        if (ev.type == _EventType.Relay && !isTournament)
        {
            evenOutRelayLegs();
        }
        if (final)
        {
            athletes.ForEach(a => a.ContenderChance -= 0.2f);
        }
        foreach (var (athlete, cc) in remembered)
        {
            athlete.ContenderChance = cc;
        }
        planned = true;
    }

    /// <summary>400 m, 400 m hurdles and 4x400 m legs: six pace changes over the lap.</summary>
    private void PlanOneLap(BotTransitions plan, Discipline discipline, float cc, bool dataWoman)
    {
        var r = Engine.Random;
        // The upper bound of a whole-number draw is excluded, so the variant is 1 or 2.
        int variant = r.Range(1, 3);
        var paces = plan.AccelBreakPace;
        if (isTournament)
        {
            // A stronger contender's draws start higher in each range while the top stays put.
            // With cc = 1, k is 0.333 and the first pace comes from about 0.517 to 0.551; with cc
            // = 0 it comes from the full 0.5 to 0.551.
            float k = cc * cc / 3f;
            float a = 0.551f - 0.5f;
            float b = 0.6f - 0.55f;
            float c = 0.58f - 0.55f;
            float e = 0.81f - 0.75f;
            paces.Add(r.Range(0.5f + a * k, 0.551f));
            paces.Add(r.Range(0.55f + b * k, 0.6f));
            paces.Add(variant == 1 ? 0.6f : r.Range(0.55f + b * k, 0.6f));
            paces.Add(variant == 1 ? r.Range(0.55f + b * k, 0.6f) : r.Range(0.55f + c * k, 0.58f));
            paces.Add(r.Range(0.75f + e * k, 0.81f));
            paces.Add(r.Range(0.75f + e * k, 0.81f));
        }
        else
        {
            paces.Add(variant == 1 ? r.Range(0.5f, 0.551f) : r.Range(0.55f, 0.6f));
            paces.Add(r.Range(0.5f, 0.551f));
            paces.Add(r.Range(0.5f, 0.58f));
            paces.Add(r.Range(0.55f, 0.701f));
            paces.Add(r.Range(0.75f, 0.851f));
            paces.Add(r.Range(0.75f, 0.851f));
        }
        AddTimes(plan.transitionTimes, s_oneLapTimes, cc);

        // Hurdlers get the flat lap's plan with every pace 0.05 lower.
        if (discipline == Discipline._400mH)
        {
            Add(paces, -0.05f);
        }
        if (dataWoman)
        {
            ShiftMiddleTimes(plan.transitionTimes);
        }
        // Draws of 95 to 99 pass, so about one individual plan in twenty is evened out. Relay legs
        // are left alone here.
        if (_Event.GetEventType(discipline) == _EventType.Individual && r.Range(0, 100) >= 95)
        {
            PaceAverager(paces);
        }
    }

    /// <summary>800 m, 2x2x400 m and 4x800 m legs: nine (a woman ten) pace changes.</summary>
    private void PlanTwoLaps(BotTransitions plan, Discipline discipline, float cc, bool woman, bool dataWoman)
    {
        var r = Engine.Random;
        int variant = r.Range(1, 3);
        var paces = plan.AccelBreakPace;
        // Both variants must give nine paces, and a tenth under the same woman test that adds the
        // tenth time below; otherwise the two lists would differ in length.
        if (variant == 1)
        {
            for (int i = 0; i < 6; i++)
            {
                paces.Add(r.Range(0.5f, 0.55f));
            }
            paces.Add(r.Range(0.6f, 0.701f));
            paces.Add(r.Range(0.75f, 0.851f));
            paces.Add(r.Range(0.75f, 0.851f));
            if (woman)
            {
                paces.Add(r.Range(0.75f, 0.851f));
            }
        }
        else
        {
            for (int i = 0; i < 7; i++)
            {
                paces.Add(r.Range(0.45f, 0.501f));
            }
            paces.Add(r.Range(0.75f, 0.851f));
            paces.Add(r.Range(0.75f, 0.851f));
            if (woman)
            {
                paces.Add(r.Range(0.7f, 0.801f));
            }
        }
        AddTimes(plan.transitionTimes, s_twoLapTimes, cc);
        if (woman)
        {
            // This moment is drawn at random even in a tournament, where the other nine follow
            // from cc.
            plan.transitionTimes.Add(r.Range(100f, 110.5f));
        }

        // Together with the 0.08 that SetTransitions adds, a man's drawn 0.5 ends at 0.46 over 800
        // m and at 0.49 in the 2x2x400 m.
        Add(paces, -0.12f);
        if (discipline == Discipline._2x2x400m)
        {
            Add(paces, 0.03f);
        }
        if (dataWoman)
        {
            ShiftMiddleTimes(plan.transitionTimes);
        }
    }

    /// <summary>1500 m: sixteen (a woman seventeen) pace changes.</summary>
    private void PlanFourLaps(BotTransitions plan, float cc, bool woman)
    {
        var r = Engine.Random;
        int variant = r.Range(1, 3);
        var paces = plan.AccelBreakPace;
        // The counts of each variant add up to sixteen, one pace per window of s_fourLapTimes;
        // keep that sum when changing a row.
        if (variant == 1)
        {
            Repeat(paces, 3, 0.6f, 0.701f);
            Repeat(paces, 2, 0.6f, 0.7f);
            Repeat(paces, 1, 0.6f, 0.601f);
            Repeat(paces, 1, 0.5f, 0.601f);
            Repeat(paces, 2, 0.4f, 0.501f);
            Repeat(paces, 1, 0.501f, 0.6f);
            Repeat(paces, 2, 0.4f, 0.6f);
            Repeat(paces, 4, 0.5f, 0.601f);
        }
        else
        {
            Repeat(paces, 1, 0.6f, 0.601f);
            Repeat(paces, 2, 0.5f, 0.6f);
            Repeat(paces, 4, 0.5f, 0.601f);
            Repeat(paces, 3, 0.5f, 0.6f);
            Repeat(paces, 4, 0.5f, 0.601f);
            Repeat(paces, 2, 0.6f, 0.701f);
        }
        if (woman)
        {
            Repeat(paces, 1, 0.5f, 0.601f);
        }
        // The two cuts total 0.3, so a man's drawn 0.6 becomes 0.3 here and 0.38 once
        // SetTransitions has added its 0.08.
        Add(paces, -0.2f);
        Add(paces, -0.1f);

        AddTimes(plan.transitionTimes, s_fourLapTimes, cc, twelfthMaxInTournament: 142.9f);
        if (woman)
        {
            plan.transitionTimes.Add(r.Range(200f, 210.5f));
        }
    }

    /// <summary>
    /// The moments of a plan: drawn in each window outside tournaments; in a tournament a stronger
    /// contender changes earlier in each window (the first window starts at 0.5 s there).
    /// </summary>
    private void AddTimes(List<float> times, (float min, float max)[] windows, float cc, float twelfthMaxInTournament = 0f)
    {
        for (int i = 0; i < windows.Length; i++)
        {
            var (min, max) = windows[i];
            if (isTournament)
            {
                if (i == 0)
                {
                    min = 0.5f;
                }
                if (i == 11 && twelfthMaxInTournament > 0f)
                {
                    max = twelfthMaxInTournament;
                }
                // Nothing is random here: equal chances give equal times. For the window 4 to 7.5
                // s, cc = 0.8 gives 4 + 0.2 * 3.5 = 4.7 s. A chance above 1, possible in a final,
                // lands before the window: 1.2 gives 3.3 s.
                times.Add(min + (1f - cc) * (max - min));
            }
            else
            {
                times.Add(Engine.Random.Range(min, max));
            }
        }
    }

    /// <summary>
    /// Each of the count paces is a separate draw, not one value repeated.
    /// </summary>
    private void Repeat(List<float> paces, int count, float min, float max)
    {
        for (int i = 0; i < count; i++)
        {
            paces.Add(Engine.Random.Range(min, max));
        }
    }

    private static void Add(List<float> values, float amount)
    {
        for (int i = 0; i < values.Count; i++)
        {
            values[i] += amount;
        }
    }

    /// <summary>Women hold their early pace a few seconds longer in the middle of the race.</summary>
    private static void ShiftMiddleTimes(List<float> times)
    {
        // Moves the third, fourth and fifth changes; with the shared windows they fall at 16.5 to
        // 19 s, 29 to 33 s and 41 to 43.5 s outside tournaments. Shorter lists stay as they are.
        if (times.Count > 4)
        {
            times[2] += 4f;
            times[3] += 6f;
            times[4] += 8f;
        }
    }

    /// <summary>An even plan: the first half of the changes at the mean pace, the rest half-way to the highest.</summary>
    public static void PaceAverager(List<float> paces)
    {
        int n = paces.Count;
        if (n == 0)
        {
            return;
        }
        float sum = 0f;
        float highest = 0f;
        foreach (var p in paces)
        {
            sum += p;
            if (p > highest)
            {
                highest = p;
            }
        }
        float mean = sum / n;
        for (int i = 0; i < n; i++)
        {
            // Whole-number division gives the smaller part to the first half: of nine paces, four
            // take the mean and five the higher value. Paces 0.5, 0.5, 0.5, 0.6, 0.8, 0.8 have a
            // mean of 0.617, so they become three of 0.617 and three of 0.708.
            paces[i] = i < n / 2 ? mean : (highest + mean) / 2f;
        }
    }

    /// <summary>
    /// Seconds between two taps for a leg. A bot at a higher difficulty taps a little faster, a
    /// 4x100 m bot slower (its runners also gain from the outgoing runner's taps), and a server's
    /// bots a little faster to make up for their missing frames.
    /// </summary>
    public float GetTapRate(bool isStaminaEvent, float cc)
    {
        // Stamina events start from a longer interval, so their runners tap more slowly. The
        // factors below apply to the drawn value in turn.
        var r = Engine.Random;
        float lo = isStaminaEvent ? 0.061f : 0.05f;
        float hi = isStaminaEvent ? 0.068f : 0.058f;
        float t;
        if (!isTournament)
        {
            t = r.Range(lo, hi);
        }
        else
        {
            float hiCut = isStaminaEvent && cc >= 9f ? hi - 0.0025f * cc : hi;
            t = r.Range(lo, lo + (1f - cc) * (hiCut - 0.0025f * cc - lo));
        }
        // The factor runs from 1.075 at difficulty 0 to 1.05 at difficulty 1, so a drawn 0.05 s
        // becomes 0.05375 s or 0.0525 s.
        t *= (1f - difficulty) * 0.025f + 1.05f;
        if (root != null && root.Event_.discipline == Discipline._4x100m)
        {
            t *= 1.3f;
        }
        if (root != null && root.isServer)
        {
            // Takes off between 0 and 0.007 s, 0.0035 s on average.
            t = t - 0.0035f - 0.0035f * r.Range(-1f, 1f);
        }
        return t;
    }

    /// <summary>
    /// A relay outside tournaments runs one shared plan: every leg but the fastest-planned one is
    /// lifted by the gap between that leg's mean pace and the mean of all, and then every leg takes
    /// the latest times and the highest pace at each position.
    /// </summary>
    public void evenOutRelayLegs()
    {
        // Slots without a plan are left out, so the indexes below count within this list and may
        // differ from leg numbers.
        var legs = botTransitions.Where(b => b != null).ToList();
        if (legs.Count == 0)
        {
            return;
        }
        float total = 0f;
        int count = 0;
        foreach (var leg in legs)
        {
            foreach (var p in leg.AccelBreakPace)
            {
                total += p;
                count++;
            }
        }
        averagePerc = count == 0 ? 0f : total / count;

        highestAverage = 0f;
        highestAverageIndex = 0;
        for (int i = 0; i < legs.Count; i++)
        {
            var paces = legs[i].AccelBreakPace;
            float mean = paces.Count == 0 ? 0f : paces.Sum() / paces.Count;
            // On a tie the later leg counts as the fastest.
            if (mean >= highestAverage)
            {
                highestAverage = mean;
                highestAverageIndex = i;
            }
        }

        // With equal numbers of paces and leg means of 0.60, 0.62, 0.64 and 0.70, the mean of all
        // is 0.64 and the gap 0.06. The first three rise to 0.66, 0.68 and 0.70, so the legs come
        // closer without becoming equal.
        percentageToAdd = highestAverage - averagePerc;
        for (int i = 0; i < legs.Count; i++)
        {
            if (i == highestAverageIndex)
            {
                continue;
            }
            var paces = legs[i].AccelBreakPace;
            for (int p = 0; p < paces.Count; p++)
            {
                paces[p] += percentageToAdd;
            }
        }

        // The first planned leg sets the length. If it has nine changes and a woman's leg ten, the
        // tenth is logged and dropped.
        int size = legs[0].transitionTimes.Count;
        var sharedTimes = new List<float>(new float[size]);
        var sharedPaces = new List<float>(new float[size]);
        foreach (var leg in legs)
        {
            for (int p = 0; p < leg.transitionTimes.Count; p++)
            {
                if (p >= sharedTimes.Count || p >= leg.AccelBreakPace.Count)
                {
                    Log.Error("Relay plan position " + p + " is missing in the shared lists; skipped");
                    continue;
                }
                // Each leg overwrites the time, so the last leg that has this position decides it,
                // whereas the pace kept is the highest of all legs.
                sharedTimes[p] = leg.transitionTimes[p];
                if (leg.AccelBreakPace[p] > sharedPaces[p])
                {
                    sharedPaces[p] = leg.AccelBreakPace[p];
                }
            }
        }
        // Each leg gets its own copy of the lists. Flags are not resized, which is why StepPace
        // stops at the shortest list.
        foreach (var leg in legs)
        {
            leg.transitionTimes = new List<float>(sharedTimes);
            leg.AccelBreakPace = new List<float>(sharedPaces);
        }
    }
}
