namespace Velmora.Game;

/// <summary>
/// What a host asks of the race it opens (from its command line): the event, the gender, the
/// lane and the camera. Anything left unset keeps the game's own choice.
/// </summary>
public sealed class RaceChoices
{
    /// <summary>The discipline by name, with or without the leading underscore ("_400m", "400m").</summary>
    public string? discipline;

    /// <summary>"Men", "Women" or "Mixed" (any case).</summary>
    public string? gender;

    /// <summary>The player's lane, 1 to 8; 0 keeps the game's.</summary>
    public int lane;

    /// <summary>The camera option, 1 to 4 (the settings' first to fourth).</summary>
    public int? camera;

    /// <summary>A start-screen page to open (Store, Team, Items, TeamKit, Settings, Events); null for the main page.</summary>
    public string? screen;

    /// <summary>The race screen's page of the player's splits, opened once the results show (with the automatic player).</summary>
    public const string SplitsPage = "Splits";

    /// <summary>With the automatic player: the race's analysis is opened from the results table.</summary>
    public const string AnalysisPage = "Analysis";
}
