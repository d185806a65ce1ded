using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The rest of the field in a jump: nobody jumps against the player, so when the player's attempt
/// is measured every other lane gets a generated mark for its drawn athlete (at the race's
/// difficulty), and the places are given by distance.
/// </summary>
public sealed class GeneratedFieldMarks : Component
{
    [Needs]
    public ROOT? root;

    private Finish? _finish;
    private bool _done;

    protected override void Start()
    {
        _finish = root?.finish;
        if (_finish != null)
        {
            _finish.FinishedEvent += OnFinished;
        }
    }

    protected override void OnDestroy()
    {
        if (_finish != null)
        {
            _finish.FinishedEvent -= OnFinished;
        }
    }

    private void OnFinished(Result result, AthleteTeam team)
    {
        if (!result.isPlayer)
        {
            return;
        }
        AddTheField(team);
    }

    /// <summary>One generated mark for every team but <paramref name="player"/>, then places by distance.</summary>
    public void AddTheField(AthleteTeam player)
    {
        var marshal = root?.marshal;
        if (_done || root == null || marshal == null)
        {
            return;
        }
        _done = true;
        var ev = root.Event_;
        foreach (var team in root.allTeams.OrderBy(t => t.Lane))
        {
            if (ReferenceEquals(team, player))
            {
                continue;
            }
            var bot = team.GetComponent<Bot>();
            var athlete = bot?.botData?.athleteDatas.FirstOrDefault() ?? team.loadout.loadout.FirstOrDefault();
            float difficulty = bot?.GetDifficulty() ?? 0.5f;
            float strength = athlete != null && athlete.ContenderChance > 0f ? athlete.ContenderChance : 0.9f;
            float mark = ResultGenerator.Generate(ev.discipline, ev.gender, strength, root.roundTpye, difficulty);
            marshal.results.Add(new Result
            {
                discipline = ev.discipline,
                gender = ev.gender,
                ID = root.isTournament ? team.eventRegistrationID : team.Id,
                Name = athlete?.FullName is { Length: > 0 } name ? name : team.TeamName,
                Mark = mark,
                resultType = ResultType.regular,
            });
        }
        int place = 1;
        foreach (var r in marshal.results.Where(r => !r.isBadResult).OrderByDescending(r => r.Mark))
        {
            r.Position = place++;
        }
        foreach (var r in marshal.results.Where(r => r.isBadResult))
        {
            r.Position = place++;
        }
    }
}
