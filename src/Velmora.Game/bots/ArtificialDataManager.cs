using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// Keeper of the computer-team pool in "ArtificialData.vlbin": creates it from the preset teams the
/// first time, adds teams that a game update brings, draws team and athlete strengths, redraws
/// looks when the stored looks are outdated, and saves. The pool is loaded on first use and stays
/// in memory until a screen drops it. One per engine; it survives scene loads.
/// </summary>
public sealed class ArtificialDataManager : Component
{
    public const string FileName = "/ArtificialData.vlbin";

    // The versions of a current pool.
    public const int version = 1;
    public const int contenderVersion = 5;
    public const int appearanceVersion = 4;

    /// <summary>A pool file larger than this is not read but made anew (the shipped teams make a few MB).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Individual disciplines per gender in a squad; each gets this many athletes.</summary>
    public const int AthletesPerDiscipline = 4;
    private const int PowerHouseCount = 6;

    public JSON_StringWrapper AllDataWrapper = new();

    private ArtificialData? _artificialData;

    public static ArtificialDataManager? Instance
    {
        get => GameEngine.Current?.Single<ArtificialDataManager>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>The pool; reading it while it is empty loads (and if needed creates) it. Setting null drops it.</summary>
    public ArtificialData artificialData
    {
        get
        {
            if (_artificialData == null)
            {
                ChexkFile();
            }
            return _artificialData!;
        }
        set => _artificialData = value;
    }

    /// <summary>The five skin tones of the look generator.</summary>
    public IReadOnlyList<(byte r, byte g, byte b, float a)> skinTones => AthleteLooks.Current.skinTones;

    /// <summary>The manager of the running engine, created (and kept across scenes) when there is none.</summary>
    public static ArtificialDataManager Ensure() => Singletons.Ensure<ArtificialDataManager>();

    protected override void Awake()
    {
        if (!Singletons.Claim(this))
        {
            return;
        }

        // Bring the stored pool up to date once, then keep nothing in memory until someone asks.
        ChexkFile();
        _artificialData = null;
    }

    /// <summary>Loads the pool, creating, upgrading and saving it as needed, and orders it strongest first.</summary>
    public void ChexkFile()
    {
        var folder = Engine.Storage.Folder;
        bool fileExists = folder.Exists(FileName);
        ArtificialData? pool = null;
        if (fileExists)
        {
            pool = Read(folder);
            if (pool == null)
            {
                fileExists = folder.Exists(FileName);
            }
            else if (pool.version < 1)
            {
                Log.Info("The stored computer teams are from an old version; making them anew");
                folder.Delete(FileName);
                fileExists = false;
                pool = null;
            }
            else
            {
                DropTeamsWithoutPreset(pool);
                if (pool.artificialTeams.Count == 0)
                {
                    // Nothing left to keep: make the pool as on a first start.
                    fileExists = false;
                    pool = null;
                }
            }
        }

        if (pool == null)
        {
            pool = new ArtificialData();
            _artificialData = pool;
        }
        else
        {
            _artificialData = pool;
            if (pool.contenderVersion <= 4)
            {
                ContenderRandomiser();
            }
            if (pool.appearanceVersion <= 3)
            {
                SetAllAppearances();
            }
        }

        CreateNewArtificialData_AndCheckForNewTeams(fileExists);
        if (pool.contenderVersion <= 4)
        {
            ContenderRandomiser();
        }
        pool.artificialTeams.Sort((a, b) => b.PowerHousePercentage.CompareTo(a.PowerHousePercentage));
    }

    /// <summary>Adds a team for every preset the pool lacks, with a full squad, then saves.</summary>
    public void CreateNewArtificialData_AndCheckForNewTeams(bool fileExists)
    {
        var pool = _artificialData ??= new ArtificialData();
        var presets = PresetTeamData.LoadAll();
        var random = Engine.Random;
        bool anyKnown = presets.Exists(p => pool.artificialTeams.Exists(t => t.TeamName == p.TeamName));
        if (fileExists && !anyKnown)
        {
            Save();
            return;
        }

        var powerHouses = fileExists ? new List<string>() : DrawPowerHouseNames(presets);
        foreach (var preset in presets)
        {
            if (pool.artificialTeams.Exists(t => t.TeamName == preset.TeamName))
            {
                continue;
            }
            var team = new ArtificialTeam
            {
                TeamName = preset.TeamName,
                PowerHousePercentage = powerHouses.Contains(preset.TeamName) ? random.Range(1f, 1.06f) : random.Range(0f, 1f),
            };
            foreach (var gender in new[] { Gender.Men, Gender.Women })
            {
                foreach (var discipline in SquadDisciplines(gender))
                {
                    for (int i = 0; i < AthletesPerDiscipline; i++)
                    {
                        team.artificialAthletes.Add(NewAthlete(gender, discipline));
                    }
                }
            }
            pool.artificialTeams.Add(team);
        }
        Save();
    }

    /// <summary>
    /// The disciplines of one gender's half of a squad: every individual discipline in enumeration
    /// order, without the other gender's sprint hurdles.
    /// </summary>
    public static List<Discipline> SquadDisciplines(Gender gender)
    {
        var list = new List<Discipline>();
        foreach (var d in Enum.GetValues<Discipline>())
        {
            if (_Event.GetEventType(d) == _EventType.Relay)
            {
                continue;
            }
            if ((gender == Gender.Men && d == Discipline._100mH) || (gender != Gender.Men && d == Discipline._110mH))
            {
                continue;
            }
            list.Add(d);
        }
        return list;
    }

    private ArtificialAthlete NewAthlete(Gender gender, Discipline discipline)
    {
        var data = new AthleteData
        {
            attributes = new Attributes(),
            gender = gender,
            FirstName = AthleteNames.Pick(AthleteNames.FirstNamesOf(gender)),
            LastName = AthleteNames.Pick(AthleteNames.LastNames),
        };
        SetAppearance(data, true);
        return new ArtificialAthlete { FocusDisciplines = [discipline], athlete = data };
    }

    /// <summary>Draws team strengths and athlete contender strengths anew, then saves.</summary>
    public void ContenderRandomiser()
    {
        var pool = artificialData;
        var random = Engine.Random;
        pool.contenderVersion = contenderVersion;
        var presets = PresetTeamData.LoadAll();
        var powerHouses = DrawPowerHouseNames(presets);
        foreach (var team in pool.artificialTeams)
        {
            var preset = presets.Find(p => p.TeamName == team.TeamName);
            bool powerHouse = preset != null && powerHouses.Contains(preset.TeamName);
            team.PowerHousePercentage = powerHouse ? random.Range(1f, 1.2f) : random.Range(0f, 1f);
        }
        foreach (var team in pool.artificialTeams)
        {
            bool powerHouse = powerHouses.Contains(team.TeamName);
            float p = team.PowerHousePercentage;
            foreach (var athlete in team.artificialAthletes)
            {
                athlete.ContenderChance = powerHouse ? random.Range(0.9f * p, 1.01f) : random.Range(0.5f * p, 1.01f);
            }
        }
        Save();
    }

    /// <summary>Redraws the look of every athlete in the pool, clothes included, then saves.</summary>
    public void SetAllAppearances()
    {
        var pool = artificialData;
        foreach (var team in pool.artificialTeams)
        {
            foreach (var athlete in team.artificialAthletes)
            {
                SetAppearance(athlete.athlete, false);
            }
        }
        pool.appearanceVersion = appearanceVersion;
        Save();
    }

    /// <summary>Gives an athlete a random look; with <paramref name="accessoriesOnly"/> false, clothes as well.</summary>
    public void SetAppearance(AthleteData athlete, bool accessoriesOnly) => AthleteLooks.Current.SetAppearance(athlete, accessoriesOnly);

    /// <summary>Writes the whole pool to its file.</summary>
    public void Save()
    {
        AllDataWrapper.jsonData = SaveJson.Serialize(_artificialData ?? new ArtificialData());
        Engine.Storage.Folder.WriteAllBytes(FileName, AllDataWrapper.ToBytes());
    }

    private List<string> DrawPowerHouseNames(List<PresetTeamData> presets)
    {
        var names = new List<string>();
        if (presets.Count == 0)
        {
            return names;
        }
        for (int i = 0; i < PowerHouseCount; i++)
        {
            names.Add(presets[Engine.Random.Range(0, presets.Count)].TeamName);
        }
        return names;
    }

    /// <summary>
    /// The stored pool, or null when the file cannot be read; an unreadable file is moved aside
    /// (kept for inspection) so the pool can be made anew instead of failing every start.
    /// </summary>
    private ArtificialData? Read(DataFolder folder)
    {
        if (folder.TryReadAllBytes(FileName, MaxFileBytes, out var bytes, out var error))
        {
            try
            {
                if (JSON_StringWrapper.TryRead(bytes, out var wrapper, out error) && !string.IsNullOrEmpty(wrapper.jsonData))
                {
                    AllDataWrapper = wrapper;
                    return SaveJson.Deserialize<ArtificialData>(wrapper.jsonData);
                }
                if (string.IsNullOrEmpty(error))
                {
                    error = "the file holds no pool";
                }
            }
            catch (Exception ex)
            {
                // Whatever the damage, the pool is ours to make again.
                error = ex.GetType().Name + ": " + ex.Message;
            }
        }
        var aside = folder.MoveAside(FileName);
        Log.Error("The stored computer teams could not be read (" + error + "); moved to " + aside + " and made anew");
        return null;
    }

    /// <summary>
    /// Drops the stored teams whose preset is no longer shipped. When the presets cannot all be read
    /// (folder missing, a file unreadable), or none are found, a team cannot be told removed from
    /// unreadable, so every stored team is kept.
    /// </summary>
    private static void DropTeamsWithoutPreset(ArtificialData pool)
    {
        var presets = PresetTeamData.LoadAll(out bool complete);
        if (!complete || presets.Count == 0)
        {
            Log.Error("The preset teams could not all be read (" + presets.Count + " read); keeping all " + pool.artificialTeams.Count + " stored computer teams");
            return;
        }
        var names = new HashSet<string>(presets.Select(p => p.TeamName), StringComparer.Ordinal);
        int dropped = pool.artificialTeams.RemoveAll(t => !names.Contains(t.TeamName));
        if (dropped > 0)
        {
            Log.Info(dropped + " stored computer teams have no preset any more and were dropped");
        }
    }
}
