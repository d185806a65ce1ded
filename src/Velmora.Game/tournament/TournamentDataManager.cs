using System.Buffers;
using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// Keeper of the tournament files: the running championship of each tournament, the registration
/// scaffold of the last championship started, and the player's lasting record of medals and
/// trophies. Every write replaces the whole file atomically. One per engine; it survives scene loads.
/// </summary>
public sealed class TournamentDataManager : Component
{
    public const string TournamentsFolder = "/Tournaments/";
    public const string ScaffoldFolder = "/TournamentsScaffold/";
    public const string AchievementFolder = "/Tournaments/AchievmentData/";
    public const string AchievementFile = AchievementFolder + "TournamentAchievementData.vlbin";

    /// <summary>The previous generation of the record file, read when the record itself cannot be.</summary>
    public const string AchievementBackupFile = AchievementFolder + "TournamentAchievementData.backup.vlbin";

    /// <summary>A tournament file larger than this is not read (a full championship takes a few MB).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The message shown when a stored championship cannot be read.</summary>
    public const string UnreadableMessage = "The saved tournament could not be read. It was kept aside; you can start a new championship.";

    public static TournamentDataManager? Instance
    {
        get => GameEngine.Current?.Single<TournamentDataManager>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>The live lasting records, one per tournament played.</summary>
    public List<TournamentAchievementData> achievementDatas = new();

    /// <summary>The manager of the running engine, created (and kept across scenes) when there is none.</summary>
    public static TournamentDataManager Ensure() => Singletons.Ensure<TournamentDataManager>();

    public static string TournamentFile(TournamentName name) => TournamentsFolder + name;

    public static string ScaffoldFile(TournamentName name) => ScaffoldFolder + name;

    protected override void Awake()
    {
        if (!Singletons.Claim(this))
        {
            return;
        }
        MakeFolders();
        RemoveLeftovers();
        achievementDatas = ReadAchievements();
    }

    /// <summary>
    /// Temporary files of saves that were cut short (about a megabyte each for a championship) are
    /// removed before this keeper writes anything.
    /// </summary>
    private void RemoveLeftovers()
    {
        var folder = Engine.Storage.Folder;
        var files = new List<string> { AchievementFile };
        foreach (var name in Enum.GetValues<TournamentName>())
        {
            files.Add(TournamentFile(name));
            files.Add(ScaffoldFile(name));
        }
        foreach (var file in files)
        {
            try
            {
                foreach (var removed in folder.RemoveLeftoverTemporaryFiles(file))
                {
                    Log.Info("Removed " + removed + ", left behind by a save that was cut short");
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error(ex, "Removing temporary files left by an earlier save of " + file);
            }
        }
    }

    private void MakeFolders()
    {
        var folder = Engine.Storage.Folder;
        Directory.CreateDirectory(folder.PathOf(TournamentsFolder));
        Directory.CreateDirectory(folder.PathOf(ScaffoldFolder));
        Directory.CreateDirectory(folder.PathOf(AchievementFolder));
    }

    /// <summary>Whether a championship of this tournament is stored (a finished one counts); false on any error.</summary>
    public bool CheckIfTournamentIsActive(TournamentName tournamentName) => FileExists(TournamentFile(tournamentName));

    /// <summary>Whether the player's registrations of this tournament are stored; false on any error.</summary>
    public bool CheckIfTournamentScaffoldIsSet(TournamentName tournamentName) => FileExists(ScaffoldFile(tournamentName));

    private bool FileExists(string name)
    {
        try
        {
            return Engine.Storage.Folder.Exists(name);
        }
        catch (Exception ex)
        {
            Log.Error(ex, "Looking for " + name);
            return false;
        }
    }

    public void SaveTournamentData(Tournament.TournamentData data) => Write(TournamentFile(data.tournamentName), data);

    public void SaveTournamentDataScaffold(Tournament.TournamentData data) => Write(ScaffoldFile(data.tournamentName), data);

    private void Write(string name, Tournament.TournamentData data)
    {
        MakeFolders();
        // About a megabyte after every heat: the text goes from the serialiser into the envelope as
        // UTF-8, through buffers kept for the next save, and the file is written from them.
        var json = _json ??= new ArrayBufferWriter<byte>(1024 * 1024);
        var file = _file ??= new MemoryStream(1024 * 1024);
        json.ResetWrittenCount();
        file.SetLength(0);
        TournamentFileFormat.WriteUtf8(data, json);
        JSON_StringWrapper.Envelope.WriteUtf8(file, json.WrittenSpan);
        Engine.Storage.Folder.WriteAllBytes(name, file.GetBuffer().AsSpan(0, (int)file.Length));
    }

    private ArrayBufferWriter<byte>? _json;

    private MemoryStream? _file;

    /// <summary>
    /// The stored championship, the player's athletes pointing at the live roster again; null when
    /// there is none or it cannot be read (an unreadable file is moved aside and the player told).
    /// </summary>
    public Tournament.TournamentData? LoadTournamentData(TournamentName tournamentName) => Read(TournamentFile(tournamentName));

    /// <summary>The stored registrations, as <see cref="LoadTournamentData"/> reads them.</summary>
    public Tournament.TournamentData? LoadTournamentDataScaffold(TournamentName tournamentName) => Read(ScaffoldFile(tournamentName));

    private Tournament.TournamentData? Read(string name)
    {
        MakeFolders();
        var folder = Engine.Storage.Folder;
        if (!folder.Exists(name))
        {
            Log.Error("No stored tournament " + name);
            return null;
        }
        string error;
        if (folder.TryReadAllBytes(name, MaxFileBytes, out var bytes, out error))
        {
            try
            {
                if (JSON_StringWrapper.TryRead(bytes, out var wrapper, out error) && !string.IsNullOrEmpty(wrapper.jsonData))
                {
                    var data = TournamentFileFormat.Read(wrapper.jsonData);
                    if (data != null && Usable(data, out error))
                    {
                        RelinkPlayersAthletes(data);
                        return data;
                    }
                }
                if (string.IsNullOrEmpty(error))
                {
                    error = "the file holds no tournament";
                }
            }
            catch (Exception ex)
            {
                error = ex.GetType().Name + ": " + ex.Message;
            }
        }
        string aside = folder.MoveAside(name);
        Log.Error("The stored tournament " + name + " could not be read (" + error + "); moved to " + aside);
        ScreenMessage.Instance?.ShowMessage(UnreadableMessage);
        return null;
    }

    /// <summary>Whether a read tournament can be run: its current round and heat exist.</summary>
    private static bool Usable(Tournament.TournamentData data, out string error)
    {
        error = "";
        data.tournamentEvents ??= new();
        data.tournamentTeams ??= new();
        data.roundAdvancements ??= new();
        if (data.tournamentEvents.Exists(r => r == null || r.heats == null || r.athletesRegisteredForEvent == null || r.heats.Exists(h => h == null || h.athletes == null || h.results == null)))
        {
            error = "a round of the file is incomplete";
            return false;
        }
        if (data.currentDiscipline_Index < -1 || data.currentDiscipline_Index >= data.tournamentEvents.Count)
        {
            error = "the current round " + data.currentDiscipline_Index + " is not one of its " + data.tournamentEvents.Count + " rounds";
            return false;
        }
        if (data.currentDiscipline_Index >= 0)
        {
            var round = data.tournamentEvents[data.currentDiscipline_Index];
            if (round.heats.Count > 0 && (round.currentHeatIndex < 0 || round.currentHeatIndex >= round.heats.Count))
            {
                error = "the current heat " + round.currentHeatIndex + " is not one of its round's " + round.heats.Count;
                return false;
            }
        }
        return true;
    }

    /// <summary>Entries of the player in every round (waiting and in heats) run the roster's own athletes.</summary>
    public static void RelinkPlayersAthletes(Tournament.TournamentData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var roster = DataManager.Instance?.playerData.Athletes;
        if (roster == null)
        {
            return;
        }
        foreach (var round in data.tournamentEvents)
        {
            foreach (var entry in round.athletesRegisteredForEvent)
            {
                RelinkToRoster(entry, roster);
            }
            foreach (var heat in round.heats)
            {
                foreach (var entry in heat.athletes)
                {
                    RelinkToRoster(entry, roster);
                }
            }
        }
    }

    /// <summary>A player's entry runs the roster athletes of the same identifier, where the roster has them.</summary>
    public static void RelinkToRoster(Tournament.AthleteRegistrationData entry, List<AthleteData>? roster)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!entry.isPlayer || roster == null)
        {
            return;
        }
        for (int i = 0; i < entry.loadout.Count; i++)
        {
            var athlete = entry.loadout[i];
            if (athlete == null)
            {
                continue;
            }
            var own = roster.Find(a => a.ID == athlete.ID);
            if (own != null)
            {
                entry.loadout[i] = own;
            }
        }
    }

