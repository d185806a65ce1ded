using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;

namespace Velmora.Game;

/// <summary>
/// The automatic player of scripted runs. It plays through the keyboard, as a person at the window
/// would: Space for the ready, marks and set controls whenever the race screen shows one, the two
/// tap keys in turn from a reaction time after the gun, the hurdle key as each hurdle of its lane
/// comes within reach, and the dip key when the dip is offered; in relays the run-off key a few
/// metres before the incoming runner arrives and the exchange key when the green exchange control
/// lights; in the long jump the start key held near the board and let go after a few swings of the
/// gauge. Unlike the <see cref="ScriptedTapper"/>,
/// which drives a team's input directly, it goes through the race screen and its key bindings; the
/// host feeds it before every frame. Once the results table is shown it reports each result as a
/// line "result &lt;place&gt; lane &lt;lane&gt; &lt;mark&gt; &lt;status&gt; &lt;name&gt;" (see <see cref="ResultLine"/>).
/// </summary>
public sealed class AutoPlayer : IInputFeeder
{
    private double _nextStart;
    private double _nextTap;
    private double _goAt = -1;
    private bool _right;
    private bool _dipped;
    private int _nextHurdle;
    private int _reported;
    private object? _race;
    private int _holdFrames = -1;
    private bool _reportedFlight;
    private int _exchangeSeenFor = -1;

    /// <summary>Relays: how close the incoming runner is when the run-off key goes down.</summary>
    public float runOffAt { get; set; } = 7f;

    /// <summary>The long jump: gauge steps held before the start key is let go (about 25 degrees).</summary>
    public int gaugeSteps { get; set; } = 14;

    /// <summary>The long jump: how far before the board the start key goes down (the jumper takes off where it stands).</summary>
    public float holdBeforeBoard { get; set; } = 0.5f;

    public float tapsPerSecond { get; set; } = 12f;

    public float reactionTime { get; set; } = 0.2f;

    /// <summary>Opens the player's splits once the results are shown.</summary>
    public bool openSplits { get; set; }

    /// <summary>After the results table: open the race's analysis (once).</summary>
    public bool openAnalysis { get; set; }
    /// <summary>How close the next hurdle must be before the hurdle key is pressed (as a bot clears it).</summary>
    public float hurdleReach { get; set; } = Bot.HurdleReach;

    /// <summary>The result table of the race is on screen.</summary>
    public bool sawResults { get; private set; }

    /// <summary>Where the result lines go (the program's console in scripted runs); none by default.</summary>
    public Action<string>? report { get; set; }

    /// <summary>Decides the keys for the coming frame; <paramref name="now"/> is the engine's real time in seconds.</summary>
    public void Feed(InputState input, double now)
    {
        var ui = PlayerUI.Instance;
        var root = ROOT.Instance;
        if (ui == null || root?.starter == null)
        {
            return;
        }
        if (!ReferenceEquals(_race, root))
        {
            _race = root;
            _goAt = -1;
            _dipped = false;
            _nextHurdle = 0;
            _reported = 0;
            _holdFrames = -1;
            _reportedFlight = false;
            _exchangeSeenFor = -1;
            _nextStart = now + 0.5;
        }
        if (ui.ResultsScreen.VisibleInHierarchy || ui.results.analysis != null)
        {
            if (!sawResults)
            {
                sawResults = true;
                Log.Info("autoplay: the results table is shown");
            }
            else if (openAnalysis && ui.results.analysisButton is { } analysis && analysis.VisibleInHierarchy)
            {
                if (analysis.Click())
                {
                    openAnalysis = false;
                    Log.Info("autoplay: the analysis is shown");
                }
            }
            else if (openSplits && ui.resultScreen.resultsPanel.VisibleInHierarchy)
            {
                int row = ui.resultScreen.OrderedResults.FindIndex(r => r.isPlayer);
                if (row >= 0 && row < Result_Screen.Rows && ui.resultScreen.rows[row].Click())
                {
                    openSplits = false;
                    Log.Info("autoplay: the player's splits are shown");
                }
            }
            ReportResults(root);
            return;
        }
        var kb = input.Keyboard;
        var starter = root.starter;
        if (!starter.Go)
        {
            bool startControl = ui.ReadyButton.VisibleInHierarchy || ui.MarksButton.VisibleInHierarchy || ui.SetButton.VisibleInHierarchy;
            if (startControl && now >= _nextStart)
            {
                kb.PressAndRelease(Key.Space);
                _nextStart = now + 0.35;
            }
            return;
        }
        if (_goAt < 0)
        {
            Log.Info("autoplay: the gun, tapping");
            _goAt = now;
            _nextTap = now + reactionTime;
        }
        if (!_dipped && ui.DipButton.VisibleInHierarchy)
        {
            kb.PressAndRelease(Key.D);
            _dipped = true;
            Log.Info("autoplay: dip");
            return;
        }
        if (root.Event_.type == _EventType.Relay && Relay(ui, kb))
        {
            return;
        }
        if (root.Event_.discipline == Discipline.LongJump && Jump(ui, root, kb))
        {
            return;
        }
        if (HurdleNow(ui))
        {
            kb.PressAndRelease(Key.Up);
            return;
        }
        if (now >= _nextTap)
        {
            _right = !_right;
            kb.PressAndRelease(_right ? Key.J : Key.F);
            _nextTap = Math.Max(_nextTap + 1.0 / tapsPerSecond, now);
        }
    }

