using System.Security.Cryptography;
using System.Text;
using Velmora.Game;

namespace Velmora.Server;

/// <summary>Turns a room's finished race into results for the store: players only, valid marks only.</summary>
internal static class OnlineResults
{
    public static IReadOnlyList<StoredResult> From(Room room, List<Result> results)
    {
        var list = new List<StoredResult>();
        var now = DateTime.UtcNow;
        foreach (var result in results)
        {
            var player = room.Players.Find(p => p.Id == result.ID);
            if (player == null || !IsValid(result, room.Discipline))
            {
                continue;
            }
            list.Add(new StoredResult(
                Guid.NewGuid().ToString("N"),
                room.Discipline,
                room.Gender,
                result.Mark,
                PlayerKey(player),
                player.DisplayName,
                "",
                now,
                result));
        }
        return list;
    }

    /// <summary>Faster than any runner over any distance: 12.5 m every second from the gun.</summary>
    public const float FastestPace = 12.5f;

    /// <summary>
    /// A finished mark a person could run: no DNF, DQ or foul, no bad-mark stand-in, and no faster
    /// than <see cref="FloorOf"/> for the event.
    /// </summary>
    public static bool IsValid(Result result, Discipline discipline) =>
        result.resultType is not (ResultType.DNF or ResultType.DQ or ResultType.Foul)
        && result.Mark > 0f && result.Mark != Result.TrackBadMark && float.IsFinite(result.Mark)
        && result.Mark >= FloorOf(discipline);

    /// <summary>The quickest time the leaderboard takes in a track event (0 for an event it does not know the length of).</summary>
    public static float FloorOf(Discipline discipline) => MetresOf(discipline) / FastestPace;

    /// <summary>The metres a team covers in a track event.</summary>
    public static float MetresOf(Discipline discipline) => discipline switch
    {
        Discipline._60m => 60f,
        Discipline._100m or Discipline._100mH => 100f,
        Discipline._110mH => 110f,
        Discipline._200m => 200f,
        Discipline._400m or Discipline._400mH => 400f,
        Discipline._800m => 800f,
        Discipline._1500m => 1500f,
        Discipline._3000mSteepleChase => 3000f,
        Discipline._5000m => 5000f,
        Discipline._10000m or Discipline._10000mSteepleChase => 10000f,
        Discipline._4x100m => 400f,
        Discipline._4x200m => 800f,
        Discipline._4x400m or Discipline._2x2x400m => 1600f,
        Discipline._4x800m => 3200f,
        Discipline._Medley_relay_1 => 1600f,
        _ => 0f,
    };

    /// <summary>Who the result belongs to across races: a digest of the sign-in code, never the code itself.</summary>
    private static string PlayerKey(ServerPlayer player)
    {
        string source = player.Token.Length > 0 ? player.Method + ":" + player.Token : "name:" + player.DisplayName;
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(source)));
    }
}