    /// <summary>The lasting record of a tournament; a new empty one is made (and stored) the first time.</summary>
    public TournamentAchievementData GetAchievementData(TournamentName tournamentName)
    {
        var record = achievementDatas.Find(a => a.tournamentName == tournamentName);
        if (record == null)
        {
            record = new TournamentAchievementData { tournamentName = tournamentName };
            achievementDatas.Add(record);
            SaveAchievmentDatas();
        }
        return record;
    }

    /// <summary>The medals and trophies of a tournament at one level; made (and stored) with zero counts the first time.</summary>
    public TournamentAchievementData.Decoration GetDecorations(TournamentName tournamentName, Difficulty difficulty)
    {
        var record = GetAchievementData(tournamentName);
        var decoration = record.Decorations.Find(d => d.difficulty == difficulty);
        if (decoration == null)
        {
            decoration = new TournamentAchievementData.Decoration { difficulty = difficulty };
            record.Decorations.Add(decoration);
            SaveAchievmentDatas();
        }
        return decoration;
    }

    /// <summary>Writes every lasting record; the file it replaces is kept as the backup generation.</summary>
    public void SaveAchievmentDatas()
    {
        MakeFolders();
        var wrapper = new JSON_StringWrapper { jsonData = SaveJson.Serialize(new TournamentAchievementData_ListContainerWrapper { achievementDatas = achievementDatas }) };
        var folder = Engine.Storage.Folder;
        if (folder.Exists(AchievementFile))
        {
            folder.WriteAllBytes(AchievementFile, wrapper.ToBytes(), AchievementBackupFile);
        }
        else
        {
            folder.WriteAllBytes(AchievementFile, wrapper.ToBytes());
        }
    }

