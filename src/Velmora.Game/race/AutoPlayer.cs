using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;

namespace Velmora.Game;

/// <summary>
/// The automatic player of scripted runs. It plays through the keyboard, as a person at the window
/// would: Space for the ready, marks and set controls whenever the race screen shows one, the two
/// tap keys in turn from a reaction time after the gun, the hurdle key as each hurdle of its lane
/// comes within reach, and the dip key when the dip is offered. Unlike the <see cref="ScriptedTapper"/>,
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

    public float tapsPerSecond { get; set; } = 12f;

    public float reactionTime { get; set; } = 0.2f;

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
            _nextStart = now + 0.5;
        }
        if (ui.ResultsScreen.VisibleInHierarchy)
        {
            if (!sawResults)
            {
                sawResults = true;
                Log.Info("autoplay: the results table is shown");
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
