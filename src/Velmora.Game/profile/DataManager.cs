using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// Keeper of the player's profile: loads it once when the game starts, holds it while the game
/// runs, and writes it whole to the game data file after every change.
/// </summary>
public class DataManager : Component
{
    /// <summary>The game data file, in the data folder.</summary>
    public const string GameDataFile = "/GameData.VLDATA";

    /// <summary>
    /// The game data file as it was before the last save: every save keeps the file it replaces
    /// under this name, and the game falls back to it when the game data file cannot be read.
    /// </summary>
    public const string BackupFile = "/GameData.backup.VLDATA";

    /// <summary>The save file of earlier releases, read once to take its profile over.</summary>
    public const string OldDataFile = "/Data.VLDATA";

    /// <summary>
    /// Save files larger than this are not read at all (kept aside as unreadable). A profile of 50
    /// athletes who have each run 100 races with their splits takes about 3 MB.
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>
    /// The most objects (athletes, results, splits, items, lists ...) a profile may hold once
    /// loaded, about 300 athletes with 100 full races each; a document that would make more is not
    /// a profile the game wrote, however small the file.
    /// </summary>
    public const int MaxRecords = 250_000;

    /// <summary>The envelope this manager writes; its string member holds the profile's JSON.</summary>
    public readonly PlayerData_Container container = new();

    private string? _saveBlockedReason;
    private string? _pendingNotice;

    public static DataManager? Instance
    {
        get => GameEngine.Current?.Single<DataManager>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>The live profile. Every part of the game that changes it calls <see cref="Save"/>.</summary>
    public PlayerData playerData { get; private set; } = new();

    /// <summary>Whether the first-time tutorial was done when this manager was created.</summary>
    public bool completedFirstTimeTutorial { get; private set; }

    /// <summary>Where an unreadable game data file (or, with none, its unreadable backup) was moved at start-up, or null.</summary>
    public string? movedAsidePath { get; private set; }

    /// <summary>Raised after every save that reached the disk.</summary>
    public event System.Action? OnSavedData;

    /// <summary>Raised with each new athlete while the first-time tutorial is not done.</summary>
    public event Action<AthleteData>? createdFirstAthlete_Event;

    private DataFolder Folder => Engine.Storage.Folder;

    protected override void Awake()
    {
        completedFirstTimeTutorial = Engine.Storage.Settings.GetInt(StoredSettings.FirstTimeTutorial) == 1;

        var existing = Instance;
        if (existing != null && !ReferenceEquals(existing, this))
        {
            GameObject.Destroy(this);
            return;
        }

        Instance = this;
        GameObject.DontDestroyOnLoad();

        RemoveLeftovers();
        playerData = LoadProfile(out var loadedText);
        WriteProfile(loadedText);

        if (_pendingNotice != null)
        {
            // The message box may be created after this manager: tell the player once it exists.
            var notice = _pendingNotice;
            _pendingNotice = null;
            funcs.WaitUntil(() => ScreenMessage.Instance != null, () => ScreenMessage.Instance!.ShowMessage(notice), this);
        }
    }

    /// <summary>Writes the whole profile to the game data file, then raises <see cref="OnSavedData"/>.</summary>
    public void Save()
    {
        if (WriteProfile())
        {
            OnSavedData?.Invoke();
        }
    }

    /// <summary>
    /// Adds a new athlete to the roster with the next unused ID and saves; while the first-time
    /// tutorial was not done at start-up, <see cref="createdFirstAthlete_Event"/> follows.
    /// </summary>
    public void AddNewAthlete(AthleteData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The roster holds what the saved profile gives back: an athlete made outside the limits
        // (an attribute above 200, say) would race stronger until the next start of the game,
        // when reading the profile brings it within them.
        var repairs = PlayerDataCheck.RepairAthlete(data);
        if (repairs.Count > 0)
        {
            Log.Info("The new athlete " + data.FullName + " was brought within the profile's limits (" + string.Join("; ", repairs) + ")");
        }
        playerData.lastAthleteID++;
        data.ID = playerData.lastAthleteID;
        playerData.Athletes.Add(data);
        Save();
        if (!completedFirstTimeTutorial)
        {
            createdFirstAthlete_Event?.Invoke(data);
        }
    }

    /// <summary>
    /// The profile of the older save file, or null when there is none (or it cannot be read). Its
    /// old offline scores become personal bests; the file itself is left where it is.
    /// </summary>
    public PlayerData? GetOldData()
    {
        if (!Folder.Exists(OldDataFile))
        {
            return null;
        }

        if (!Folder.TryReadAllBytes(OldDataFile, MaxFileBytes, out var bytes, out var error))
        {
            Log.Error($"The older save file {OldDataFile} could not be read: {error}");
            return null;
        }

        try
        {
            if (!NrbfGraphReader.TryRead<PlayerData>(bytes, out var old, out error))
            {
                Log.Error($"The older save file {OldDataFile} could not be read: {error}");
                return null;
            }

            old!.Offline_Scores ??= new List<PB_Data>();
            old.Online_Scores ??= new List<PB_Data>();
            old.OfflinePersonalBests ??= new List<PersonalBest_Data>();
            foreach (var score in old.Offline_Scores.Take(PersonalBest_Data.MaxPerList))
            {
                old.OfflinePersonalBests.Add(new PersonalBest_Data
                {
                    discipline = score.discipline,
                    gender = score.gender,
                    result = new Result { Mark = score.result },
                });
            }

            SaveJson.FillMissing(old);
            var notes = new List<string>();
            PlayerDataCheck.Repair(old, notes);
            if (notes.Count > 0)
            {
                // The older file is never written, so it stays as it was for any later rescue.
                Log.Info($"The profile of the older save file was repaired while loading: {string.Join("; ", notes)}");
            }

            return old;
        }
        catch (Exception ex)
        {
            Log.Error(ex, "Reading the older save file " + OldDataFile);
            return null;
        }
    }

    private void RemoveLeftovers()
    {
        try
        {
            foreach (var name in Folder.RemoveLeftoverTemporaryFiles(GameDataFile))
            {
                Log.Info("Removed " + name + ", left behind by a save that was cut short");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ex, "Removing temporary files left by an earlier save");
        }
    }

    /// <summary>
    /// The profile to start with: the game data file; when it cannot be read, its backup; when
    /// neither exists, the older save file or a new profile. A file that cannot be read is never
    /// written over: it is moved aside under a new name first, and if that fails nothing is saved
    /// in this session.
    /// </summary>
    private PlayerData LoadProfile(out string? text)
    {
        text = null;
        string? damaged = null;
        if (Folder.Exists(GameDataFile))
        {
            if (TryLoad(GameDataFile, out var loaded, out text, out var error))
            {
                return loaded;
            }

            Log.Error($"The game data file could not be read: {error}");
            damaged = SetAside(GameDataFile);
            movedAsidePath = damaged;
        }

        if (Folder.Exists(BackupFile))
        {
            if (TryLoad(BackupFile, out var previous, out text, out var error))
            {
                Log.Info(damaged == null
                    ? "The game data file is missing; its backup was loaded"
                    : "The backup of the game data file was loaded instead");
                if (damaged != null)
                {
                    Tell("Your saved game could not be read, so the save before it was loaded. "
                        + "The damaged file was kept as " + Path.GetFileName(damaged) + ".");
                }
                else if (_saveBlockedReason != null)
                {
                    Tell("Your saved game could not be read, so the save before it was loaded. "
                        + "Progress will not be saved in this session, so the damaged file stays untouched.");
                }

                return previous;
            }

            Log.Error($"The backup of the game data file could not be read: {error}");
            var backupAside = SetAside(BackupFile);
            damaged ??= backupAside;
            movedAsidePath ??= backupAside;
        }

        if (damaged != null || _saveBlockedReason != null)
        {
            Tell(_saveBlockedReason != null
                ? "Your saved game could not be read. Progress will not be saved in this session, so the old file stays untouched."
                : "Your saved game could not be read, so a new profile was started. The old file was kept as "
                    + Path.GetFileName(damaged) + ".");
            return new PlayerData();
        }

        var old = GetOldData();
        if (old != null)
        {
            old.TransferedOldData = true;
            return old;
        }

        return new PlayerData();
    }

    /// <summary>Moves an unreadable file aside; when it cannot be moved, stops all saves of this session.</summary>
    private string? SetAside(string name)
    {
        try
        {
            var aside = Folder.MoveAside(name);
            Log.Info($"Unreadable {name} kept as {aside}");
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ex, "Moving the unreadable " + name + " aside");
            _saveBlockedReason = $"the unreadable {name} could not be moved aside";
            return null;
        }
    }

