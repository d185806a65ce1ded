using System.Text.Json.Serialization;

namespace Velmora.Game;

/// <summary>
/// Everything the player owns, saved whole to the game data file after every change. Field order is
/// the order of the members in the save file.
/// </summary>
public class PlayerData
{
    /// <summary>The most coins a profile can hold.</summary>
    public const int MaxCurrency = 2_000_000;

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
    public List<AthleteData> Athletes = new();

    /// <summary>The team's unassigned items.</summary>
    public List<InventoryItem> Inventory = new();

    public GearData teamGear = new();

    /// <summary>Team bests in online races; shown, never written by the game.</summary>
    public List<PersonalBest_Data> OnlinePersonalBests = new();

    /// <summary>The team's bests, one per discipline and gender.</summary>
    public List<PersonalBest_Data> OfflinePersonalBests = new();

    /// <summary>Obsolete form of the online bests, kept for old profiles.</summary>
    public List<PB_Data> Online_Scores = new();

    /// <summary>Obsolete form of the offline bests: the source of the migration from the older file.</summary>
    public List<PB_Data> Offline_Scores = new();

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
