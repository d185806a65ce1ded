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
            if (player == null || !IsValid(result))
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

    /// <summary>A finished mark: no DNF, DQ or foul, no bad-mark stand-in.</summary>
    public static bool IsValid(Result result) =>
        result.resultType is not (ResultType.DNF or ResultType.DQ or ResultType.Foul)
        && result.Mark > 0f && result.Mark != Result.TrackBadMark && float.IsFinite(result.Mark);

    /// <summary>Who the result belongs to across races: a digest of the sign-in code, never the code itself.</summary>
    private static string PlayerKey(ServerPlayer player)
    {
        string source = player.Token.Length > 0 ? player.Method + ":" + player.Token : "name:" + player.DisplayName;
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(source)));
    }
}
