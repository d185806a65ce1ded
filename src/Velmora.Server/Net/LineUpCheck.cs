using Velmora.Game;

namespace Velmora.Server;

/// <summary>
/// What a game sends about its own team is brought within the limits a profile on the device has,
/// before any of it races: the line-up cut to the event's size, each athlete repaired as reading a
/// profile would, the fields the wire carries but the profile check does not know range-checked,
/// and item stats dropped (a game never sends them; whatever arrives is not the store's).
/// </summary>
internal static class LineUpCheck
{
    /// <summary>The most fitness a profile's athlete reaches.</summary>
    public const float MaxFitness = 100f;

    /// <summary>Team names are cut to this many characters.</summary>
    public const int MaxNameLength = 24;

    /// <summary>Athletes a team races with in <paramref name="discipline"/>: four in a relay, one otherwise.</summary>
    public static int LegsOf(Discipline discipline) => _Event.GetEventType(discipline) == _EventType.Relay ? 4 : 1;

    /// <summary>Repairs <paramref name="loadout"/> in place; the number of repairs made (0 when it was sound).</summary>
    public static int Repair(AthleteLoadout loadout, Discipline discipline)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        int repairs = 0;
        loadout.loadout ??= new List<AthleteData?>(4);
        int legs = LegsOf(discipline);
        if (loadout.loadout.Count > legs)
        {
            loadout.loadout.RemoveRange(legs, loadout.loadout.Count - legs);
            repairs++;
        }
        foreach (var athlete in loadout.loadout)
        {
            if (athlete != null)
            {
                repairs += RepairAthlete(athlete);
            }
        }
        loadout.teamGear ??= new GearData();
        repairs += DropStats(loadout.teamGear.Inventory);
        return repairs;
    }

    private static int RepairAthlete(AthleteData athlete)
    {
        int repairs = PlayerDataCheck.RepairAthlete(athlete).Count;
        // The other games show these names on the room's cards and results.
        string first = CleanName(athlete.FirstName), last = CleanName(athlete.LastName);
        if (first != athlete.FirstName || last != athlete.LastName)
        {
            (athlete.FirstName, athlete.LastName) = (first, last);
            repairs++;
        }
        var a = athlete.attributes;
        float fitness = Math.Clamp(a.Fitness, 0f, MaxFitness);
        if (fitness != a.Fitness)
        {
            a.Fitness = fitness;
            repairs++;
        }
        if (athlete.gender is not (Gender.Men or Gender.Women))
        {
            athlete.gender = Gender.Men;
            repairs++;
        }
        repairs += DropStats(athlete.Inventory);
        return repairs;
    }

    private static int DropStats(List<InventoryItem>? items)
    {
        int repairs = 0;
        foreach (var item in items ?? [])
        {
            if (item?.stats?.values is { Count: > 0 } values)
            {
                values.Clear();
                repairs++;
            }
        }
        return repairs;
    }

    /// <summary>
    /// A name as the room shows it: control and format characters removed, spaces trimmed, at most
    /// <see cref="MaxNameLength"/> characters (never a half of a surrogate pair); empty when nothing is left.
    /// </summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "";
        }
        var text = new System.Text.StringBuilder(Math.Min(name.Length, MaxNameLength * 2));
        foreach (var rune in name.EnumerateRunes())
        {
            var category = System.Text.Rune.GetUnicodeCategory(rune);
            if (category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
                or System.Globalization.UnicodeCategory.PrivateUse)
            {
                continue;
            }
            text.Append(rune.ToString());
        }
        string clean = text.ToString().Trim();
        if (clean.Length > MaxNameLength)
        {
            int cut = MaxNameLength;
            if (char.IsHighSurrogate(clean[cut - 1]))
            {
                cut--;
            }
            clean = clean[..cut].TrimEnd();
        }
        return clean;
    }
}