    private void Tell(string notice) => _pendingNotice ??= notice;

    /// <summary>
    /// Reads one profile file: its size is checked before it is read, the envelope and the JSON
    /// must have the profile's shape, and the records are repaired where needed. When the repaired
    /// profile would not keep every value the file holds, the file is copied aside first, so saving
    /// the repaired profile over it never loses the original. Never throws.
    /// </summary>
    private bool TryLoad(string name, out PlayerData profile, out string? text, out string error)
    {
        profile = new PlayerData();
        text = null;
        if (!Folder.TryReadAllBytes(name, MaxFileBytes, out var bytes, out error))
        {
            return false;
        }

        try
        {
            if (!PlayerData_Container.TryRead(bytes, out var read, out error))
            {
                return false;
            }

            var json = read.playerData_JSON;
            if (json is null)
            {
                error = "the file holds no profile";
                return false;
            }

            var notes = new List<string>();
            if (!SaveJson.TryReadChecked<PlayerData>(json, MaxRecords, notes, out var loaded, out error))
            {
                error = "the file does not hold a profile: " + error;
                return false;
            }

            PlayerDataCheck.Repair(loaded, notes);
            var written = SaveJson.Serialize(loaded);
            if (!SaveJson.Keeps(json, written))
            {
                KeepOriginal(name, notes);
            }

            profile = loaded;
            text = written;
            return true;
        }
        catch (Exception ex)
        {
            error = $"{ex.GetType().Name}: {ex.Message}";
            return false;
        }
    }

    private void KeepOriginal(string name, List<string> notes)
    {
        var what = notes.Count == 0 ? "members the file lacks or leaves empty were given their defaults" : string.Join("; ", notes);
        try
        {
            var copy = Folder.CopyAside(name, "repaired");
            Log.Info($"The profile in {name} was repaired while loading ({what}); the file as it was is kept as {copy}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ex, $"Keeping a copy of {name} before its repairs ({what}) are saved");
        }
    }

    /// <param name="text">The profile's JSON when it is already at hand (just loaded), else null.</param>
    private bool WriteProfile(string? text = null)
    {
        if (_saveBlockedReason != null)
        {
            Log.Error("Profile not saved: " + _saveBlockedReason);
            return false;
        }

        container.playerData_JSON = text ?? SaveJson.Serialize(playerData);
        try
        {
            // The file being replaced becomes the backup: one earlier generation always survives.
            Folder.WriteAllBytes(GameDataFile, container.ToBytes(), BackupFile);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The profile in memory stays the truth; the next save tries again.
            Log.Error(ex, "Saving the profile");
            return false;
        }
    }
}
