
namespace Velmora.Game;

/// <summary>
/// The base ranges of generated marks: per discipline and gender, the best end by round, the worst
/// end, and how much each end moves per unit of (1 − difficulty). Times are in seconds. For the
/// long jump the "best" end is the longer jump and the difficulty terms are negative, so the same
/// formulas that make a stronger runner faster make a stronger jumper jump further.
/// </summary>
internal static class ResultGeneratorRanges
{
    /// <summary>Any gender: the row serves every event of its discipline.</summary>
    private const Gender Any = Gender.none;

    private static readonly Row[] Rows =
    [
        // The championship rows.
        new(Discipline._100m, Gender.Men, 10.08f, 9.9f, 9.8f, 11.1f, 3f, 3f),
        new(Discipline._100m, Gender.Women, 11.08f, 10.9f, 10.8f, 12.1f, 3f, 3f),
        new(Discipline._200m, Gender.Men, 20.23f, 20.0f, 19.85f, 20.6f, 4.2f, 4.2f),
        new(Discipline._200m, Gender.Women, 22.23f, 22.0f, 21.85f, 23.35f, 4.2f, 4.2f),
        new(Discipline._400m, Gender.Men, 45.15f, 44.35f, 44.1f, 46.5f, 4f, 5f),
        new(Discipline._400m, Gender.Women, 50.7f, 50.3f, 50.15f, 57.2f, 54.2f, 53.2f, 4f, 5f),
        new(Discipline._400mH, Gender.Men, 48.35f, 47.85f, 47.2f, 60f, 4f, 5f),
        new(Discipline._400mH, Gender.Women, 53.35f, 53.0f, 53.0f, 65.2f, 4f, 5f),
        new(Discipline._110mH, Any, 13.3f, 13.2f, 13.1f, 14.2f, 0f, 0f),
        new(Discipline._100mH, Any, 12.85f, 12.65f, 12.3f, 13.5f, 2f, 3f),
        new(Discipline._800m, Gender.Men, 103f, 103f, 100f, 110f, 13f, 15f),
        new(Discipline._800m, Gender.Women, 120f, 119f, 117f, 127f, 13f, 15f),
        new(Discipline._4x100m, Gender.Men, 38.4f, 37.7f, 37.2f, 39.9f, 6f, 6f),
        new(Discipline._4x100m, Gender.Women, 42.2f, 41.7f, 40.9f, 44.5f, 6f, 6f),
        new(Discipline._4x400m, Gender.Men, 182f, 181f, 179f, 191f, 16f, 20f),
        new(Discipline._4x400m, Gender.Women, 202f, 201f, 198.5f, 211f, 16f, 20f),

        // A 4x200 m relay is 800 m of sprinting: about 1:20 for men and 1:29 for women, not the
        // near three minutes of a 4x400 m that it once had. Same difficulty terms as before.
        new(Discipline._4x200m, Gender.Men, 80.5f, 79.6f, 78.9f, 84.5f, 8.8f, 8.8f),
        new(Discipline._4x200m, Gender.Women, 89.5f, 88.6f, 87.8f, 93.5f, 8.8f, 8.8f),

        // Our own rows, so that every event the game can run can also be settled without racing.
        new(Discipline._4x100m, Gender.Mixed, 40.3f, 39.7f, 39.05f, 42.2f, 6f, 6f),
        new(Discipline._4x400m, Gender.Mixed, 192f, 191f, 188.75f, 201f, 16f, 20f),
        new(Discipline._4x200m, Gender.Mixed, 85f, 84.1f, 83.35f, 89f, 8.8f, 8.8f),
        new(Discipline._2x2x400m, Any, 196f, 194.5f, 192.5f, 206f, 16f, 20f),
        new(Discipline._4x800m, Gender.Men, 430f, 428f, 424f, 450f, 52f, 60f),
        new(Discipline._4x800m, Gender.Women, 490f, 488f, 484f, 515f, 52f, 60f),
        new(Discipline._4x800m, Gender.Mixed, 460f, 458f, 454f, 482f, 52f, 60f),
        new(Discipline._Medley_relay_1, Gender.Men, 194f, 193f, 191f, 203f, 16f, 20f),
        new(Discipline._Medley_relay_1, Gender.Women, 215f, 214f, 212f, 225f, 16f, 20f),
        new(Discipline._Medley_relay_1, Gender.Mixed, 204f, 203f, 201f, 214f, 16f, 20f),
        new(Discipline._60m, Gender.Men, 6.55f, 6.5f, 6.45f, 7.0f, 2f, 2f),
        new(Discipline._60m, Gender.Women, 7.1f, 7.05f, 7.0f, 7.6f, 2f, 2f),
        new(Discipline._1500m, Gender.Men, 213f, 212f, 210f, 228f, 27f, 32f),
        new(Discipline._1500m, Gender.Women, 238f, 237f, 235f, 255f, 27f, 32f),
        new(Discipline._5000m, Gender.Men, 780f, 778f, 775f, 820f, 90f, 105f),
        new(Discipline._5000m, Gender.Women, 870f, 868f, 865f, 915f, 90f, 105f),
        new(Discipline._10000m, Gender.Men, 1610f, 1605f, 1600f, 1700f, 180f, 210f),
        new(Discipline._10000m, Gender.Women, 1800f, 1795f, 1790f, 1900f, 180f, 210f),
        new(Discipline._3000mSteepleChase, Gender.Men, 490f, 488f, 485f, 520f, 55f, 65f),
        new(Discipline._3000mSteepleChase, Gender.Women, 545f, 543f, 540f, 580f, 55f, 65f),
        new(Discipline._10000mSteepleChase, Gender.Men, 1720f, 1715f, 1710f, 1830f, 190f, 220f),
        new(Discipline._10000mSteepleChase, Gender.Women, 1920f, 1915f, 1910f, 2040f, 190f, 220f),
        new(Discipline.LongJump, Gender.Men, 8.05f, 8.15f, 8.3f, 7.5f, -0.5f, -0.6f),
        new(Discipline.LongJump, Gender.Women, 6.6f, 6.7f, 6.85f, 6.1f, -0.5f, -0.6f),
    ];

