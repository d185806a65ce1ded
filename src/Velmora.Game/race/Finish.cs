using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The finish: builds a finisher's result, applies the marshal's verdict, keeps bests and history
/// for the player's athletes, saves, and tells the listeners.
/// </summary>
public sealed class Finish : Component, IWorldShiftListener
{
    public delegate void Finished(Result result, AthleteTeam team);

    public Vector3 measureMarker;
    [Needs]
    public ROOT? root;

    /// <summary>The three groups of split lines; switched on per discipline.</summary>
    public GameObject? _100m_Colliders;
    public GameObject? _200m_Colliders;
    public GameObject? _400m_Colliders;

    /// <summary>
    /// Keeps the player's profile best for an event; returns true when the mark became the new
    /// profile best. By default the profile of the running <see cref="DataManager"/>.
    /// </summary>
    public Func<Result, bool>? profileBestKeeper;

    /// <summary>Writes the game data after bests and history changed (by default <see cref="DataManager.Save"/>).</summary>
    public Action? saveGame;

    public event Finished? FinishedEvent;

    /// <summary>The jumps' measuring point is a world position: it moves with the scene.</summary>
    public void OnWorldShift(Vector3 by) => measureMarker += by;

    protected override void Awake()
    {
        SwitchSplitLines();
    }

    private void SwitchSplitLines()
    {
        var d = root?.Event_.discipline ?? Discipline._100m;
        _100m_Colliders?.SetActive(d is Discipline._100m or Discipline._110mH or Discipline._100mH or Discipline._60m);
        _200m_Colliders?.SetActive(d == Discipline._200m);
        _400m_Colliders?.SetActive(d is Discipline._400m or Discipline._400mH);
        if (d == Discipline._60m && _100m_Colliders != null)
        {
            _100m_Colliders.Transform.Position += new Vector3(10f, 0f, 0f);
        }
    }

    /// <summary>Builds and records the result of an athlete that reached the finish (now).</summary>
    public void FinishLineTrigger(Athlete athlete) => FinishLineTrigger(athlete, Engine.Time.TimeAsDouble);

    /// <summary>
    /// Builds and records the result of an athlete that reached the finish at game time
    /// <paramref name="atGameTime"/>: a track mark is the race time at that moment.
    /// </summary>
    public void FinishLineTrigger(Athlete athlete, double atGameTime)
    {
        var team = athlete.team;
        if (team == null || root == null)
        {
            return;
        }
        var ev = root.Event_;
        var result = new Result
        {
            discipline = ev.discipline,
            gender = ev.gender,
            Splits = team.Splits,
            resultType = ResultType.regular,
        };
        var marshal = root.marshal;
        if (marshal != null && marshal.CheckIFBadResultStatus(team, out var bad))
        {
            result.resultType = bad;
        }
        if (ev.discipline is Discipline.LongJump or Discipline.TripleJump)
        {
            if (!athlete.fieldAction)
            {
                result.resultType = ResultType.Foul;
            }
            result.Mark = Vector3.Distance(measureMarker, athlete.Transform.Position);
        }
        bool filed = false;
        if (!athlete.finished && (athlete.Laps >= _Event.GetIntendedLaps(athlete.discipline) || result.resultType == ResultType.DNF))
        {
            athlete.finished = true;
            result.Name = ev.type == _EventType.Relay ? team.TeamName : athlete.data.FullName;
            if (!ev.isFieldEvent)
            {
                result.Mark = (float)(root.starter?.TimeAt(atGameTime) ?? 0.0);
                result.ReactionTime = team.reactionTime;
            }
            result.isPlayer = team.isPlayer;
            bool local = root.playType == PlayType.Offline || (root.playType == PlayType.LAN && team.isPlayer);
            if (local && marshal != null)
            {
                result.ID = root.isTournament ? team.eventRegistrationID : team.Id;
                marshal.results.Add(result);
                result.Position = marshal.results.Count;
            }
            filed = true;
        }
        if (!filed)
        {
            // Not a finish yet (laps to go): nothing is announced for this crossing.
            return;
        }
        if (result.isBadResult)
        {
            result.Mark = ev.isFieldEvent ? Result.FieldBadMark : Result.TrackBadMark;
        }
        else if (team.isPlayer)
        {
            KeepBests(team, result, ev);
        }
        if (Announces(team))
        {
            FinishedEvent?.Invoke(result, team);
        }
        else
        {
            OtherFinished?.Invoke(result, team);
        }
    }

    /// <summary>
    /// Finishers whose result is not announced through <see cref="FinishedEvent"/>: every team but
    /// the local player's outside a tournament.
    /// </summary>
    public event Finished? OtherFinished;

    /// <summary>
    /// Whether a finisher is announced through <see cref="FinishedEvent"/>. A tournament files every
    /// finisher against its registration. Otherwise only the local player's team is announced, in
    /// every play type: other players' results come from the server (online) or from their own
    /// devices (LAN), and a LAN device sends what it announces as its own result.
    /// </summary>
    private bool Announces(AthleteTeam team) =>
        team.isPlayer || (root != null && root.isTournament && root.playType == PlayType.Offline);

    private void KeepBests(AthleteTeam team, Result result, _Event ev)
    {
        bool field = ev.isFieldEvent;
        foreach (var leg in team.Legs)
        {
            var a = leg.athlete;
            if (a == null)
            {
                continue;
            }
            var data = a.data;
            data.OfflinePersonalBests ??= new List<PersonalBest_Data>();
            var best = data.OfflinePersonalBests.Find(b => b.discipline == ev.discipline && b.gender == ev.gender);
            if (best == null)
            {
                data.OfflinePersonalBests.Add(new PersonalBest_Data { discipline = ev.discipline, gender = ev.gender, result = result });
                result.resultType = ResultType.AB;
            }
            else if (field ? result.Mark > best.result.Mark : result.Mark < best.result.Mark)
            {
                best.result = result;
                result.resultType = ResultType.AB;
            }
            var history = data.attributes.EventHistory ??= new List<EventHistoryRecord>();
            history.Add(new EventHistoryRecord { Discipline = ev.discipline, gender = ev.gender, result = result.Mark, resultData = result });
            if (history.Count >= Attributes.MaxEventHistory)
            {
                history.RemoveAt(0);
            }
        }
        var keeper = profileBestKeeper ?? KeepProfileBest;
        if (keeper(result))
        {
            result.resultType = ResultType.PB;
        }
        if (saveGame != null)
        {
            saveGame();
        }
        else
        {
            DataManager.Instance?.Save();
        }
    }

    /// <summary>The team's best for the event in the profile: added when missing, replaced when beaten.</summary>
    private static bool KeepProfileBest(Result result)
    {
        var profile = DataManager.Instance?.playerData;
        if (profile == null)
        {
            return false;
        }
        bool field = _Event.CheckIfFieldEvent(result.discipline);
        var bests = profile.OfflinePersonalBests ??= new List<PersonalBest_Data>();
        var best = bests.Find(b => b.discipline == result.discipline && b.gender == result.gender);
        if (best == null)
        {
            bests.Add(new PersonalBest_Data { discipline = result.discipline, gender = result.gender, result = result });
            return true;
        }
        float old = best.result?.Mark ?? 0f;
        bool beaten = field ? result.Mark > old : (result.Mark < old || old == 0f);
        if (beaten)
        {
            best.result = result;
        }
        return beaten;
    }
}
