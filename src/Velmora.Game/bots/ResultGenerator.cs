using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Plausible marks for contenders that are not raced (a skipped or abandoned tournament heat), and
/// the inverse: the contender strength that a past mark stands for. A higher strength and a higher
/// difficulty both give better marks. <see cref="min"/> and <see cref="max"/> keep the range of the
/// last <see cref="Generate"/> call of the running engine.
/// </summary>
public static class ResultGenerator
{
    /// <summary>The lower end of the last call's range (for jumps: the longer end).</summary>
    public static float min
    {
        get => State.min;
        set => State.min = value;
    }

    /// <summary>The upper end of the last call's range (for jumps: the shorter end).</summary>
    public static float max
    {
        get => State.max;
        set => State.max = value;
    }

    /// <summary>
    /// A generated mark for a contender of strength <paramref name="ContenderChance"/>: a time in
    /// seconds, or a distance in metres for a field event. Draws, in order: the start bonus, the
    /// branch for strong contenders, the mark.
    /// </summary>
    public static float Generate(Discipline discipline, Gender gender, float ContenderChance, RoundType roundType, float difficulty)
    {
        var random = GameEngine.Require.Random;
        float c = ContenderChance;
        min = 0f;
        max = 0f;
        float x = 1f - difficulty;
        var row = ResultGeneratorRanges.Find(discipline, gender);
        if (row != null)
        {
            min = row.Min(roundType) + row.minPerDifficulty * x;
            max = row.Max(roundType) + row.maxPerDifficulty * x;
        }

        // The start: most contenders react in a tenth to a third of a second, weaker ones later.
        float e = MathF.Round((1f - c) * random.Range(0, 10), MidpointRounding.ToEven);
        float bonus;
        if (e < 4f)
        {
            bonus = random.Range(0.1f, 0.1f + 0.22f * (1.3f - c));
        }
        else if (e <= 10f)
        {
            bonus = random.Range(0.21f, 0.21f + 0.11f * (1.3f - c));
        }
        else
        {
            bonus = 0f;
        }

        float lo = min;
        float hi = max - (max - min) * c / 1.5f;
        if (c >= 1f && random.Range(0, 20) >= 8)
        {
            if (discipline is Discipline._100m or Discipline._200m or Discipline._110mH or Discipline._100mH or Discipline._60m)
            {
                hi = min + (1f - c) * (max - min) * 0.5f;
            }
            else
            {
                float g = roundType == RoundType.Heat ? -0.05f : _Event.CheckIfStaminaEvent(discipline) ? -0.015f : -0.1f;
                min = min + (c - 1f) * (max - min) * g;
                lo = min;
                hi = max - (max - min) * c / 1.5f;
            }
        }

        float mark = random.Range(lo, hi);
        return _Event.CheckIfFieldEvent(discipline) ? mark : mark + bonus;
    }

    /// <summary>
    /// The contender strength that a past <paramref name="mark"/> stands for in this event, round
    /// and difficulty: the strength whose generated marks (below strength 1.5) are never worse than
    /// it. It is 1.5 for a mark at the best end of the range, falls evenly to 0 at the worst end, and
    /// keeps growing for marks beyond the best end, so a better mark always means a stronger
    /// contender. A mark at or beyond the worst end still counts as a (weak) history:
    /// <see cref="WeakestContender"/>. A mark that is not a number gives 0 (no history).
    /// </summary>
    public static float GetContenderChance(Discipline discipline, Gender gender, float mark, RoundType roundType, float difficulty)
    {
        Generate(discipline, gender, 1.0f, roundType, difficulty);
        float span = max - min;
        if (!float.IsFinite(mark) || span == 0f)
        {
            return 0f;
        }
        float strength = 1.5f * (max - mark) / span;
        return strength > WeakestContender ? strength : WeakestContender;
    }

    /// <summary>The strength of a contender whose mark is at or beyond the worst end of its range.</summary>
    public const float WeakestContender = 0.01f;

    private static LastRange State
    {
        get
        {
            var engine = GameEngine.Require;
            var state = engine.Single<LastRange>();
            if (state == null)
            {
                state = new LastRange();
                engine.SetSingle(state);
            }
            return state;
        }
    }

    private sealed class LastRange
    {
        public float min;
        public float max;
    }
}