    /// <summary>
    /// The row of an event: the row of its gender; for a mixed event without a mixed row, and for
    /// any gender but men, the women's row (the game treats every gender but men like women).
    /// Null when the discipline has no row (the second medley relay, the throws and vertical jumps).
    /// </summary>
    public static Row? Find(Discipline discipline, Gender gender)
    {
        Row? women = null;
        Row? any = null;
        foreach (var row in Rows)
        {
            if (row.discipline != discipline)
            {
                continue;
            }
            if (row.gender == gender)
            {
                return row;
            }
            if (row.gender == Any)
            {
                any = row;
            }
            else if (row.gender == Gender.Women)
            {
                women = row;
            }
        }
        return any ?? (gender == Gender.Men ? null : women);
    }

    internal sealed class Row
    {
        public readonly Discipline discipline;
        public readonly Gender gender;
        public readonly float minHeat;
        public readonly float minSemiFinal;
        public readonly float minFinal;
        public readonly float maxHeat;
        public readonly float maxSemiFinal;
        public readonly float maxFinal;
        public readonly float minPerDifficulty;
        public readonly float maxPerDifficulty;

        public Row(Discipline discipline, Gender gender, float minHeat, float minSemiFinal, float minFinal, float max, float minPerDifficulty, float maxPerDifficulty)
            : this(discipline, gender, minHeat, minSemiFinal, minFinal, max, max, max, minPerDifficulty, maxPerDifficulty)
        {
        }

        public Row(Discipline discipline, Gender gender, float minHeat, float minSemiFinal, float minFinal, float maxHeat, float maxSemiFinal, float maxFinal, float minPerDifficulty, float maxPerDifficulty)
        {
            this.discipline = discipline;
            this.gender = gender;
            this.minHeat = minHeat;
            this.minSemiFinal = minSemiFinal;
            this.minFinal = minFinal;
            this.maxHeat = maxHeat;
            this.maxSemiFinal = maxSemiFinal;
            this.maxFinal = maxFinal;
            this.minPerDifficulty = minPerDifficulty;
            this.maxPerDifficulty = maxPerDifficulty;
        }

        /// <summary>The best end of a round; a quarter-final takes the heat's.</summary>
        public float Min(RoundType round) => round switch
        {
            RoundType.SemiFinal => minSemiFinal,
            RoundType.Final => minFinal,
            _ => minHeat,
        };

        public float Max(RoundType round) => round switch
        {
            RoundType.SemiFinal => maxSemiFinal,
            RoundType.Final => maxFinal,
            _ => maxHeat,
        };
    }
}
