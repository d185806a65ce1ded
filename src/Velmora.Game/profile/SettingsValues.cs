using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>The settings in memory while the game runs, loaded from the stored settings.</summary>
public class SettingsValues
{
    public Difficulty difficulty;
    public float MusicVolume;
    public float SoundEffectsVolume;
    public bool RandomLanes;
    public bool RandomLanesAfterRestart;
    public bool AutoDifficulty = true;
    public int Lane;
    public CameraOption cameraOption;

    /// <summary>The difficulty value of the chosen level.</summary>
    public float difficultyValue => DifficultyHelper.GetDifficultyValue(difficulty);

    /// <summary>Fills the record from the running engine's stored settings.</summary>
    public void LoadSettings() => LoadSettings(StoredSettings.Store);

    public void LoadSettings(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);

        // The level index is read as an integer; a value no level has (nothing chosen yet, or an
        // edited file) falls back to the first level instead of travelling on to the bots.
        var level = store.GetInt(StoredSettings.Difficulty);
        difficulty = level is >= 0 and <= (int)Difficulty.S ? (Difficulty)level : Difficulty.VI;
        AutoDifficulty = store.GetInt(StoredSettings.AutoDifficulty) == 0;
        MusicVolume = store.GetFloat(StoredSettings.MusicVolume);
        SoundEffectsVolume = store.GetFloat(StoredSettings.SoundEffects);
        RandomLanes = store.GetInt(StoredSettings.RandomeLanes) == 1;
        RandomLanesAfterRestart = store.GetInt(StoredSettings.RandomeLanesAfterRestart) == 1;

        // Lane 0 only marks a first run, which the game manager has settled before this call; a lane
        // off the track would leave the player without a lane, so it is brought onto 1..8.
        Lane = Math.Clamp(store.GetInt(StoredSettings.Lane), 1, 8);

        // Every camera rig but the chosen one removes itself, so an unknown option would leave the
        // race without a camera: it falls back to the first.
        var camera = store.GetInt(StoredSettings.CameraOption);
        cameraOption = Enum.IsDefined((CameraOption)camera) ? (CameraOption)camera : CameraOption.option1;
    }
}