    /// <summary>
    /// How close the incoming runner may come before the next one runs off. At the end of a lap the
    /// incoming runner arrives tired, often slower than its partner's run-off would start (half
    /// its top speed), and the baton would never catch up before the end of the zone: in the long
    /// relays the partner waits and takes the baton standing (the exchange key runs it off).
    /// </summary>
    private float RunOffAt(AthleteTeam team) => team.NextLeg?.athlete?.isStaminaEvent == true ? 0f : runOffAt;

    /// <summary>The relay keys; true when a key went down this frame.</summary>
    private bool Relay(PlayerUI ui, Keyboard kb)
    {
        var team = ui.localTeam;
        if (team == null || team.currentLegIndex >= 3)
        {
            return false;
        }
        if (ui.GreenExchangeButton.VisibleInHierarchy)
        {
            // First the frame in which the hands meet (told with where they are on the screen),
            // then the key.
            if (_exchangeSeenFor != team.currentLegIndex)
            {
                _exchangeSeenFor = team.currentLegIndex;
                Log.Info("autoplay: in exchange range, lane " + team.Lane + " leg " + (team.currentLegIndex + 1) + Where(team.CurrentLeg?.athlete, team.NextLeg?.athlete));
                return true;
            }
            Log.Info("autoplay: exchange");
            kb.PressAndRelease(Key.E);
            return true;
        }
        if (ui.RunOffButton.VisibleInHierarchy && !team.ranOff && team.ExchangeGap < RunOffAt(team))
        {
            Log.Info("autoplay: run off");
            kb.PressAndRelease(Key.R);
            return true;
        }
        return false;
    }

    /// <summary>The jump: the start key held near the board, let go after the gauge has swung up a little.</summary>
    private bool Jump(PlayerUI ui, ROOT root, Keyboard kb)
    {
        var jumper = ui.localTeam?.CurrentLeg?.athlete;
        if (jumper == null)
        {
            return false;
        }
        if (_holdFrames < 0 && ui.JumpButton.VisibleInHierarchy && !jumper.fieldAction
            && jumper.Transform.Position.X >= PlayScene.LongJumpBoard.X - holdBeforeBoard)
        {
            kb.SetKey(Key.Space, true);
            _holdFrames = 0;
            Log.Info("autoplay: jump held");
            return true;
        }
        if (_holdFrames >= 0 && kb.IsDown(Key.Space))
        {
            if (jumper.holding && ++_holdFrames > gaugeSteps)
            {
                kb.SetKey(Key.Space, false);
                Log.Info("autoplay: jump released");
            }
            return true;
        }
        if (jumper.inFlight && !_reportedFlight && jumper.body != null && jumper.body.Velocity.Y <= 0f)
        {
            _reportedFlight = true;
            var pit = root.finish?.measureMarker ?? jumper.Transform.Position;
            Log.Info("autoplay: in flight" + Where(jumper, null) + " pit" + Screen(pit + new Vector3(PlayScene.PitGap + PlayScene.PitLength / 2f, 0f, 0f)));
        }
        return false;
    }

