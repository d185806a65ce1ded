namespace Velmora.Game;

/// <summary>
/// The definition of one tournament, shipped as a content asset in "TournamentPresetDatas". A
/// tournament uses the preset whose <see cref="tournamentName"/> matches its own.
/// </summary>
public class TournamentPresetData
{
    public const string ResourceFolder = "TournamentPresetDatas";

    // Shown by the prize view of the registration screen only.
    public float firstPlacePrize;
    public float secondPlacePrize;
    public float thirdPlacePrize;
    public float runnerupPrize;
    public float goldPrize;
    public float silverPrize;
    public float bronzePrize;

    public TournamentName tournamentName;
    public TournamentLeaderboardType leaderboardType;
    public List<EventOrderData> eventOrder = new();

    /// <summary>The events of the tournament, in running order.</summary>
    public _Event[] Heats = [];

    /// <summary>Not read: semi-final rounds are made from <see cref="Heats"/>.</summary>
    public _Event[] Semi_Finals = [];

    /// <summary>The events that get a final round, in running order.</summary>
    public _Event[] Finals = [];

    /// <summary>Every tournament preset of the game's content, in asset order.</summary>
    public static List<TournamentPresetData> LoadAll() => GameContent.Current.LoadAll<TournamentPresetData>(ResourceFolder);

    /// <summary>The preset of a tournament, or null when the content has none.</summary>
    public static TournamentPresetData? Find(TournamentName name) => LoadAll().Find(p => p.tournamentName == name);
}
