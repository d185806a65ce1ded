using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Builds the "Play" scene: the race root, its officials, the track and eight lanes of teams.</summary>
public static partial class PlayScene
{
    public const string Name = "Play";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(RaceSetup.Current ?? DefaultSetup()));

    /// <summary>Gives a lane's team what the race set-up holds for that lane.</summary>
    public static void TakeLaneEntry(AthleteTeam team, ROOT root, RaceSetup.LaneEntry entry)
    {
        team.root = root;
        team.Lane = entry.Lane;
        team.isPlayer = entry.isPlayer;
        team.Id = entry.Id;
        team.teamID = entry.teamID;
        team.eventRegistrationID = entry.eventRegistrationID;
        team.TeamName = entry.TeamName;
        team.TeamAbbreviation = entry.TeamAbbreviation;
        team.topKitColour = entry.topKitColour;
        team.bottomKitColour = entry.bottomKitColour;
        team.loadout = entry.loadout;
        if (entry.isPlayer)
        {
            // The player's team runs in the kit it chose on the team screen.
            KitColours.Take(entry.loadout.teamGear, ref team.topKitColour, ref team.bottomKitColour);
        }
    }

    /// <summary>A quick race: the player in lane 4 of a men's 100 m, the other lanes empty teams.</summary>
    public static RaceSetup DefaultSetup()
    {
        var setup = new RaceSetup();
        for (int lane = 1; lane <= 8; lane++)
        {
            var entry = new RaceSetup.LaneEntry { Lane = lane, isPlayer = lane == setup.myLane, isBot = lane != setup.myLane, Id = lane };
            entry.loadout.loadout.Add(new AthleteData { ID = lane, FirstName = "Runner", LastName = lane.ToString(System.Globalization.CultureInfo.InvariantCulture), gender = Gender.Men });
            setup.lanes.Add(entry);
        }
        return setup;
    }

    /// <summary>Builds the race objects into the active scene and returns the root.</summary>
    public static ROOT Build(RaceSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var rootObject = new GameObject("ROOT");
        var root = rootObject.AddComponent<ROOT>();
        root.Event_ = setup.Event;
        root.playType = setup.playType;
        root.isTournament = setup.isTournament;
        root.roundTpye = setup.roundType;
        root.myLane = setup.myLane;
        root.maleAthletePreset_Placeholder = () => AthleteTemplate(Gender.Men, placeholder: true);
        root.femaleAthletePreset_Placeholder = () => AthleteTemplate(Gender.Women, placeholder: true);

        var content = new GameObject("Content");
        content.Transform.SetParent(rootObject.Transform, false);
        content.SetActive(false);
        root.content = content;

        var officials = Child(content, "Officials");
        root.marshal = Child(officials, "Marshal").AddComponent<Marshal>();
        root.starter = Child(officials, "Starter").AddComponent<Starter>();
        root.starter.root = root;
        var finishObject = Child(officials, "Finish");
        root.finish = finishObject.AddComponent<Finish>();
        root.finish.root = root;

        BuildTrack(root, content, setup);

        // Computer opponents: the drawn teams must exist before any bot lane comes to life.
        if (setup.lanes.Exists(l => l.isBot && !l.isPlayer))
        {
            Bot.PrepareTeams(setup);
        }

        var lanes = Child(content, "Lanes");
        foreach (var entry in setup.lanes.OrderBy(l => l.Lane))
        {
            var laneObject = Child(lanes, "Lane " + entry.Lane.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var team = laneObject.AddComponent<AthleteTeam>();
            TakeLaneEntry(team, root, entry);
            team.maleAthletePreset = () => AthleteTemplate(Gender.Men, placeholder: false);
            team.femaleAthletePreset = () => AthleteTemplate(Gender.Women, placeholder: false);
            var processor = laneObject.AddComponent<InputProcessor>();
            processor.team = team;
            processor.root = root;
            if (entry.isPlayer)
            {
                var handler = laneObject.AddComponent<InputHandler>();
                handler.team = team;
                handler.root = root;
                handler.inputProcessor = processor;
            }
            else if (entry.isBot)
            {
                Bot.Attach(team);
            }
        }
        StadiumScenery.Build(root.Engine, root.GetComponentInChildren<TrackColourManager>(true), StraightRace(setup.Event.discipline));
        RaceCameras.Build(root, content, root.GetComponentsInChildren<AthleteTeam>(true).FirstOrDefault(t => t.isPlayer));
        if (RaceRecordings.Instance != null && PlayerRaceRecording.Records(setup))
        {
            rootObject.AddComponent<PlayerRaceRecording>();
        }
        var screen = PlayerUI.Attach(root);
        ShowInstructions.Attach(root);
        if (screen != null && setup.Event.discipline == Discipline.LongJump)
        {
            screen.FieldButtonActivationX = FieldButtonActivationX;
        }
        if (setup.Event.isFieldEvent && setup.playType == PlayType.Offline)
        {
            // Nobody jumps against the player: the other marks of the field are generated.
            rootObject.AddComponent<GeneratedFieldMarks>().root = root;
        }
        if (setup.playType != PlayType.Offline && !root.isServer)
        {
            // Multiplayer races are joined to the other devices (online: to the server).
            rootObject.AddComponent<GameRoom>().root = root;
        }
        return root;
    }

    /// <summary>Races run on the home straight and its extension (their lane lines win where it overlaps the bends).</summary>
    public static bool StraightRace(Discipline d) => d is Discipline._100m or Discipline._100mH or Discipline._110mH or Discipline._60m;

    /// <summary>An athlete: the runner component, its animation and the torso that meets the track's lines.</summary>
    public static GameObject AthleteTemplate(Gender gender, bool placeholder)
    {
        var go = new GameObject(gender == Gender.Women ? "Athlete (W)" : "Athlete (M)");
        go.Tag = "Athlete";
        var athlete = go.AddComponent<Athlete>();
        athlete.isPlaceholder = placeholder;
        var animate = go.AddComponent<Animate>();
        animate.athlete = athlete;
        AddRunnerBody(go, athlete, placeholder);
        return go;
    }

    internal static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
