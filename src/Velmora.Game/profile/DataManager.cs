using System.Text.Json;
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

    /// <summary>The save file of earlier releases, read once to take its profile over.</summary>
    public const string OldDataFile = "/Data.VLDATA";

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

    /// <summary>Where an unreadable game data file was moved at start-up, or null.</summary>
    public string? movedAsidePath { get; private set; }

    /// <summary>Raised after every save that reached the disk.</summary>
    public event System.Action? OnSavedData;

    /// <summary>Raised with each new athlete while the first-time tutorial is not done.</summary>
    public event Action<AthleteData>? createdFirstAthlete_Event;

    private DataFolder Folder => engine.Storage.Folder;

    protected override void Awake()
    {
        completedFirstTimeTutorial = engine.Storage.Settings.GetInt(StoredSettings.FirstTimeTutorial) == 1;

        var existing = Instance;
        if (existing != null && !ReferenceEquals(existing, this))
        {
            GameObject.Destroy(this);
            return;
        }

        Instance = this;
        gameObject.DontDestroyOnLoad();

        playerData = LoadProfile();
        WriteProfile();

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

        byte[] bytes;
        try
        {
            bytes = Folder.ReadAllBytes(OldDataFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ex, "Reading " + OldDataFile);
            return null;
        }

        if (!NrbfGraphReader.TryRead<PlayerData>(bytes, out var old, out var error))
        {
            Log.Error($"The older save file {OldDataFile} could not be read: {error}");
            return null;
        }

        old!.Offline_Scores ??= new List<PB_Data>();
        old.Online_Scores ??= new List<PB_Data>();
        old.OfflinePersonalBests ??= new List<PersonalBest_Data>();
        foreach (var score in old.Offline_Scores)
        {
            old.OfflinePersonalBests.Add(new PersonalBest_Data
            {
                discipline = score.discipline,
                gender = score.gender,
                result = new Result { Mark = score.result },
            });
        }

        SaveJson.FillMissing(old);
        return old;
    }

    private PlayerData LoadProfile()
    {
        if (Folder.Exists(GameDataFile))
        {
            if (TryReadGameData(out var loaded, out var error))
            {
                return loaded;
            }

            // Never write over a profile we could not read: keep it under a new name for rescue.
            Log.Error($"The game data file could not be read: {error}");
            try
            {
                movedAsidePath = Folder.MoveAside(GameDataFile);
                Log.Info("Unreadable game data kept as " + movedAsidePath);
                _pendingNotice = "Your saved game could not be read, so a new profile was started. "
                    + "The old file was kept as " + Path.GetFileName(movedAsidePath) + ".";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error(ex, "Moving the unreadable game data aside");
                _saveBlockedReason = "the unreadable game data file could not be moved aside";
                _pendingNotice = "Your saved game could not be read. Progress will not be saved in this session, "
                    + "so the old file stays untouched.";
            }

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

    private bool TryReadGameData(out PlayerData profile, out string error)
    {
        profile = new PlayerData();
        byte[] bytes;
        try
        {
            bytes = Folder.ReadAllBytes(GameDataFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }

        if (!PlayerData_Container.TryRead(bytes, out var read, out error))
        {
            return false;
        }

        if (read.playerData_JSON is null)
        {
            error = "the file holds no profile";
            return false;
        }

        try
        {
            profile = SaveJson.Deserialize<PlayerData>(read.playerData_JSON);
            container.playerData_JSON = read.playerData_JSON;
            return true;
        }
        catch (JsonException ex)
        {
            error = "the profile is not valid JSON: " + ex.Message;
            return false;
        }
    }

    private bool WriteProfile()
    {
        if (_saveBlockedReason != null)
        {
            Log.Error("Profile not saved: " + _saveBlockedReason);
            return false;
        }

        container.playerData_JSON = SaveJson.Serialize(playerData);
        try
        {
            Folder.WriteAllBytes(GameDataFile, container.ToBytes());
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