    /// <summary>
    /// The stored records; when the file cannot be read it is kept aside and the backup generation
    /// is read instead, so medals won are never lost to one damaged write.
    /// </summary>
    private List<TournamentAchievementData> ReadAchievements()
    {
        var folder = Engine.Storage.Folder;
        if (!folder.Exists(AchievementFile))
        {
            return TryReadAchievements(AchievementBackupFile, out var fromBackup, out _) ? fromBackup : new();
        }
        if (TryReadAchievements(AchievementFile, out var records, out var error))
        {
            return records;
        }
        string aside = folder.MoveAside(AchievementFile);
        if (TryReadAchievements(AchievementBackupFile, out var backup, out var backupError))
        {
            Log.Error("The tournament records could not be read (" + error + "); moved to " + aside + ", the previous generation is used");
            SaveAchievmentDatasFrom(backup);
            return backup;
        }
        Log.Error("The tournament records could not be read (" + error + "; backup: " + backupError + "); moved to " + aside);
        return new();
    }

    private void SaveAchievmentDatasFrom(List<TournamentAchievementData> records)
    {
        achievementDatas = records;
        SaveAchievmentDatas();
    }

    private bool TryReadAchievements(string name, out List<TournamentAchievementData> records, out string error)
    {
        records = new();
        var folder = Engine.Storage.Folder;
        if (!folder.TryReadAllBytes(name, MaxFileBytes, out var bytes, out error))
        {
            return false;
        }
        try
        {
            if (!JSON_StringWrapper.TryRead(bytes, out var wrapper, out error) || string.IsNullOrEmpty(wrapper.jsonData))
            {
                error = string.IsNullOrEmpty(error) ? "the file holds no records" : error;
                return false;
            }
            var container = SaveJson.Deserialize<TournamentAchievementData_ListContainerWrapper>(wrapper.jsonData);
            records = container?.achievementDatas?.Where(a => a != null).ToList() ?? new();
            foreach (var r in records)
            {
                r.Decorations = r.Decorations?.Where(d => d != null).ToList() ?? new();
            }
            return true;
        }
        catch (Exception ex)
        {
            error = ex.GetType().Name + ": " + ex.Message;
            return false;
        }
    }
}
