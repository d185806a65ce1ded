using System.Text.Json.Serialization;

namespace Velmora.Game;

/// <summary>
/// An event: a discipline for a gender. The classification properties look only at the discipline
/// and always agree with the static functions of the same meaning.
/// </summary>
public struct _Event : IEquatable<_Event>
{
    public Gender gender;
    public Discipline discipline;

    public _Event(Gender gender, Discipline discipline)
    {
        this.gender = gender;
        this.discipline = discipline;
    }

    // One list per thread: the server steps rooms on several threads, and each caller reads the
    // list at once after asking for it (it is refilled by the next GetRelayFormat call).
    [ThreadStatic]
    private static List<Discipline>? relayFormat;

    /// <summary>
    /// The list every <see cref="GetRelayFormat"/> call clears and refills. Read it straight after
    /// the call; never keep it.
    /// </summary>
    public static List<Discipline> format => relayFormat ??= new List<Discipline>(4);

    [JsonIgnore]
    public readonly _EventType type => GetEventType(discipline);

    [JsonIgnore]
    public readonly bool isFieldEvent => CheckIfFieldEvent(discipline);

    [JsonIgnore]
    public readonly bool isStaminaEvent => CheckIfStaminaEvent(discipline);

    [JsonIgnore]
    public readonly bool isLogDistanceEvent => CheckIfLongDistanceEvent(discipline);

    [JsonIgnore]
    public readonly bool isShortSprint => discipline is
        Discipline._100m or Discipline._200m or Discipline._110mH or Discipline._100mH
        or Discipline._4x100m or Discipline._4x200m or Discipline._60m;

    [JsonIgnore]
    public readonly bool isHurdlesEvent => discipline is Discipline._400mH or Discipline._110mH or Discipline._100mH;

    public static _EventType GetEventType(Discipline discipline) =>
        discipline is >= Discipline._4x100m and <= Discipline._Medley_relay_2 ? _EventType.Relay : _EventType.Individual;

    public static bool CheckIfFieldEvent(Discipline discipline) =>
        discipline is >= Discipline.LongJump and <= Discipline.Hammer;

    public static bool CheckIfStaminaEvent(Discipline discipline) => discipline is
        Discipline._400m or Discipline._400mH or Discipline._800m or Discipline._4x400m or Discipline._2x2x400m
        or Discipline._4x800m or Discipline._Medley_relay_1 or Discipline._Medley_relay_2 or Discipline._1500m
        or Discipline._5000m or Discipline._10000m or Discipline._3000mSteepleChase or Discipline._10000mSteepleChase;

    public static bool CheckIfLongDistanceEvent(Discipline discipline) => discipline is
        Discipline._800m or Discipline._4x800m or Discipline._Medley_relay_1 or Discipline._Medley_relay_2
        or Discipline._1500m or Discipline._5000m or Discipline._10000m or Discipline._3000mSteepleChase
        or Discipline._10000mSteepleChase;

    /// <summary>Laps one athlete runs; only the 800 m, 4x800 m and 1500 m go round more than once.</summary>
    public static int GetIntendedLaps(Discipline discipline) => discipline switch
    {
        Discipline._800m or Discipline._4x800m => 2,
        Discipline._1500m => 4,
        _ => 1,
    };

    /// <summary>
    /// The discipline each leg's athlete is configured as, leg 1 first, written into the shared
    /// <see cref="format"/> list. Medley Relay 2 has no leg format: its list is empty, and a relay
    /// set-up must refuse a relay whose format has fewer entries than legs.
    /// </summary>
    public static List<Discipline> GetRelayFormat(Discipline discipline)
    {
        var legs = format;
        legs.Clear();
        switch (discipline)
        {
            case Discipline._Medley_relay_1:
                legs.Add(Discipline._400m);
                legs.Add(Discipline._200m);
                legs.Add(Discipline._200m);
                legs.Add(Discipline._800m);
                break;
            case Discipline._Medley_relay_2:
                break;
            default:
                legs.Add(discipline);
                legs.Add(discipline);
                legs.Add(discipline);
                legs.Add(discipline);
                break;
        }
        return legs;
    }

    public readonly bool Equals(_Event other) => gender == other.gender && discipline == other.discipline;

    public override readonly bool Equals(object? obj) => obj is _Event other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(gender, discipline);

    public static bool operator ==(_Event left, _Event right) => left.Equals(right);

    public static bool operator !=(_Event left, _Event right) => !left.Equals(right);

    public override readonly string ToString() =>
        gender + " " + (DisciplineStrings.strings.TryGetValue(discipline, out var name) ? name : discipline.ToString());
}
