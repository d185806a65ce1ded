using System.Globalization;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Lan;

/// <summary>LAN places come from the marks, whatever order the results arrived in on a device.</summary>
public sealed class LanPlacesTests
{
    /// <summary>
    /// Results as "lane:mark" in arrival order ("lane:x" a bad result), and the lanes in place order.
    /// </summary>
    [Theory]
    [InlineData(Discipline._100m, "3:10.5 5:x 4:10.2", "4 3 5")]
    [InlineData(Discipline.LongJump, "3:7.10 5:x 4:7.85", "4 3 5")] // longest first, the foul last
    [InlineData(Discipline.LongJump, "6:7.5 4:7.2 2:7.5", "2 6 4")] // equal jumps by lane
    [InlineData(Discipline._100m, "5:10.0004 3:10.0001 4:9.99", "4 3 5")] // equal to the millisecond: by lane
    [InlineData(Discipline._200m, "7:x 2:x 1:21.3", "1 2 7")]
    public void Places_follow_the_marks_the_right_way_round_and_ties_go_by_lane(Discipline discipline, string arrivals, string lanes)
    {
        using var entered = new GameEngine(seed: 1).Enter();
        var root = new GameObject("ROOT").AddComponent<ROOT>();
        root.Event_ = new _Event(Gender.Men, discipline);
        var results = new List<Result>();
        foreach (var entry in arrivals.Split(' '))
        {
            var parts = entry.Split(':');
            int lane = int.Parse(parts[0], CultureInfo.InvariantCulture);
            var team = new GameObject("Team " + parts[0]).AddComponent<AthleteTeam>();
            team.Id = 100 + lane;
            team.Lane = lane;
            root.allTeams.Add(team);
            bool bad = parts[1] == "x";
            var result = new Result
            {
                ID = team.Id,
                Mark = bad ? Result.BadMark(discipline) : float.Parse(parts[1], CultureInfo.InvariantCulture),
            };
            result.resultType = bad ? (root.Event_.isFieldEvent ? ResultType.Foul : ResultType.DNF) : ResultType.regular;
            results.Add(result);
        }

        var placed = GameRoom.ByMark(root, results);

        Assert.Equal(lanes, string.Join(' ', placed.Select(r => root.allTeams.Single(t => t.Id == r.ID).Lane)));
        // Whatever the arrival order, the same table.
        var reversed = GameRoom.ByMark(root, Enumerable.Reverse(results));
        Assert.Equal(placed, reversed);
    }
}
