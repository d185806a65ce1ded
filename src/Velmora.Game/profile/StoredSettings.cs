using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// The keys of the stored key-value settings, spelled exactly as every installed game has them
/// (including "RandomeLanes"), and the values written on a first run. An absent key reads 0, 0.0
/// or "".
/// </summary>
public static class StoredSettings
{
    /// <summary>Integer: 1 once the first-time tutorial ended or was skipped.</summary>
    public const string FirstTimeTutorial = "FirstTimeTutorial";

    /// <summary>String: the player's team name.</summary>
    public const string TeamName = "Team Name";

    /// <summary>String: the team abbreviation on kit and line-ups; "PLR" when empty.</summary>
    public const string Abbreviation = "Abbreviation";

    /// <summary>Integer: the player's lane 1..8 in offline races; 0 marks the first run.</summary>
    public const string Lane = "Lane";

    /// <summary>Integer: the difficulty level index; float under the same key: that level's value.</summary>
    public const string Difficulty = "Difficulty";

    /// <summary>Integer: 0 while automatic difficulty is on, 1 when off.</summary>
    public const string AutoDifficulty = "AutoDifficulty";

    /// <summary>Float: music volume.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>Float: volume of the race sounds.</summary>
    public const string SoundEffects = "SoundEffects";

    /// <summary>Integer: 1 draws a lane when an offline race starts from the menus.</summary>
    public const string RandomeLanes = "RandomeLanes";

    /// <summary>Integer: 1 draws a lane when an offline race is restarted.</summary>
    public const string RandomeLanesAfterRestart = "RandomeLanesAfterRestart";

    /// <summary>Integer: the race camera (<see cref="Game.CameraOption"/>).</summary>
    public const string CameraOption = "CameraOption";

    /// <summary>String: name of the chosen track colour; "" keeps the track's own colour.</summary>
    public const string TrackColourName = "TrackColourName";

    /// <summary>Integer: 0 while the platform sign-in starts by itself.</summary>
    public const string DontSignMeIn = "DontSignMeIn";

    /// <summary>Integer: hands-on-start mode is on while it reads 0.</summary>
    public const string HandsOnStart = "HandsOnStart";

    /// <summary>Integer: 1 once the tournament panel's difficulty hint was shown.</summary>
    public const string SelectToSeeMedals = "SelectToSeeMedals";

    /// <summary>Integer: races since the menus were last shown.</summary>
    public const string PlayCount = "PlayCount";

    /// <summary>Integer: offline restarts since the start screen opened.</summary>
    public const string RestartCount = "RestartCount";

    /// <summary>Integer: online races left for the selection screen (advert spacing).</summary>
    public const string SelectScreenAdCount = "SelectScreenAdCount";

    /// <summary>Integer: the player's false starts (advert spacing).</summary>
    public const string FalseStartCount = "FalseStartCount";

    public const int FirstRunLane = 5;
    public const float FirstRunDifficulty = 0.75f;
    public const float FirstRunMusicVolume = 1f;
    public const float FirstRunSoundEffects = 1f;
    public const string DefaultAbbreviation = "PLR";

    /// <summary>The running engine's settings store.</summary>
    public static SettingsStore Store => GameEngine.Require.Storage.Settings;

    /// <summary>
    /// What the game manager writes when it is created: the first-run values when "Lane" reads 0,
    /// and "PLR" whenever "Abbreviation" reads "". Returns true on a first run.
    /// </summary>
    public static bool WriteStartDefaults(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var firstRun = store.GetInt(Lane) == 0;
        if (firstRun)
        {
            store.SetInt(Lane, FirstRunLane);
            store.SetFloat(Difficulty, FirstRunDifficulty);
            store.SetFloat(MusicVolume, FirstRunMusicVolume);
            store.SetFloat(SoundEffects, FirstRunSoundEffects);
        }

        if (store.GetString(Abbreviation).Length == 0)
        {
            store.SetString(Abbreviation, DefaultAbbreviation);
        }

        return firstRun;
    }
}
