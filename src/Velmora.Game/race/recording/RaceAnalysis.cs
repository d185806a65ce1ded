using System.Globalization;
using System.Text;

namespace Velmora.Game;

/// <summary>
/// What the analysis shows of a race: the player's curves against distance, a second runner's
/// (the best race's, or the winner's), and the difference at each split ("+0.12" is slower).
/// </summary>
public sealed class RaceAnalysis
{
    public RaceAnalysis(RecordedRunner runner, RecordedRunner? other, string otherLabel)
    {
        Runner = runner ?? throw new ArgumentNullException(nameof(runner));
        Other = other;
        OtherLabel = otherLabel;
        int n = other == null ? 0 : Math.Min(runner.Splits.Count, other.Splits.Count);
        for (int i = 0; i < n; i++)
        {
            SplitDifferences.Add(new SplitDifference(runner.Splits[i].Name, runner.Splits[i].Time, other!.Splits[i].Time));
        }
    }

    public RecordedRunner Runner { get; }

    public RecordedRunner? Other { get; }

    /// <summary>"Personal best" or "Winner".</summary>
    public string OtherLabel { get; }

    public List<SplitDifference> SplitDifferences { get; } = new();

    /// <summary>The player against the event's best race (the first tab).</summary>
    public static RaceAnalysis AgainstBest(RaceRecording race, RaceRecording? best) =>
        new(race.Player ?? throw new ArgumentException("The recording has no player's team.", nameof(race)), best?.Player, "Personal best");

    /// <summary>The player against the race's winner (the second tab); the player alone when the player won.</summary>
    public static RaceAnalysis AgainstWinner(RaceRecording race)
    {
        var player = race.Player ?? throw new ArgumentException("The recording has no player's team.", nameof(race));
        var winner = race.Runners.Where(r => r.Position == 1).FirstOrDefault(r => !r.IsPlayer);
        return new RaceAnalysis(player, winner, winner == null ? "Winner" : "Winner (" + winner.Name + ")");
    }

    /// <summary>A difference as the view writes it: "+0.12" (slower) or "-0.30" (faster).</summary>
    public static string FormatDifference(float seconds)
    {
        float rounded = MathF.Round(seconds, 2);
        return (rounded < 0 ? "-" : "+") + MathF.Abs(rounded).ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The data as CSV: one line per sample of each runner (race time, distance, speed, stamina,
    /// lactic acid, pace), then one per split with the other runner's time and the difference.
    /// </summary>
    public string ToCsv()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("kind,runner,time_s,distance_m,speed_m_s,stamina,lactic_acid,pace_m_s");
        void Samples(string label, RecordedRunner r)
        {
            foreach (var s in r.Samples)
            {
                sb.Append("sample,").Append(Quote(label)).Append(',')
                    .Append(s.Time.ToString("0.000", c)).Append(',').Append(s.Distance.ToString("0.00", c)).Append(',')
                    .Append(s.Speed.ToString("0.000", c)).Append(',').Append(s.Stamina.ToString("0.0", c)).Append(',')
                    .Append(s.LacticAcid.ToString("0.0", c)).Append(',').Append(s.Pace.ToString("0.000", c)).AppendLine();
            }
        }
        Samples("You", Runner);
        if (Other != null)
        {
            Samples(OtherLabel, Other);
        }
        sb.AppendLine("kind,split,time_s,other_time_s,difference_s");
        for (int i = 0; i < Runner.Splits.Count; i++)
        {
            var s = Runner.Splits[i];
            sb.Append("split,").Append(Quote(s.Name)).Append(',').Append(s.Time.ToString("0.000", c)).Append(',');
            if (i < SplitDifferences.Count)
            {
                sb.Append(SplitDifferences[i].OtherTime.ToString("0.000", c)).Append(',').Append(FormatDifference(SplitDifferences[i].Difference));
            }
            else
            {
                sb.Append(',');
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }

    private static string Quote(string s) =>
        s.IndexOfAny(new[] { ',', '"', '\n', '\r' }) >= 0 || (s.Length > 0 && s[0] is '=' or '+' or '-' or '@')
            ? "\"" + (s.Length > 0 && s[0] is '=' or '+' or '-' or '@' ? "'" : string.Empty) + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\""
            : s;
}

/// <summary>A split of the player's race against the other runner's same split.</summary>
public readonly record struct SplitDifference(string Name, float Time, float OtherTime)
{
    /// <summary>Seconds behind (positive) or ahead (negative) of the other runner.</summary>
    public float Difference => Time - OtherTime;

    public string Text => RaceAnalysis.FormatDifference(Difference);
}
