using System.Text.Json.Serialization;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// Everything the player owns, saved whole to the game data file after every change. Field order is
/// the order of the members in the save file.
/// </summary>
public class PlayerData
{
    /// <summary>The most coins a profile can hold.</summary>
    public const int MaxCurrency = 2_000_000;

    /// <summary>
    /// The most athletes a save file's roster is read with. The roster itself has no limit; each
    /// athlete costs 10,000 coins and a balance never exceeds 2,000,000, so a real roster stays far
    /// below this, and a longer list can only come from a damaged or forged file.
    /// </summary>
    public const int MaxAthletes = 1_000;

    /// <summary>The most items an inventory list of a save file is read with (far more than coins can buy).</summary>
    public const int MaxItems = 10_000;

    /// <summary>Coin balance; change it through <see cref="Currency"/> so it stays in range.</summary>
    public int _currency = 10000;

    /// <summary>A second currency: stored, never changed by the game.</summary>
    public int Diamonds = 20;

    /// <summary>The last ID handed to a new athlete; IDs are never reused.</summary>
    public int lastAthleteID;

    public bool AthleteIdsHaveBeenSet;

    /// <summary>Set when the profile was taken over from the older save file.</summary>
    public bool TransferedOldData;

    /// <summary>The roster, in creation order.</summary>
    [SaveLimit(MaxAthletes)]
    public List<AthleteData> Athletes = new();

    /// <summary>The team's unassigned items.</summary>
    [SaveLimit(MaxItems)]
    public List<InventoryItem> Inventory = new();

    public GearData teamGear = new();

    /// <summary>Team bests in online races; shown, never written by the game.</summary>
    [SaveLimit(PersonalBest_Data.MaxPerList)]
    public List<PersonalBest_Data> OnlinePersonalBests = new();

    /// <summary>The team's bests, one per discipline and gender.</summary>
    [SaveLimit(PersonalBest_Data.MaxPerList)]
    public List<PersonalBest_Data> OfflinePersonalBests = new();

    /// <summary>Obsolete form of the online bests, kept for old profiles.</summary>
    [SaveLimit(PersonalBest_Data.MaxPerList)]
    public List<PB_Data> Online_Scores = new();

    /// <summary>Obsolete form of the offline bests: the source of the migration from the older file.</summary>
    [SaveLimit(PersonalBest_Data.MaxPerList)]
    public List<PB_Data> Offline_Scores = new();

    /// <summary>
    /// The championships whose prize is in the balance, the latest last (a few are kept); a profile
    /// written before it was kept reads as none.
    /// </summary>
    [SaveLimit(MaxPaidKept)]
    public List<string> paidChampionships = new();

    public const int MaxPaidKept = 16;

    /// <summary>The balance; writing stores the value clamped to 0 .. <see cref="MaxCurrency"/>.</summary>
    [JsonIgnore]
    public int Currency
    {
        get => _currency;
        set => _currency = ClampCurrency(value);
    }

    /// <summary>The clamp every change of the balance goes through (rewards add with it directly).</summary>
    public static int ClampCurrency(long value) => (int)Math.Clamp(value, 0, MaxCurrency);
}
