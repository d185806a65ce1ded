using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// How the race stands for the shown team, top middle of the race screen: its place in the field
/// (live, then its finishing place), the distance to go and, in races of more than one lap, the lap
/// with the bell lap called; and each split as the team crosses it, with the gap to the leader at
/// that split and to the athlete's personal best.
/// </summary>
public sealed class RaceProgress : Component
{
    private readonly ROOT _root;
    private readonly Func<AthleteTeam?> _shownTeam;
    private readonly Widget[] _widgets;
    private readonly List<AthleteTeam> _finishOrder = new();
    private AthleteTeam? _splitsOf;
    private int _splitsShown;
    private double _splitUntil;
    private List<Result.SplitData>? _bestSplits;

    /// <summary>How long a split stays on the screen after it is crossed, in seconds of game time.</summary>
    public const float SplitSeconds = 4f;

    public RaceProgress(ROOT root, RaceOverlayLayers layers, Func<AthleteTeam?> shownTeam)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(layers);
        _root = root;
        _shownTeam = shownTeam;
        var layer = layers.displays;
        var t = layer.Theme;
        panel = layer.AddPanel("progress", t.Panel.WithAlpha(200)).Place(Anchor.Top, new Vector2(0, 16), new Vector2(360, 126));
        positionText = panel.AddText("", 44, TextAlign.Left, name: "positionText").StretchTop(6, 56, 18, 150);
        positionText.Bold = true;
        ofText = panel.AddText("", t.BodySize, TextAlign.Left, t.TextDim, "ofText").StretchTop(22, 32, 112, 18);
        distanceText = panel.AddText("", t.BodySize, TextAlign.Right, name: "distanceText").StretchTop(10, 32, 150, 18);
        lapText = panel.AddText("", t.BodySize, TextAlign.Right, t.Accent, "lapText").StretchTop(40, 32, 150, 18);
        lapText.Bold = true;
        // The split on one line, its gaps on the next: one line of both runs out of the panel.
        splitText = panel.AddText("", t.SmallSize, TextAlign.Left, t.Text, "splitText").StretchTop(74, 22, 18, 18);
        gapText = panel.AddText("", t.SmallSize, TextAlign.Left, t.TextDim, "gapText").StretchTop(98, 22, 18, 18);
        panel.Visible = false;
        _widgets = [panel];
    }

    public Widget panel { get; }

    /// <summary>The place in the field: "3rd".</summary>
    public UiText positionText { get; }

    /// <summary>"of 8".</summary>
    public UiText ofText { get; }

    /// <summary>"62 m to go", "Finished".</summary>
    public UiText distanceText { get; }

    /// <summary>"Lap 2 of 4", "Bell lap"; empty in one-lap races.</summary>
    public UiText lapText { get; }

    /// <summary>The split just crossed and its time: "1000m  2:41.23".</summary>
    public UiText splitText { get; }

    /// <summary>That split's gaps: "+1.45 on leader   -0.32 on PB".</summary>
    public UiText gapText { get; }

    protected override void OnDestroy()
    {
        foreach (var w in _widgets)
        {
            w.RemoveFromParent();
        }
    }

    protected override void Update()
    {
        var team = _shownTeam();
        var starter = _root.starter;
        var ev = _root.Event_;
        if (team == null || starter == null || ev.isFieldEvent || !starter.Go)
        {
            panel.Visible = false;
            return;
        }
        panel.Visible = true;
        var teams = _root.allTeams;
        foreach (var other in teams)
        {
            if (Finished(other) && !_finishOrder.Contains(other))
            {
                _finishOrder.Add(other);
            }
        }
        int place = Place(team, teams);
        positionText.Text = Ordinal(place);
        ofText.Text = "of " + teams.Count.ToString(CultureInfo.InvariantCulture);

        var athlete = team.CurrentLeg?.athlete;
        float length = RaceLength(team, ev.discipline);
        if (_finishOrder.Contains(team))
        {
            distanceText.Text = "Finished";
            lapText.Text = "";
        }
        else
        {
            float toGo = MathF.Max(0f, length - team.DistanceTravelled);
            distanceText.Text = MathF.Ceiling(toGo).ToString("0", CultureInfo.InvariantCulture) + " m to go";
            int laps = athlete != null ? _Event.GetIntendedLaps(athlete.discipline) : 1;
            lapText.Text = athlete == null || laps <= 1 ? ""
                : athlete.isFinalLap ? "Bell lap"
                : "Lap " + (athlete.Laps + 1).ToString(CultureInfo.InvariantCulture) + " of " + laps.ToString(CultureInfo.InvariantCulture);
        }
        ShowSplits(team, teams, athlete);
    }

    /// <summary>
    /// The team's place: finishers in the order they finished, then the others by how far they
    /// have run (ties keep the race's team order).
    /// </summary>
    internal int Place(AthleteTeam team, List<AthleteTeam> teams)
    {
        int finishedAt = _finishOrder.IndexOf(team);
        if (finishedAt >= 0)
        {
            return finishedAt + 1;
        }
        int ahead = _finishOrder.Count;
        foreach (var other in teams)
        {
            if (!ReferenceEquals(other, team) && !_finishOrder.Contains(other) && other.DistanceTravelled > team.DistanceTravelled)
            {
                ahead++;
            }
        }
        return ahead + 1;
    }

    private void ShowSplits(AthleteTeam team, List<AthleteTeam> teams, Athlete? athlete)
    {
        if (!ReferenceEquals(_splitsOf, team))
        {
            _splitsOf = team;
            _splitsShown = team.Splits.Count;
            _bestSplits = BestSplits(athlete);
            splitText.Text = "";
            gapText.Text = "";
        }
        double now = Engine.Time.TimeAsDouble;
        if (team.Splits.Count > _splitsShown)
        {
            int k = team.Splits.Count - 1;
            _splitsShown = team.Splits.Count;
            (splitText.Text, gapText.Text) = SplitLines(team, teams, k);
            _splitUntil = now + SplitSeconds;
        }
        else if (now > _splitUntil)
        {
            splitText.Text = "";
            gapText.Text = "";
        }
    }

    private (string split, string gaps) SplitLines(AthleteTeam team, List<AthleteTeam> teams, int k)
    {
        var split = team.Splits[k];
        float leader = split.splitResult;
        foreach (var other in teams)
        {
            if (other.Splits.Count > k)
            {
                leader = MathF.Min(leader, other.Splits[k].splitResult);
            }
        }
        float? onBest = _bestSplits != null && _bestSplits.Count > k && _bestSplits[k].splitResult > 0
            ? split.splitResult - _bestSplits[k].splitResult
            : null;
        return SplitLines(SplitName(split, k), split.splitResult, split.splitResult - leader, onBest);
    }

    /// <summary>
    /// The two lines a split is shown on: its name and time, then the gap to the leader at that
    /// split and, when the athlete has a best with splits, the gap to it (negative when ahead).
    /// The signs are the plain '+' and '-': the window's font is loaded with a small set of
    /// characters, and the built-in fallback font has ASCII only.
    /// </summary>
    public static (string split, string gaps) SplitLines(string name, float time, float behindLeader, float? onBest)
    {
        string first = name + "  " + funcs.GetTimeStringFormat(time);
        string gaps = behindLeader <= 0.0005f ? "Leading" : "+" + Gap(behindLeader) + " on leader";
        if (onBest is float pb)
        {
            gaps += "   " + (pb < 0 ? "-" : "+") + Gap(MathF.Abs(pb)) + " on PB";
        }
        return (first, gaps);
    }

    private static string Gap(float seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The split's name; the 400 m's first split, unnamed in the results, is its 100 m mark.</summary>
    private string SplitName(Result.SplitData split, int k)
    {
        if (!string.IsNullOrEmpty(split.splitName))
        {
            return split.splitName;
        }
        return _root.Event_.discipline is Discipline._400m or Discipline._400mH && k == 0 ? "100m" : "Split " + (k + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The splits of the athlete's personal best in this event, as it stood when the race began.</summary>
    private List<Result.SplitData>? BestSplits(Athlete? athlete)
    {
        var data = athlete?.data;
        var ev = _root.Event_;
        var best = data?.OfflinePersonalBests?.Find(b => b.discipline == ev.discipline && b.gender == ev.gender);
        if (best?.result?.Splits == null || best.result.isBadResult)
        {
            return null;
        }
        return best.result.Splits.Select(s => new Result.SplitData { splitName = s.splitName, splitResult = s.splitResult, splitMark = s.splitMark }).ToList();
    }

    private static bool Finished(AthleteTeam team)
    {
        var legs = team.Legs;
        return legs.Count > 0 && legs[^1].athlete?.finished == true;
    }

    /// <summary>How far the team runs: one athlete's distance, or the sum of the legs in a relay.</summary>
    public static float RaceLength(AthleteTeam team, Discipline discipline)
    {
        ArgumentNullException.ThrowIfNull(team);
        if (_Event.GetEventType(discipline) != _EventType.Relay)
        {
            return Metres(discipline);
        }
        float sum = 0f;
        foreach (var leg in team.Legs)
        {
            sum += leg.athlete != null ? Metres(leg.athlete.discipline) : 0f;
        }
        return sum;
    }

    /// <summary>The distance of an individual running discipline in metres (0 for field events).</summary>
    public static float Metres(Discipline d) => d switch
    {
        Discipline._60m => 60f,
        Discipline._100m or Discipline._100mH => 100f,
        Discipline._110mH => 110f,
        Discipline._200m => 200f,
        Discipline._400m or Discipline._400mH => 400f,
        Discipline._800m => 800f,
        Discipline._1500m => 1500f,
        Discipline._5000m => 5000f,
        Discipline._10000m or Discipline._10000mSteepleChase => 10000f,
        Discipline._3000mSteepleChase => 3000f,
        _ => 0f,
    };

    /// <summary>1st, 2nd, 3rd, 4th ... 11th, 12th, 13th, 21st.</summary>
    public static string Ordinal(int n)
    {
        int tens = n % 100;
        string suffix = tens is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
