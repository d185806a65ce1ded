/*
 * Maps each discipline to the text shown for it and lists those that can be raced. Both tables are
 * built once, when the class is first used, and are exposed through read-only types.
 * _Event.ToString looks names up here and falls back to the enum member's own name when there is
 * no entry. A discipline can have a name without being raceable: _60m is named but is not in the
 * finished list.
 */
namespace Velmora.Game;

/// <summary>Display names of the disciplines, and the disciplines that can be raced.</summary>
public static class DisciplineStrings
{
    /// <summary>
    /// Holds an entry for all 28 disciplines. A new enum member needs one too, because indexing
    /// with a missing key throws KeyNotFoundException, while TryGetValue only returns false.
    /// </summary>
    public static readonly IReadOnlyDictionary<Discipline, string> strings = new Dictionary<Discipline, string>
    {
        [Discipline._100m] = "100m",
        [Discipline._200m] = "200m",
        [Discipline._400m] = "400m",
        [Discipline._400mH] = "400mH",
        [Discipline._110mH] = "110mH",
        [Discipline._100mH] = "100mH",
        [Discipline._800m] = "800m",
        [Discipline._4x100m] = "4x100m",
        [Discipline._4x400m] = "4x400m",
        [Discipline._2x2x400m] = "2x2x400m",
        [Discipline._4x800m] = "4x800m",
        [Discipline._4x200m] = "4x200m",
        [Discipline._Medley_relay_1] = "Medley Relay 1",
        [Discipline._Medley_relay_2] = "Medley Relay 2",
        [Discipline._1500m] = "1500m",
        [Discipline._5000m] = "5000m",
        [Discipline._10000m] = "10000m",
        [Discipline._3000mSteepleChase] = "3000m Steeple Chase",
        // The misspelling is the name players have always seen; keep it.
        [Discipline._10000mSteepleChase] = "10000m Steelpe Chase",
        [Discipline.LongJump] = "Long Jump",
        [Discipline.TripleJump] = "Triple Jump",
        [Discipline.HighJump] = "High Jump",
        [Discipline.PoleVault] = "Pole Vault",
        [Discipline.ShotPut] = "Shot Put",
        [Discipline.Discus] = "Discus Throw",
        [Discipline.Javelin] = "Javelin Throw",
        [Discipline.Hammer] = "Hammer Throw",
        [Discipline._60m] = "60m",
    }.AsReadOnly();

    /// <summary>The disciplines whose race is complete, in menu order.</summary>
    public static readonly IReadOnlyList<Discipline> FinishedDisciplines =
    [
        Discipline._100m,
        Discipline._200m,
        Discipline._400m,
        Discipline._400mH,
        Discipline._110mH,
        Discipline._100mH,
        Discipline._800m,
        Discipline._4x100m,
        Discipline._4x400m,
        Discipline._2x2x400m,
        Discipline._4x200m,
        Discipline._1500m,
        Discipline.LongJump,
    ];
}
