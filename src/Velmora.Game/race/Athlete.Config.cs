/*
 * Works out how fast, how enduring and how quick off the tap an athlete is for one race, starting
 * from InitializeAthlete. That call first puts the tunable numbers back to their baseline, then
 * builds a private copy of the attributes in fakeAttributes and raises it by items and recent
 * races. A discipline routine next turns those raised attributes into limits, tap increment and
 * energy capacities; several routines share a base and add an adjustment after it. Field events
 * get their own routine, and the round bonus comes last. Nearly every step adds to or multiplies
 * what earlier steps left in the same fields, so the order of calls is part of the balance.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Configuration of an athlete for the discipline it runs: limits, tap increment and energy
/// capacities from the discipline, gender, remote scale, attributes, items, recent races, who
/// controls it and the tournament round. This is where the race balance lives.
/// </summary>
public sealed partial class Athlete
{
    /// <summary>Share of speed kept over a hurdle.</summary>
    public float hurdleJumpSpeedPercentage = 1f;

    /// <summary>Stamina share per second spent by the first and second runs of a 2x2x400 m runner.</summary>
    public float _2x2x400m_Leg_1_Stamina_Percentage_PerSecond;
    /// <summary>
    /// Both shares are computed only for _2x2x400m; for another discipline they stay at the
    /// baseline value.
    /// </summary>
    public float _2x2x400m_Leg_2_Stamina_Percentage_PerSecond;

    /// <summary>Extra launch speed of a field event from the Force attribute.</summary>
    public float ForcePercentage;

    /// <summary>The stamina-event base has been applied to this configuration.</summary>
    public bool calledStaminaEventValueConfig;

    // What the athlete held before its first configuration; a later configuration starts again from
    // it, so configuring twice gives the same athlete as configuring once.
    private ConfigBaseline? _baseline;

    /// <summary>
    /// A number that a routine changes with += or *= needs a field here and a line in both halves
    /// of RestoreBaseline. Without them it would grow each time the athlete is configured again.
    /// </summary>
    private sealed class ConfigBaseline
    {
        public float MaxLimit;
        public float AccelBreak;
        public float plusAmount;
        public float MaxStamina;
        public float MaxLaticAcid;
        public float lacticEffectiveness;
        public float LacticUsagePercentage;
        public float hurdleJumpSpeedPercentage;
        public float ForcePercentage;
        public float leg1StaminaPercentage;
        public float leg2StaminaPercentage;
    }

    /// <summary>Configures the athlete for its discipline, gender, attributes, items and history.</summary>
    public void InitializeAthlete(AthleteData athleteData, Discipline discipline, Gender gender, int myLeg)
    {
        ArgumentNullException.ThrowIfNull(athleteData);
        // Has to come before the routines, because many of them add to plusAmount, MaxLaticAcid
        // and the limits instead of assigning them.
        RestoreBaseline();
        leg = myLeg;
        data = athleteData;
        this.discipline = discipline;
        this.gender = gender;
        // Both flags are read further down: FieldEvent selects FieldEventConfig and isStaminaEvent
        // picks the size of the round bonus.
        isStaminaEvent = _Event.CheckIfStaminaEvent(discipline);
        FieldEvent = _Event.CheckIfFieldEvent(discipline);

        // Items and history raise this copy, so the athlete's stored attributes keep their own
        // values. Missing attributes are replaced by a default set instead of failing.
        fakeAttributes = CopyAttributes(athleteData.attributes ?? new Attributes());
        // Items go before the history bonus, so a percentage stat is taken from the attribute
        // without the points that recent races add.
        ApplyItemStats(athleteData.Inventory);
        if (TestingHistory())
        {
            // Replaces the copied history with a full one made up of this discipline alone. It
            // must be in place before ApplyHistoryBonus and before the routines that count races
            // with N.
            var history = new List<EventHistoryRecord>(Attributes.MaxEventHistory);
            for (int i = 0; i < Attributes.MaxEventHistory; i++)
            {
                history.Add(new EventHistoryRecord { Discipline = discipline, gender = gender });
            }
            fakeAttributes.EventHistory = history;
        }
        ApplyHistoryBonus();

        // The shared base routine runs first in each case because it assigns MaxLimit and
        // AccelBreak outright; an adjustment made earlier would be overwritten. A discipline
        // without a case keeps its baseline numbers unless it is a field event.
        switch (discipline)
        {
            case Discipline._100m:
            case Discipline._200m:
            case Discipline._4x200m:
            case Discipline._60m:
                ShortSprintsConfig();
                break;
            case Discipline._4x100m:
                ShortSprintsConfig();
                _4x100mAdjustment();
                break;
            case Discipline._110mH:
            case Discipline._100mH:
                SprintHurdlesConfig();
                break;
            case Discipline._400m:
                _400mConfig();
                break;
            case Discipline._400mH:
                _400mConfig();
                _400mHAdjustment();
                break;
            case Discipline._4x400m:
                _400mConfig();
                _4x400mAdjustment();
                break;
            case Discipline._800m:
            case Discipline._4x800m:
                _800mConfig();
                break;
            case Discipline._2x2x400m:
                _800mConfig();
                // Grows in a straight line with stamina: Sta 100 gives 100 / 200 * 0.3 + 0.05 =
                // 0.2, and Sta 200 gives 0.35.
                _2x2x400m_Leg_1_Stamina_Percentage_PerSecond = Sta / 200f * 0.3f + 0.05f;
                _2x2x400m_Leg_2_Stamina_Percentage_PerSecond = Sta / 200f * 0.3f + 0.05f;
                break;
            case Discipline._1500m:
                _800mConfig();
                // On top of the 800 m setup a player ends 0.4 lower on both limits, while the
                // others get 0.2 back and end 0.2 lower.
                BothLimits(-0.4f);
                if (!isPlayer)
                {
                    BothLimits(0.2f);
                }
                break;
        }
        if (FieldEvent)
        {
            FieldEventConfig();
        }

        // The floor is applied before the round bonus multiplies plusAmount, so a final still
        // lifts an athlete who was raised to 1, to 1.015 or 1.0175.
        if (plusAmount < 1f)
        {
            plusAmount = 1f;
        }
        // Filled only now, when the routines have finished changing MaxStamina; the round bonus
        // does not touch it.
        Stamina = MaxStamina;
        // Takes the limit as it stands before the round bonus, which then raises MaxLimit and
        // AccelBreak but not this value.
        Pace = MaxLimit;
        ApplyRoundBonus();
    }

    // ---- the race copy ----

    private int Spd => fakeAttributes.Speed;

    /// <summary>
    /// These shorthands read fakeAttributes at the moment of use, so the routines see values with
    /// items and history included. They are whole numbers, which is why the formulas divide by 100f
    /// or 200f: an integer division would drop the fraction.
    /// </summary>
    private int Sta => fakeAttributes.Stamina;

    private int Acc => fakeAttributes.Acceleration;

    private int For => fakeAttributes.Force;

    private bool IsMan => gender == Gender.Men;

    /// <summary>The remote scale of this athlete's gender for the 100 m, 400 m or 800 m family.</summary>
    private float Scale(float men, float women) => IsMan ? men : women;

    /// <summary>
    /// Counts the races of exactly this discipline in the copied history by walking the whole list.
    /// Related disciplines are not merged here; callers add up the counts they want to treat as one
    /// family.
    /// </summary>
    private int N(Discipline d)
    {
        int n = 0;
        foreach (var record in fakeAttributes.EventHistory)
        {
            if (record.Discipline == d)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Shifts the top limit and AccelBreak together, so the distance between them stays the same.
    /// </summary>
    private void BothLimits(float amount)
    {
        MaxLimit += amount;
        AccelBreak += amount;
    }

    /// <summary>
    /// The history list is copied too, and a missing one becomes an empty list, so N and
    /// ApplyHistoryBonus can loop over it without a null check.
    /// </summary>
    private static Attributes CopyAttributes(Attributes a) => new()
    {
        Level = a.Level,
        Speed = a.Speed,
        Stamina = a.Stamina,
        Acceleration = a.Acceleration,
        Strength = a.Strength,
        Force = a.Force,
        Jump = a.Jump,
        Upgrades = a.Upgrades,
        Energy = a.Energy,
        Fitness = a.Fitness,
        EventHistory = a.EventHistory != null ? new List<EventHistoryRecord>(a.EventHistory) : new List<EventHistoryRecord>(),
    };

    // Filled histories for trying the balance out; the game manager's switch, reached through the
    // race root until the game manager is part of the race scene's world.
    private bool TestingHistory() => (root != null && root.testingHistory) || (GameManager.Instance?.testing ?? false);

    private void RestoreBaseline()
    {
        // The first configuration only records the current values and leaves them as they are;
        // later ones skip this block and write the recorded values back.
        if (_baseline == null)
        {
            _baseline = new ConfigBaseline
            {
                MaxLimit = MaxLimit,
                AccelBreak = AccelBreak,
                plusAmount = plusAmount,
                MaxStamina = MaxStamina,
                MaxLaticAcid = MaxLaticAcid,
                lacticEffectiveness = lacticEffectiveness,
                LacticUsagePercentage = LacticUsagePercentage,
                hurdleJumpSpeedPercentage = hurdleJumpSpeedPercentage,
                ForcePercentage = ForcePercentage,
                leg1StaminaPercentage = _2x2x400m_Leg_1_Stamina_Percentage_PerSecond,
                leg2StaminaPercentage = _2x2x400m_Leg_2_Stamina_Percentage_PerSecond,
            };
            return;
        }
        var b = _baseline;
        MaxLimit = b.MaxLimit;
        AccelBreak = b.AccelBreak;
        plusAmount = b.plusAmount;
        MaxStamina = b.MaxStamina;
        MaxLaticAcid = b.MaxLaticAcid;
        lacticEffectiveness = b.lacticEffectiveness;
        LacticUsagePercentage = b.LacticUsagePercentage;
        hurdleJumpSpeedPercentage = b.hurdleJumpSpeedPercentage;
        ForcePercentage = b.ForcePercentage;
        _2x2x400m_Leg_1_Stamina_Percentage_PerSecond = b.leg1StaminaPercentage;
        _2x2x400m_Leg_2_Stamina_Percentage_PerSecond = b.leg2StaminaPercentage;
        // Needed because staminaEventValueConfig returns at once while this is set; a second
        // configuration would otherwise lose the whole stamina base.
        calledStaminaEventValueConfig = false;
    }

    // ---- items and history ----

    private void ApplyItemStats(List<InventoryItem>? inventory)
    {
        if (inventory == null)
        {
            return;
        }
        // Worked on a scratch copy so a bad stat drops the whole item, not half of it.
        Span<int> a = stackalloc int[6];
        // Items stack in list order, since each starts from what the previous one left. With Speed
        // 50, an item of +10 followed by one of 10 percent gives 60 and then 66; the other way
        // round gives 55 and then 65.
        foreach (var item in inventory)
        {
            try
            {
                // Race stats are carried by shoes: with no shoe in the catalogue no item counts.
                if (item == null || AllItems.Instance?.FindFirstAthleteGear(GearType.Shoes) == null)
                {
                    continue;
                }
                var values = item.stats?.values;
                if (values == null)
                {
                    continue;
                }
                a[0] = fakeAttributes.Speed;
                a[1] = fakeAttributes.Stamina;
                a[2] = fakeAttributes.Acceleration;
                a[3] = fakeAttributes.Strength;
                a[4] = fakeAttributes.Force;
                a[5] = fakeAttributes.Jump;
                // Only the first three stats of an item are looked at. A later stat on the same
                // attribute works on the value already changed by an earlier one.
                for (int i = 0; i < values.Count && i < 3; i++)
                {
                    var stat = values[i];
                    int k = (int)stat.attributeType;
                    // Tested before the attribute number is checked, so an empty stat slot is
                    // passed over whatever attribute it names and does not cost the item its other
                    // stats.
                    if (stat.statsType == StatsType.none)
                    {
                        continue;
                    }
                    // The attribute's number is used directly as the scratch slot, so the enum
                    // values have to follow the order in which the slots are filled above and
                    // written back below.
                    if (k < 0 || k >= a.Length)
                    {
                        throw new InvalidDataException($"Item stat names attribute {k}, which does not exist.");
                    }
                    // Casting to int cuts towards zero: 10 percent of 55 is 5.5 and adds 5. An
                    // unknown kind throws and drops the item just as a bad attribute does.
                    a[k] += stat.statsType switch
                    {
                        StatsType.value => (int)stat.value,
                        StatsType.percentage => (int)(a[k] * stat.value / 100f),
                        _ => throw new InvalidDataException($"Item stat of kind {(int)stat.statsType}, which does not exist."),
                    };
                }
                // Reached only when every stat examined was accepted; an exception jumps past
                // these lines and leaves the attributes as they were before the item.
                fakeAttributes.Speed = a[0];
                fakeAttributes.Stamina = a[1];
                fakeAttributes.Acceleration = a[2];
                fakeAttributes.Strength = a[3];
                fakeAttributes.Force = a[4];
                fakeAttributes.Jump = a[5];
            }
            catch (Exception ex)
            {
                // The error stays with this item, and the loop goes on to the next one.
                Log.Error(ex, $"Item stats of {item?.itemName} skipped");
            }
        }
    }

    /// <summary>Recent races add speed, acceleration or stamina by the kind of race they were.</summary>
    private void ApplyHistoryBonus()
    {
        // Summed in tenths so that a sum landing on a half rounds exactly as it reads.
        int speed = 0, acceleration = 0, stamina = 0;
        // Each race in a listed case shares out 10 tenths, that is one point, between two
        // attributes. A discipline without a case adds nothing.
        foreach (var record in fakeAttributes.EventHistory)
        {
            switch (record.Discipline)
            {
                case Discipline._100m:
                case Discipline._4x100m:
                    speed += 5;
                    acceleration += 5;
                    break;
                case Discipline._200m:
                case Discipline._4x200m:
                    speed += 6;
                    acceleration += 4;
                    break;
                case Discipline._110mH:
                case Discipline._100mH:
                    speed += 3;
                    acceleration += 7;
                    break;
                case Discipline._60m:
                    speed += 1;
                    acceleration += 9;
                    break;
                case Discipline._400m:
                case Discipline._4x400m:
                    speed += 5;
                    stamina += 5;
                    break;
                case Discipline._400mH:
                case Discipline._800m:
                case Discipline._4x800m:
                    speed += 3;
                    stamina += 7;
                    break;
                case Discipline._1500m:
                    speed += 1;
                    stamina += 9;
                    break;
            }
        }
        // Five _100m races sum to 25 tenths of speed, and 25 / 50 = 0.5 rounds up to 1 point; four
        // races give 0.4 and no point.
        fakeAttributes.Speed += HistoryPoints(speed);
        fakeAttributes.Acceleration += HistoryPoints(acceleration);
        fakeAttributes.Stamina += HistoryPoints(stamina);
    }

    // A fifth of the sum (given in tenths), to the nearest whole number, halves away from zero.
    private static int HistoryPoints(int tenths) => (int)Math.Round(tenths / 50.0, MidpointRounding.AwayFromZero);

    // ---- discipline routines ----

    private void ShortSprintsConfig()
    {
        float s = Scale(GameConfig._100m_Men_Scale, GameConfig._100m_Women_Scale);
        if (IsMan)
        {
            MaxLimit = s * 10f - 0.9f;
            AccelBreak = s * 6f - 0.7f;
        }
        else
        {
            MaxLimit = s * 9f - 0.95f;
            AccelBreak = s * 5f - 0.75f;
        }
        // For a man with scale 1, Spd 100 and Acc 100, MaxLimit goes from 9.1 to 10.28. In the
        // _100m without history, the 0.05 and 0.2 below bring it to 10.53, or 10.43 for a player.
        MaxLimit += Spd / 100f * 0.65f + Acc / 100f * 0.53f;
        AccelBreak += Acc / 100f * 0.3f + Spd / 100f * 0.2f;
        plusAmount += Acc / 100f * 0.55f + Spd / 100f * 0.505f;

        if (discipline == Discipline._200m || discipline == Discipline._4x200m)
        {
            // The 200 m distances also get energy figures. With Sta 100, MaxStamina is 520 and
            // MaxLaticAcid gains 281.25 + 900 over its baseline, while LacticUsagePercentage falls
            // from 0.3 at Sta 0 to 0.225 at Sta 200.
            MaxStamina = 2f * Sta + 320f;
            MaxLaticAcid += Sta * 1.125f * 2.5f + 900f;
            LacticUsagePercentage = 0.3f - Sta / 200f * 0.075f;
            // Rises with the square of speed, from 1.8 at Spd 0 to 2.0 at Spd 200.
            lacticEffectiveness = (float)Spd * Spd / 40000f * 0.2f + 1.8f;
            MaxLimit += 0.3f;
            AccelBreak += 1.8f;
            if (gender != Gender.Women)
            {
                BothLimits(0.5f);
            }
            if (isPlayer)
            {
                BothLimits(-0.05f);
                plusAmount += 0.01f + Acc / 100f * 0.03f;
            }
            else
            {
                plusAmount += Acc / 100f * 0.08f;
            }
            BothLimits(0.45f);
        }
        else
        {
            BothLimits(0.05f);
        }

        // The _100m and _4x100m races lift both numbers, _200m races only MaxLimit and _60m races
        // only AccelBreak. Twenty _200m races add 20 / 100 * 0.1 = 0.02.
        int n100 = N(Discipline._100m) + N(Discipline._4x100m);
        MaxLimit += n100 / 100f * 0.05f + N(Discipline._200m) / 100f * 0.1f;
        AccelBreak += n100 / 100f * 0.05f + N(Discipline._60m) / 100f * 0.1f;

        if (isPlayer)
        {
            BothLimits(-0.1f);
        }
        BothLimits(0.2f);
    }

    private void _4x100mAdjustment()
    {
        if (!isPlayer)
        {
            // Multiplies everything gathered so far, baseline included, so it has to follow
            // ShortSprintsConfig.
            plusAmount *= 1.3f;
            BothLimits(0.15f);
        }
        if (!IsMan)
        {
            BothLimits(-0.25f);
        }
    }

    private void SprintHurdlesConfig()
    {
        float s = Scale(GameConfig._100m_Men_Scale, GameConfig._100m_Women_Scale);
        if (IsMan)
        {
            MaxLimit = s * 10.05f - 0.9f;
            AccelBreak = s * 6.05f - 0.8f;
        }
        else
        {
            MaxLimit = s * 9.45f - 0.85f;
            AccelBreak = s * 5.45f - 0.75f;
        }
        MaxLimit += Spd / 100f * 0.6f + Acc / 100f * 0.5f;
        AccelBreak += Acc / 100f * 0.3f + Spd / 100f * 0.2f;
        plusAmount += Acc / 100f * 0.9f + Spd / 100f * 0.8f;
        // Spd 100 keeps 0.99 of the speed over a hurdle and Spd 200 keeps 0.995. The clamp matters
        // above Spd 300, where the formula would pass 1 and a hurdle would add speed.
        hurdleJumpSpeedPercentage = MathUtil.Clamp(Spd / 200f * 0.01f + 0.985f, 0f, 1f);
        if (!isPlayer)
        {
            // Athletes not run by a player ignore the speed formula and keep a fixed share, with
            // 0.15 on both limits beside it.
            hurdleJumpSpeedPercentage = 0.95f;
            BothLimits(0.15f);
        }
        BothLimits(-1.4f);
    }

    /// <summary>The common base of the stamina events; applied once per configuration.</summary>
    public void staminaEventValueConfig(float mininumMaxStamina_is, float lacticPerc, float staminaMultiplier)
    {
        // A second run would double MaxLaticAcid again and add the limits twice, so later calls do
        // nothing until RestoreBaseline clears the flag.
        if (calledStaminaEventValueConfig)
        {
            return;
        }
        calledStaminaEventValueConfig = true;
        // Negative attributes would take fractional powers of negatives; they count as 0 here.
        float sta = MathF.Max(0, Sta);
        float spd = MathF.Max(0, Spd);
        // The divisor is about 200 to the power 0.35, so the bracket reaches 1 at Sta 200. The 400
        // m call then gives 2.5 * 200 + 100 = 600, and Sta 0 gives just the minimum of 100. Early
        // stamina points count for more than late ones.
        MaxStamina = staminaMultiplier * 200f * (MathF.Pow(sta, 0.35f) / 6.387935f) + mininumMaxStamina_is;
        float lp = gender == Gender.Women ? lacticPerc / 2f : lacticPerc;
        // The baseline is doubled along with the stamina part. With lacticPerc 2 and Sta 100 a man
        // gains 2 * 100 * 1.125 * 2 = 450 beyond twice the baseline, a woman half of that.
        MaxLaticAcid = (MaxLaticAcid + lp * Sta * 1.125f) * 2f;
        lacticEffectiveness = 1.185f;
        // Speed pays off increasingly: Spd 100 gives 1, which is 0.6 on MaxLimit, while Spd 200
        // gives about 2.83, or 1.7.
        float spdPow = MathF.Pow(spd, 1.5f) / 1000f;
        MaxLimit += spdPow * 0.6f + Sta / 100f * 0.12f + Acc / 100f * 0.1f;
        AccelBreak += spdPow * 0.5f + Sta / 100f * 0.12f + Acc / 100f * 0.1f;
        plusAmount += Acc / 170f + Spd / 100f * 0.4f + Sta / 100f * 0.1f;
        if (!isPlayer)
        {
            BothLimits(0.54f);
            // Scales the baseline and the additions above; what the calling routine adds to
            // plusAmount afterwards is not scaled.
            plusAmount *= 1.2f;
        }
        BothLimits(-0.1f);
    }

    private void _400mConfig()
    {
        float s = Scale(GameConfig._400m_Men_Scale, GameConfig._400m_Women_Scale);
        // Both limits are assigned before the shared stamina base, which only adds to them.
        MaxLimit = s * (IsMan ? 10.45f : 9.4f);
        AccelBreak = s * (IsMan ? 6.45f : 5.4f);
        staminaEventValueConfig(100f, 2f, 2.5f);
        plusAmount += Spd / 100f * 0.05f + Sta / 100f * 0.05f;

        int a = N(Discipline._400m) + N(Discipline._400mH) + N(Discipline._4x400m);
        BothLimits(a / 100f * 0.025f);
        MaxStamina += a / 100f * 7.5f;
        MaxLaticAcid += a / 100f * 7.5f;

        // Longer races build energy here and leave the limits alone: twenty of them add 6 to both
        // MaxStamina and MaxLaticAcid, against 1.5 for twenty of the 400 m family.
        int b = N(Discipline._800m) + N(Discipline._4x800m) + N(Discipline._2x2x400m);
        MaxStamina += b / 100f * 30f;
        MaxLaticAcid += b / 100f * 30f;

        int n200 = N(Discipline._200m);
        BothLimits(n200 / 100f * 0.05f);
        plusAmount += n200 / 100f * 0.02f;

        // Adds up to a tenth at Sta 200, and 2.5 percent at Sta 100. It follows the history
        // additions so that they are scaled as well.
        MaxLaticAcid += MaxLaticAcid * 0.1f * ((float)Sta * Sta) / 40000f;
        if (!isPlayer)
        {
            BothLimits(0.275f);
        }
        BothLimits(-0.65f);
    }

    private void _400mHAdjustment()
    {
        float x = Sta / 200f;
        // The cube keeps the gain small until stamina is high: Sta 100 gives 0.9375 and Sta 200
        // gives 0.955.
        hurdleJumpSpeedPercentage = 0.935f + 0.02f * x * x * x;
        if (!isPlayer)
        {
            // Takes 0.1 off both limits at Sta 100, so for these athletes high stamina costs some
            // speed over the hurdles.
            BothLimits(-(Sta / 100f * 0.1f));
        }
        BothLimits(Spd / 100f * 0.1f + 0.15f);
    }

    private void _4x400mAdjustment()
    {
        if (!isPlayer)
        {
            BothLimits(0.05f);
        }
        // Together with the step above, a man not run by a player gains 0.1 and a woman 0.2.
        BothLimits(IsMan ? 0.05f : 0.15f);
    }

    private void _800mConfig()
    {
        float s = Scale(GameConfig._800m_Men_Scale, GameConfig._800m_Women_Scale);
        MaxLimit = s * (IsMan ? 10.2f : 9.2f);
        AccelBreak = s * (IsMan ? 6.2f : 5.2f);
        staminaEventValueConfig(100f, 2f, 2.6f);
        if (isPlayer)
        {
            // Added after the shared base has assigned MaxStamina, which would otherwise overwrite
            // it.
            MaxStamina += 75f;
        }
        BothLimits(-0.8f);

        // A _1500m race counts in both families below and again on its own. Twenty of them add 1.5
        // + 6 + 9 = 16.5 to MaxStamina and 0.0075 + 0.015 = 0.0225 to both limits.
        int n1500 = N(Discipline._1500m);
        int a = N(Discipline._400m) + N(Discipline._400mH) + N(Discipline._4x400m) + n1500;
        BothLimits(a / 100f * 0.0375f);
        MaxStamina += a / 100f * 7.5f;
        MaxLaticAcid += a / 100f * 7.5f;

        int b = N(Discipline._800m) + N(Discipline._4x800m) + N(Discipline._2x2x400m) + n1500;
        BothLimits(b / 100f * 0.075f);
        MaxStamina += b / 100f * 30f;
        MaxLaticAcid += b / 100f * 30f;

        MaxStamina += n1500 / 100f * 45f;
        MaxLaticAcid += n1500 / 100f * 45f;

        int n200 = N(Discipline._200m);
        // Six times the weight that the same races carry in the 400 m setup: twenty add 0.06 here
        // against 0.01 there.
        BothLimits(n200 / 100f * 0.3f);
        plusAmount += n200 / 100f * 0.02f;
    }

    private void FieldEventConfig()
    {
        float s = Scale(GameConfig._100m_Men_Scale, GameConfig._100m_Women_Scale);
        if (IsMan)
        {
            MaxLimit = s * 11f;
            AccelBreak = s * 7f - 0.6f;
        }
        else
        {
            MaxLimit = s * 10f;
            AccelBreak = s * 6f - 0.6f;
        }
        MaxLimit -= 0.9f;
        // A man with scale 1, Spd 100 and Acc 100 reaches 11 - 0.9 + 0.7 + 0.4 = 11.2. Who
        // controls the athlete makes no difference in this routine.
        MaxLimit += Spd / 100f * 0.7f + Acc / 100f * 0.4f;
        AccelBreak += Acc / 100f * 0.3f + Spd / 100f * 0.1f;
        plusAmount += Acc / 100f * 0.6f + Spd / 100f * 0.5f;
        Laps = 1;
        // In proportion to Force: 100 gives 0.1 and 200 gives 0.2.
        ForcePercentage = For / 200f * 0.2f;
    }

    /// <summary>Tournament finals and semi-finals lift everyone a little; heats change nothing.</summary>
    private void ApplyRoundBonus()
    {
        // An athlete without a race root is treated as running a heat and gets no bonus.
        var round = root?.roundTpye ?? RoundType.Heat;
        switch (round)
        {
            case RoundType.Final:
                BothLimits(isStaminaEvent ? 0.085f : 0.07f);
                plusAmount *= isStaminaEvent ? 1.0175f : 1.015f;
                break;
            case RoundType.SemiFinal:
                BothLimits(isStaminaEvent ? 0.075f : 0.025f);
                plusAmount *= 1.01f;
                break;
        }
    }
}
