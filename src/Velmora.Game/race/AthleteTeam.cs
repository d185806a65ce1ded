using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// One lane's team: turns its loadout into one athlete per leg, forwards taps to the running leg,
/// judges false starts and reaction time, records splits and measures the distance covered.
/// </summary>
public sealed partial class AthleteTeam : Component, IWorldShiftListener
{
    public int Id;
    public int eventRegistrationID;
    public int teamID;
    public bool isPlayer;
    public int Lane = 1;
    public string TeamName = string.Empty;
    public string TeamAbbreviation = string.Empty;
    public bool ignoreTeamGear;
    public GearData teamGear = new();
    public string topKitColour = "#1E50C8";
    public string bottomKitColour = "#141E3C";
    public AthleteLoadout loadout = new();
    public Func<GameObject>? maleAthletePreset;
    public Func<GameObject>? femaleAthletePreset;
    public List<Leg> Legs = new();
    public List<Leg> Legs_Placeholder = new();
    public int currentLegIndex;
    public float reactionTime;
    public bool recordedReactionTime;
    public float DistanceTravelled;
    public bool measuringDistance;
    public Vector3 lastPoint;
    public float interval = 0.3f;
    public float measureDistanceTimer = 0.3f;
    public List<Result.SplitData> Splits = new();
    [Needs]
    public ROOT? root;

    private readonly Queue<Result.SplitData> _splitStore = new();
    private InputProcessor? _input;

    public event Action? DipTime_Event;

    /// <summary>One of the team's runners knocked a hurdle over (its index among the scene's hurdles).</summary>
    public event Action<int>? HurdleHitAction;

    /// <summary>Raised after the team has spawned, configured and placed its athletes.</summary>
    public event Action<AthleteTeam>? SetUpDone;

    public Leg? CurrentLeg => currentLegIndex >= 0 && currentLegIndex < Legs.Count ? Legs[currentLegIndex] : null;

    public Leg? NextLeg => currentLegIndex < 3 && currentLegIndex + 1 < Legs.Count ? Legs[currentLegIndex + 1] : null;

    public Leg? LastLeg => currentLegIndex > 0 && currentLegIndex - 1 < Legs.Count ? Legs[currentLegIndex - 1] : null;

    public InputProcessor inputProcessor => _input ??= GetComponent<InputProcessor>() ?? GameObject.AddComponent<InputProcessor>();

    public bool isSetUp { get; private set; }

    protected override void Start()
    {
        SetUpTeam();
    }

    /// <summary>Spawns and configures one athlete per leg, then places them on the track.</summary>
    public void SetUpTeam()
    {
        if (isSetUp || root == null)
        {
            return;
        }
        isSetUp = true;
        var ev = root.Event_;
        if (ev.type == _EventType.Individual)
        {
            var record = loadout.loadout.Count > 0 ? loadout.loadout[0] : null;
            record ??= new AthleteData { gender = ev.gender == Gender.Women ? Gender.Women : Gender.Men };
            var g = ev.gender == Gender.Women ? Gender.Women : (ev.gender == Gender.Men ? Gender.Men : record.gender);
            SpawnLeg(record, ev.discipline, g, 1);
        }
        else
        {
            SetUpRelay(ev);
        }
        PlaceAthletes();
        for (int i = 0; i < 40; i++)
        {
            _splitStore.Enqueue(new Result.SplitData());
        }
        var current = CurrentLeg?.athlete;
        if (current != null)
        {
            current.isActive = true;
            lastPoint = current.Transform.Position;
        }
        if (ev.type == _EventType.Relay)
        {
            SetUpRelayExchange();
        }
        measuringDistance = true;
        SetUpDone?.Invoke(this);
    }

    private void SetUpRelay(_Event ev)
    {
        var records = loadout.loadout;
        var genders = new List<Gender>();
        if (ev.gender == Gender.Mixed)
        {
            int men = 0, women = 0;
            foreach (var r in records)
            {
                if (r == null)
                {
                    continue;
                }
                if (r.gender == Gender.Men)
                {
                    men++;
                }
                else
                {
                    women++;
                }
            }
            if (men != 2 && women != 2)
            {
                Log.Info($"Mixed relay loadout has {men} men and {women} women; running Men, Women, Men, Women");
                genders.AddRange(new[] { Gender.Men, Gender.Women, Gender.Men, Gender.Women });
            }
            else
            {
                foreach (var r in records)
                {
                    genders.Add(r?.gender == Gender.Men ? Gender.Men : Gender.Women);
                }
            }
        }
        var format = _Event.GetRelayFormat(ev.discipline);
        var legDisciplines = new List<Discipline>(format);
        int count = Math.Min(4, Math.Min(records.Count, legDisciplines.Count));
        for (int i = 0; i < count; i++)
        {
            var g = ev.gender == Gender.Mixed ? (i < genders.Count ? genders[i] : Gender.Men) : (ev.gender == Gender.Women ? Gender.Women : Gender.Men);
            var record = records[i] ?? new AthleteData { gender = g };
            SpawnLeg(record, legDisciplines[i], g, i + 1);
        }
    }

    private void SpawnLeg(AthleteData record, Discipline legDiscipline, Gender g, int legValue)
    {
        var template = g == Gender.Women ? femaleAthletePreset : maleAthletePreset;
        var go = template != null ? template() : new GameObject("Athlete");
        go.Transform.SetParent(Transform, false);
        var athlete = go.GetComponent<Athlete>() ?? go.AddComponent<Athlete>();
        athlete.team = this;
        athlete.root = root;
        athlete.InitializeAthlete(record, legDiscipline, g, legValue);
        var leg = new Leg
        {
            athlete = athlete,
            athleteTransform = go.Transform,
            animate = go.GetComponent<Animate>(),
            legValue = legValue,
        };
        Legs.Add(leg);
    }

