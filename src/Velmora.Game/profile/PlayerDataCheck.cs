/*
 * Walks a profile from its top fields down to item stats and race splits, changing the objects it
 * finds rather than building a new profile. Repair covers the whole profile and RepairAthlete a
 * single athlete; both create one Repairs, pass it through the private helpers and copy its notes
 * out at the end. A missing object or list is replaced before its contents are visited, so the
 * order of the steps matters. Helpers that may replace what they were given return the result, and
 * the caller has to store it.
 */
namespace Velmora.Game;

/// <summary>
/// Makes a profile read from disk safe for the rest of the game: empty entries in lists are
/// dropped, missing records are given defaults, lists are cut to the lengths a save may have, and
/// numbers are brought into their ranges (the balance within 0 to 2,000,000, attributes within 0 to
/// 200, marks that are not numbers become the bad mark). Each kind of repair is noted once, with
/// how often it was needed, so the caller can log it and keep the original file.
/// </summary>
public static class PlayerDataCheck
{
    private const int MaxUpgrades = 200;
    private const int MaxEnergy = 100;

    /// <summary>Repairs <paramref name="profile"/> in place; adds one line per kind of repair to <paramref name="notes"/>.</summary>
    public static void Repair(PlayerData profile, List<string> notes)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(notes);
        var r = new Repairs();

        // Takes the field because a property cannot be passed by ref, and the setter of Currency
        // would clamp without leaving a note. A balance of -50 becomes 0, one of 3,000,000 becomes
        // 2,000,000.
        r.Clamp(ref profile._currency, 0, PlayerData.MaxCurrency, "PlayerData._currency");
        r.Clamp(ref profile.Diamonds, 0, int.MaxValue, "PlayerData.Diamonds");

        // Has to come before the loop and the ID search below, which would both throw on a missing
        // list or a null athlete.
        profile.Athletes = r.Records(profile.Athletes, PlayerData.MaxAthletes, "PlayerData.Athletes");
        foreach (var athlete in profile.Athletes)
        {
            CheckAthlete(athlete, r);
        }

        // IDs are never reused: the counter is at least the highest ID on the roster.
        var highest = profile.Athletes.Count == 0 ? 0 : profile.Athletes.Max(a => a.ID);
        // With IDs 3 and 7 and a counter of 5 the minimum is 7, so the counter becomes 7; a
        // counter of 9 stays. Math.Max keeps the minimum at 0 when the IDs are all negative.
        r.Clamp(ref profile.lastAthleteID, Math.Max(0, highest), int.MaxValue, "PlayerData.lastAthleteID");

        profile.Inventory = Items(profile.Inventory, PlayerData.MaxItems, "PlayerData.Inventory", r);
        profile.teamGear = Gear(profile.teamGear, r);
        profile.OnlinePersonalBests = Bests(profile.OnlinePersonalBests, "PlayerData.OnlinePersonalBests", r);
        profile.OfflinePersonalBests = Bests(profile.OfflinePersonalBests, "PlayerData.OfflinePersonalBests", r);
        profile.Online_Scores = Scores(profile.Online_Scores, "PlayerData.Online_Scores", r);
        profile.Offline_Scores = Scores(profile.Offline_Scores, "PlayerData.Offline_Scores", r);

