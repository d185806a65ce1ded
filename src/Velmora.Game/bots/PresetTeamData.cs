namespace Velmora.Game;

/// <summary>
/// One computer team's identity, shipped as a content asset in "Preset Team Datas". The team name is
/// the key that ties a stored pool team, a tournament team and its preset together.
/// </summary>
public class PresetTeamData
{
    public const string ResourceFolder = "Preset Team Datas";

    public string TeamName = "";

    /// <summary>The short name shown in race displays.</summary>
    public string Abbreviation = "";
    public GearData teamGear = new();

    /// <summary>Every preset team of the game's content, in asset order.</summary>
    public static List<PresetTeamData> LoadAll() => GameContent.Current.LoadAll<PresetTeamData>(ResourceFolder);

    /// <summary>Every preset team; <paramref name="complete"/> is false when the folder is missing or a preset could not be read.</summary>
    public static List<PresetTeamData> LoadAll(out bool complete) => GameContent.Current.LoadAll<PresetTeamData>(ResourceFolder, out complete);
}