    /// <summary>A tap of the running leg; false starts and reaction time are judged here.</summary>
    public void Tap(bool isRight, float tapEffectiveness, bool isBot)
    {
        _ = isRight;
        var starter = root?.starter;
        var ev = root?.Event_ ?? default;
        if (starter != null && !ev.isFieldEvent && (!starter.Go || starter.time < 0.1f))
        {
            root?.marshal?.FalseStart(this);
        }
        var current = CurrentLeg?.athlete;
        if (current == null || current.finished)
        {
            return;
        }
        if (!isBot)
        {
            tapEffectiveness = 1f;
        }
        else if (tapEffectiveness == 0f)
        {
            return;
        }
        current.Tap(tapEffectiveness);
        if ((ev.discipline == Discipline._4x100m || ev.discipline == Discipline._4x200m) && currentLegIndex < 3)
        {
            var next = NextLeg?.athlete;
            if (next != null && next.running)
            {
                next.Tap(tapEffectiveness);
            }
        }
        if (!recordedReactionTime && starter != null && starter.Go)
        {
            recordedReactionTime = true;

            // A human's reaction is the moment of the first tap (the player here, another player's
            // team on the server); a computer team keeps the reaction time its bot drew at the gun.
            if (isPlayer || reactionTime <= 0f)
            {
                reactionTime = starter.time;
            }
        }
    }

    public void BotTap(bool isRight) => throw new NotImplementedException("Bots tap through InputProcessor.BotTap.");

    /// <summary>Sets the running leg from a leg number received from another device.</summary>
    public void UpdateCurrentLeg(int newCurrentLeg)
    {
        int index = Math.Clamp(newCurrentLeg - 1, 0, 3);
        if (index != currentLegIndex)
        {
            _legStartDistance = DistanceTravelled;
            // A new hand-over lies ahead: the last one's ranges and run-off are over.
            ranOff = false;
            inRunOffRange = false;
            inExchangeRange = false;
        }
        currentLegIndex = index;
    }

    public void SetLegPosition(Leg leg) => _ = leg;

    public void SetGears()
    {
    }

    /// <summary>Records one split at the current race time.</summary>
    public void RecordSplit() => RecordSplit(Engine.Time.TimeAsDouble);

    /// <summary>Records one split at the race time of game time <paramref name="atGameTime"/> (the moment the line was crossed).</summary>
    public void RecordSplit(double atGameTime)
    {
        float t = (float)(root?.starter?.TimeAt(atGameTime) ?? 0.0);
        var split = _splitStore.Count > 0 ? _splitStore.Dequeue() : new Result.SplitData();
        split.splitResult = t;
        split.splitMark = Splits.Count == 0 ? t : t - Splits[^1].splitResult;
        split.splitName = SplitName(Splits.Count);
        Splits.Add(split);
    }

    private string SplitName(int n)
    {
        var ev = root?.Event_ ?? default;
        if (ev.type == _EventType.Relay)
        {
            return CurrentLeg?.athlete?.data?.FullName ?? string.Empty;
        }
        return ev.discipline switch
        {
            Discipline._60m => n == 0 ? "30m" : "60m",
            Discipline._100m => n == 0 ? "60m" : "100m",
            Discipline._110mH => n == 0 ? "60m" : "110m",
            Discipline._100mH => n == 0 ? "50m" : "100m",
            Discipline._200m => n == 0 ? "100m" : "200m",
            Discipline._400m or Discipline._400mH => n == 1 ? "200m" : n == 2 ? "400m" : string.Empty,
            Discipline._800m => n == 0 ? "400m" : "800m",
            Discipline._1500m => n switch
            {
                0 => "300m",
                1 => "700m",
                2 => "1100m",
                3 => "1500m",
                _ => string.Empty,
            },
            _ => string.Empty,
        };
    }

    /// <summary>The last point measured for the distance covered moves with the scene (a shift is no distance run).</summary>
    public void OnWorldShift(Vector3 by) => lastPoint += by;

    /// <summary>A runner of the team hit hurdle <paramref name="index"/> (of the scene's hurdles).</summary>
    public void OnHurdleHit(int index) => HurdleHitAction?.Invoke(index);

    /// <summary>Tells the race screen to offer the dip (in a relay only for the anchor).</summary>
    public void DiplineHit(Athlete athlete)
    {
        if (athlete.team != this)
        {
            return;
        }
        if ((root?.Event_.type ?? _EventType.Individual) == _EventType.Relay && athlete.leg != 4)
        {
            return;
        }
        DipTime_Event?.Invoke();
    }

    /// <summary>The engine frame whose update pass last reached this team (a recording tells inputs before it from those after).</summary>
    internal long updatedFrame = -1;

    protected override void Update()
    {
        updatedFrame = Engine.Time.FrameCount;
        var ev = root?.Event_ ?? default;
        if (ev.isFieldEvent)
        {
            return;
        }
        StepRelay(Engine.Time.DeltaTime);
        var current = CurrentLeg?.athlete;
        if (current == null)
        {
            return;
        }
        if (!measuringDistance)
        {
            lastPoint = current.Transform.Position;
            return;
        }
        if (root?.starter != null && !root.starter.Go)
        {
            DistanceTravelled = 0f;
        }
        measureDistanceTimer += Engine.Time.DeltaTime;
        if (measureDistanceTimer >= interval)
        {
            measureDistanceTimer = 0f;
            var p = current.path != null ? current.path.GetClosestPointOnPath(current.Transform.Position) : current.Transform.Position;
            DistanceTravelled += Vector3.Distance(lastPoint, p);
            lastPoint = p;
        }
    }
}
