using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Draws the seven computer teams of an offline race: a preset identity each and their named
/// athletes with a random look. The teams stay until the next draw, so a race restarted from the
/// race scene keeps its opponents. One per engine; it survives scene loads.
/// </summary>
public sealed class BotCentralStuff : Component
{
    /// <summary>Lanes other than the player's.</summary>
    public const int TeamCount = 7;

    /// <summary>One computer team: its identity and the athletes of its legs.</summary>
    public class BotDataStuff
    {
        public PresetTeamData teamData = new();
        public List<AthleteData> athleteDatas = new();
    }

    /// <summary>After a draw: seven entries, one for each lane other than the player's, in lane order.</summary>
    public List<BotDataStuff> botDatas = new();
    public List<Gender> genderFormat = [Gender.Men, Gender.Women, Gender.Men, Gender.Women];

    /// <summary>The event the current teams were drawn for.</summary>
    public _Event drawnFor { get; private set; }

    /// <summary>Where the chosen event comes from when <see cref="SetBotDatas()"/> is called without one.</summary>
    public Func<_Event>? chosenEvent;

    public static BotCentralStuff? Instance
    {
        get => GameEngine.Current?.Single<BotCentralStuff>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>The drawer of the running engine, created (and kept across scenes) when there is none.</summary>
    public static BotCentralStuff Ensure() => Singletons.Ensure<BotCentralStuff>();

    protected override void Awake()
    {
        if (!Singletons.Claim(this))
        {
            return;
        }
    }

    protected override void Start()
    {
        // Teams drawn before the first frame (the race builder asks at once) are kept.
        if (botDatas.Count == 0)
        {
            SetBotDatas();
        }
    }

    /// <summary>Draws the seven teams for the chosen event of the next race.</summary>
    public void SetBotDatas() => SetBotDatas(chosenEvent?.Invoke() ?? RaceSetup.Current?.Event ?? new _Event(Gender.Men, Discipline._100m));

    /// <summary>Draws the seven teams for <paramref name="chosen"/>.</summary>
    public void SetBotDatas(_Event chosen) => SetBotDatas(chosen, TeamCount);

    /// <summary>Draws <paramref name="count"/> teams (eight for a race that has no player lane).</summary>
    public void SetBotDatas(_Event chosen, int count)
    {
        var random = Engine.Random;
        var presets = PresetTeamData.LoadAll();
        var teams = new List<BotDataStuff>(count);
        for (int t = 0; t < count; t++)
        {
            var team = new BotDataStuff
            {
                teamData = presets.Count > 0 ? presets[random.Range(0, presets.Count)] : new PresetTeamData(),
            };
            if (chosen.discipline == Discipline._2x2x400m)
            {
                var pair = new List<AthleteData> { NewAthlete(Gender.Men), NewAthlete(Gender.Women) };
                funcs.Randomise(pair);
                team.athleteDatas.AddRange(pair);
                team.athleteDatas.Add(pair[0]);
                team.athleteDatas.Add(pair[1]);
            }
            else
            {
                if (chosen.gender == Gender.Mixed)
                {
                    funcs.Randomise(genderFormat);
                }
                for (int k = 0; k < 4; k++)
                {
                    var g = chosen.gender == Gender.Mixed ? genderFormat[k] : chosen.gender;
                    team.athleteDatas.Add(NewAthlete(g));
                }
            }
            foreach (var athlete in team.athleteDatas.Distinct())
            {
                AthleteLooks.Current.SetAppearance(athlete, true);
            }
            teams.Add(team);
        }
        botDatas = teams;
        drawnFor = chosen;
    }

    private static AthleteData NewAthlete(Gender gender) => new()
    {
        gender = gender,
        FirstName = AthleteNames.Pick(gender == Gender.Men ? AthleteNames.MaleFirstNames : AthleteNames.FemaleFirstNames),
        LastName = AthleteNames.Pick(AthleteNames.LastNames),
    };
}