        // Appends to the caller's list; lines already in it stay.
        r.AddNotes(notes);
    }

    /// <summary>
    /// Brings one athlete within the profile's limits, as reading the profile would; one line per
    /// kind of repair in the result (empty when it was sound).
    /// </summary>
    public static List<string> RepairAthlete(AthleteData athlete)
    {
        ArgumentNullException.ThrowIfNull(athlete);
        var r = new Repairs();
        CheckAthlete(athlete, r);
        var notes = new List<string>();
        r.AddNotes(notes);
        return notes;
    }

    /// <summary>
    /// Shared by Repair and RepairAthlete, so a rule added here holds for both. appearanceData and
    /// attributes are replaced when missing before the lines that read their fields.
    /// </summary>
    private static void CheckAthlete(AthleteData athlete, Repairs r)
    {
        athlete.FirstName = r.Text(athlete.FirstName, "AthleteData.FirstName");
        athlete.LastName = r.Text(athlete.LastName, "AthleteData.LastName");
        athlete.appearanceData = r.Record(athlete.appearanceData, "AthleteData.appearanceData");
        athlete.appearanceData.Body_JSON = r.Text(athlete.appearanceData.Body_JSON, "AppearanceData.Body_JSON");
        athlete.ContenderChance = r.Finite(athlete.ContenderChance, 0f, "AthleteData.ContenderChance");
        athlete.attributes = r.Record(athlete.attributes, "AthleteData.attributes");
        CheckAttributes(athlete.attributes, r);
        athlete.Inventory = Items(athlete.Inventory, AthleteData.MaxItems, "AthleteData.Inventory", r);
        athlete.OnlinePersonalBests = Bests(athlete.OnlinePersonalBests, "AthleteData.OnlinePersonalBests", r);
        athlete.OfflinePersonalBests = Bests(athlete.OfflinePersonalBests, "AthleteData.OfflinePersonalBests", r);
    }

    private static void CheckAttributes(Attributes a, Repairs r)
    {
        // Level starts at 1, unlike the other numbers here, and has no upper limit of its own.
        r.Clamp(ref a.Level, 1, int.MaxValue, "Attributes.Level");
        r.Clamp(ref a.Speed, 0, Attributes.MaxAttributes, "Attributes.Speed");
        r.Clamp(ref a.Stamina, 0, Attributes.MaxAttributes, "Attributes.Stamina");
        r.Clamp(ref a.Acceleration, 0, Attributes.MaxAttributes, "Attributes.Acceleration");
        r.Clamp(ref a.Strength, 0, Attributes.MaxAttributes, "Attributes.Strength");
        r.Clamp(ref a.Force, 0, Attributes.MaxAttributes, "Attributes.Force");
        r.Clamp(ref a.Jump, 0, Attributes.MaxAttributes, "Attributes.Jump");
        r.Clamp(ref a.Upgrades, 0, MaxUpgrades, "Attributes.Upgrades");
        r.Clamp(ref a.Energy, 0, MaxEnergy, "Attributes.Energy");
        a.Fitness = r.Finite(a.Fitness, 0f, "Attributes.Fitness");

        // Cuts from the front, so the list has to run from oldest to newest for the newest records
        // to survive.
        a.EventHistory = r.Values(a.EventHistory, Attributes.MaxEventHistory, "Attributes.EventHistory", keepNewest: true);
        for (var i = 0; i < a.EventHistory.Count; i++)
        {
            // The record is a struct, so this is a copy; without the write-back at the end of the
            // loop body, a replaced result or resultData would be lost.
            var record = a.EventHistory[i];
            // The replacement mark depends on the discipline, so it is asked for per record
            // instead of being a fixed 0.
            record.result = r.Finite(record.result, Result.BadMark(record.Discipline), "EventHistoryRecord.result");
            record.resultData = r.Record(record.resultData, "EventHistoryRecord.resultData");
            CheckResult(record.resultData, r);
            a.EventHistory[i] = record;
        }
    }

    /// <summary>
    /// Expects a result that is not null; both callers pass it through Record first. Changes reach
    /// the caller through the reference, so nothing is returned.
    /// </summary>
    private static void CheckResult(Result result, Repairs r)
    {
        result.Name = r.Text(result.Name, "Result.Name");
        result.Mark = r.Finite(result.Mark, Result.BadMark(result.discipline), "Result.Mark");
        result.ReactionTime = r.Finite(result.ReactionTime, 0f, "Result.ReactionTime");
        result.MaxSpeed = r.Finite(result.MaxSpeed, 0f, "Result.MaxSpeed");
        result.Splits = r.Records(result.Splits, Result.MaxSplits, "Result.Splits");
        foreach (var split in result.Splits)
        {
            split.splitName = r.Text(split.splitName, "SplitData.splitName");
            split.splitResult = r.Finite(split.splitResult, 0f, "SplitData.splitResult");
            split.splitMark = r.Finite(split.splitMark, 0f, "SplitData.splitMark");
            split.splitRank = r.Finite(split.splitRank, 0f, "SplitData.splitRank");
        }
    }

    /// <summary>
    /// The entries are objects, so they are repaired in place and need no write-back, unlike the
    /// structs in Scores.
    /// </summary>
    private static List<PersonalBest_Data> Bests(List<PersonalBest_Data>? bests, string what, Repairs r)
    {
        var kept = r.Records(bests, PersonalBest_Data.MaxPerList, what);
        foreach (var best in kept)
        {
            best.result = r.Record(best.result, "PersonalBest_Data.result");
            CheckResult(best.result, r);
        }

        return kept;
    }

    private static List<PB_Data> Scores(List<PB_Data>? scores, string what, Repairs r)
    {
        var kept = r.Values(scores, PersonalBest_Data.MaxPerList, what, keepNewest: false);
        for (var i = 0; i < kept.Count; i++)
        {
            // Copy, change, store back: PB_Data is a struct, and its discipline picks the
            // replacement mark.
            var score = kept[i];
            score.result = r.Finite(score.result, Result.BadMark(score.discipline), "PB_Data.result");
            kept[i] = score;
        }

        return kept;
    }

    /// <summary>
    /// Serves the inventories of the profile, the team gear and the athletes. Only the list notes
    /// carry the caller's name; notes on item fields share one text, so two nameless items in one
    /// inventory and one in another are reported as a single line with "(3 times)".
    /// </summary>
    private static List<InventoryItem> Items(List<InventoryItem>? items, int max, string what, Repairs r)
    {
        var kept = r.Records(items, max, what);
        foreach (var item in kept)
        {
            item.itemName = r.Text(item.itemName, "InventoryItem.itemName");
            item.colourName = r.Text(item.colourName, "InventoryItem.colourName");
            item.stats = r.Record(item.stats, "InventoryItem.stats");
            item.stats.Durability = r.Finite(item.stats.Durability, 0f, "ItemStats.Durability");
            item.stats.values = r.Values(item.stats.values, InventoryItem.ItemStats.MaxValues, "ItemStats.values", keepNewest: false);
            for (var i = 0; i < item.stats.values.Count; i++)
            {
                var value = item.stats.values[i];
                value.value = r.Finite(value.value, 0f, "ItemStatsValue.value");
                item.stats.values[i] = value;
            }
        }

        return kept;
    }

    private static GearData Gear(GearData? gear, Repairs r)
    {
        gear = r.Record(gear, "PlayerData.teamGear");
        gear.Top = Slot(gear.Top, r);
        gear.Bottom = Slot(gear.Bottom, r);
        gear.Overall = Slot(gear.Overall, r);
        gear.Shoes = Slot(gear.Shoes, r);
        gear.Socks = Slot(gear.Socks, r);
        gear.ArmSleeve = Slot(gear.ArmSleeve, r);
        gear.LegSleeve = Slot(gear.LegSleeve, r);
        gear.Gloves = Slot(gear.Gloves, r);
        gear.EyeWear = Slot(gear.EyeWear, r);
        gear.Inventory = Items(gear.Inventory, PlayerData.MaxItems, "GearData.Inventory", r);
        return gear;
    }

    /// <summary>
    /// All slots share one label, so the notes tell how many slots were repaired but not which
    /// ones.
    /// </summary>
    private static GearData.GearDataMetaData Slot(GearData.GearDataMetaData? slot, Repairs r)
    {
        slot = r.Record(slot, "GearData slot");
        slot.Name = r.Text(slot.Name, "GearDataMetaData.Name");
        slot.Colour = r.Text(slot.Colour, "GearDataMetaData.Colour");
        return slot;
    }

    /// <summary>Counts each kind of repair, so a damaged file gives a few log lines, not thousands.</summary>
    private sealed class Repairs
    {
        /// <summary>
        /// Keyed by the full note text, so repairs with the same wording add up to one line.
        /// </summary>
        private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

        public void AddNotes(List<string> notes)
        {
            foreach (var (what, count) in _counts)
            {
                notes.Add(count == 1 ? what : $"{what} ({count} times)");
            }
        }

        /// <summary>
        /// Writes through the reference only when the value changes. min must not exceed max, or
        /// Math.Clamp throws.
        /// </summary>
        public void Clamp(ref int value, int min, int max, string what)
        {
            var clamped = Math.Clamp(value, min, max);
            if (clamped != value)
            {
                Note($"{what} out of range, brought within {min} to {max}");
                value = clamped;
            }
        }

        /// <summary>
        /// Replaces NaN and both infinities; any finite value passes, negative ones included.
        /// </summary>
        public float Finite(float value, float replacement, string what)
        {
            if (float.IsFinite(value))
            {
                return value;
            }

            // The invariant culture keeps the text the same under every regional setting.
            Note($"{what} was not a number, set to {replacement.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            return replacement;
        }

        /// <summary>
        /// Only null counts as missing; an empty string passes without a note.
        /// </summary>
        public string Text(string? text, string what)
        {
            if (text != null)
            {
                return text;
            }

            Note($"{what} was missing, set to empty");
            return string.Empty;
        }

        public T Record<T>(T? record, string what)
            where T : class, new()
        {
            if (record != null)
            {
                return record;
            }

            Note($"{what} was missing, given its default");
            return new T();
        }

        /// <summary>The list without its empty entries, cut to <paramref name="max"/> (the first ones kept).</summary>
        public List<T> Records<T>(List<T>? list, int max, string what)
            where T : class
        {
            if (list == null)
            {
                Note($"{what} was missing, made empty");
                return [];
            }

            // Nulls and repeats go before the cut, so they do not use up places: with a limit of
            // 3, A, null, A, B, C ends as A, B, C, while cutting first would leave just A.
            var dropped = list.RemoveAll(e => e is null);
            if (dropped > 0)
            {
                Note($"{what}: empty entries dropped", dropped);
            }

            // An older binary file can list one record many times; an entry is its own record.
            var seen = new HashSet<T>(ReferenceEqualityComparer.Instance);
            // Add returns false for an object already seen, so its first place in the list is
            // kept. Two separate objects with equal contents both stay.
            var repeated = list.RemoveAll(e => !seen.Add(e));
            if (repeated > 0)
            {
                Note($"{what}: repeated entries dropped", repeated);
            }

            Cut(list, max, what, keepNewest: false);
            return list;
        }

        /// <summary>
        /// Structs can be neither null nor shared, so only a missing list and its length are
        /// checked.
        /// </summary>
        public List<T> Values<T>(List<T>? list, int max, string what, bool keepNewest)
            where T : struct
        {
            if (list == null)
            {
                Note($"{what} was missing, made empty");
                return [];
            }

            Cut(list, max, what, keepNewest);
            return list;
        }

        private void Cut<T>(List<T> list, int max, string what, bool keepNewest)
        {
            if (list.Count <= max)
            {
                return;
            }

            // Counts once per shortened list, not per removed entry.
            Note($"{what}: more than {max} entries, the {(keepNewest ? "newest" : "first")} {max} kept");
            // With a limit of 3, the list 1, 2, 3, 4, 5 becomes 3, 4, 5 when the newest are kept,
            // otherwise 1, 2, 3.
            if (keepNewest)
            {
                list.RemoveRange(0, list.Count - max);
            }
            else
            {
                list.RemoveRange(max, list.Count - max);
            }
        }

        private void Note(string what, int count = 1)
        {
            // For a new text, seen is 0, so the entry starts at count.
            _counts.TryGetValue(what, out var seen);
            _counts[what] = seen + count;
        }
    }
}