    /// <summary>Where two runners' hands (or one runner's hips) are on the screen, as fractions of the picture.</summary>
    private static string Where(Athlete? a, Athlete? b)
    {
        string text = "";
        foreach (var x in new[] { a, b })
        {
            if (x == null)
            {
                continue;
            }
            var baton = x.rightBaton != null && x.rightBaton.GameObject.ActiveSelf ? x.rightBaton : x.leftBaton;
            var p = x.animate?.animator != null
                ? (baton != null ? baton.HandPosition(out _) : HandOf(x))
                : x.Transform.Position + Vector3.UnitY;
            text += " at" + Screen(p);
        }
        return text;
    }

    private static Vector3 HandOf(Athlete x)
    {
        var animator = x.animate!.animator!;
        animator.UpdateWorldPose();
        bool inFlight = x.inFlight;
        return inFlight
            ? animator.WorldPositions[(int)Velmora.Engine.Animation.HumanBone.Hips]
            : (animator.WorldPositions[(int)Velmora.Engine.Animation.HumanBone.RightHand] + animator.WorldPositions[(int)Velmora.Engine.Animation.HumanBone.LeftHand]) / 2f;
    }

    private static string Screen(Vector3 world)
    {
        var cam = Velmora.Engine.Rendering.Camera.Main;
        var s = cam?.WorldToScreenFraction(world, 16f / 9f);
        return s == null ? " (off screen)" : string.Create(CultureInfo.InvariantCulture, $" ({s.Value.X:0.000}, {s.Value.Y:0.000})");
    }

    /// <summary>Whether the next hurdle of the player's lane has come within reach (each is taken once).</summary>
    private bool HurdleNow(PlayerUI ui)
    {
        var athlete = ui.localTeam?.CurrentLeg?.athlete;
        var hurdles = athlete?.myHurdles?.hurdles;
        if (hurdles == null || !ui.HurdleButton.VisibleInHierarchy || _nextHurdle >= hurdles.Count)
        {
            return false;
        }
        var next = hurdles[_nextHurdle];
        if (next == null || Vector3.Distance(next.Transform.Position, athlete!.Transform.Position) >= hurdleReach)
        {
            return false;
        }
        _nextHurdle++;
        return true;
    }

    /// <summary>Reports the results not reported yet, in the order they came in.</summary>
    private void ReportResults(ROOT root)
    {
        var results = root.marshal?.results;
        if (report == null || results == null)
        {
            return;
        }
        for (; _reported < results.Count; _reported++)
        {
            report(ResultLine(root, results, results[_reported]));
        }
    }

    /// <summary>
    /// "result &lt;place&gt; lane &lt;lane&gt; &lt;mark&gt; &lt;status&gt; &lt;name&gt;": the place among the
    /// good results by mark ("-" for a bad result), the lane of the team, the mark in seconds to three
    /// decimals or metres to two ("-" for a bad result), the result type, and the name last (it may
    /// hold spaces).
    /// </summary>
    public static string ResultLine(ROOT root, IReadOnlyList<Result> results, Result r)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(results);
        ArgumentNullException.ThrowIfNull(r);
        bool field = _Event.CheckIfFieldEvent(r.discipline);
        string place = "-";
        string mark = "-";
        if (!r.isBadResult)
        {
            int better = results.Count(o => !o.isBadResult && (field ? o.Mark > r.Mark : o.Mark < r.Mark));
            place = (better + 1).ToString(CultureInfo.InvariantCulture);
            mark = r.Mark.ToString(field ? "0.00" : "0.000", CultureInfo.InvariantCulture);
        }
        var team = root.allTeams.FirstOrDefault(t => t.Id == r.ID) ?? root.allTeams.FirstOrDefault(t => t.eventRegistrationID == r.ID);
        string lane = team != null ? team.Lane.ToString(CultureInfo.InvariantCulture) : "-";
        return "result " + place + " lane " + lane + " " + mark + " " + r.resultType + " " + r.Name;
    }
}
