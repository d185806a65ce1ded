using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;

namespace Velmora.Game;

/// <summary>
/// The automatic player of scripted runs. It plays through the keyboard, as a person at the window
/// would: Space for the ready, marks and set controls whenever the race screen shows one, the two
/// tap keys in turn from a reaction time after the gun, and the dip key when the dip is offered; in
/// relays the run-off key a few metres before the incoming runner arrives and the exchange key
/// when the green exchange control lights; in the long jump the start key held near the board
/// and let go after a few swings of the gauge. When the results table is shown it prints one
/// line per result ("result place lane lane mark status name").
/// Unlike the <see cref="ScriptedTapper"/>, which drives a team's input directly, it goes through
/// the race screen and its key bindings; the host feeds it before every frame.
/// </summary>
public sealed class AutoPlayer : IInputFeeder
{
    private double _nextStart;
    private double _nextTap;
    private double _goAt = -1;
    private bool _right;
    private bool _dipped;
    private object? _race;
    private int _holdFrames = -1;
    private bool _reportedFlight;
    private int _exchangeSeenFor = -1;

    /// <summary>Relays: how close the incoming runner is when the run-off key goes down.</summary>
    public float runOffAt { get; set; } = 7f;

    /// <summary>The long jump: gauge steps held before the start key is let go (about 20 degrees).</summary>
    public int gaugeSteps { get; set; } = 11;

    public float tapsPerSecond { get; set; } = 12f;

    public float reactionTime { get; set; } = 0.2f;

    /// <summary>The result table of the race is on screen.</summary>
    public bool sawResults { get; private set; }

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
            _holdFrames = -1;
            _reportedFlight = false;
            _exchangeSeenFor = -1;
            sawResults = false;
            _nextStart = now + 0.5;
        }
        if (ui.ResultsScreen.VisibleInHierarchy)
        {
            if (!sawResults)
            {
                sawResults = true;
                Log.Info("autoplay: the results table is shown");
                PrintResults(root);
            }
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
        if (root.Event_.type == _EventType.Relay && Relay(ui, root, kb))
        {
            return;
        }
        if (root.Event_.discipline == Discipline.LongJump && Jump(ui, root, kb))
        {
            return;
        }
        if (now >= _nextTap)
        {
            _right = !_right;
            kb.PressAndRelease(_right ? Key.J : Key.F);
            _nextTap = Math.Max(_nextTap + 1.0 / tapsPerSecond, now);
        }
    }

    /// <summary>The relay keys; true when a key went down this frame.</summary>
    private bool Relay(PlayerUI ui, ROOT root, Keyboard kb)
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
        if (ui.RunOffButton.VisibleInHierarchy && !team.ranOff && team.ExchangeGap < runOffAt)
        {
            Log.Info("autoplay: run off");
            kb.PressAndRelease(Key.R);
            return true;
        }
        _ = root;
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
            && jumper.Transform.Position.X >= PlayScene.LongJumpBoard.X - 1.2f)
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

    /// <summary>One line per result, best first: "result place lane lane mark status name".</summary>
    private static void PrintResults(ROOT root)
    {
        var results = root.marshal?.results;
        if (results == null)
        {
            return;
        }
        bool field = root.Event_.isFieldEvent;
        var ordered = results.Where(r => !r.isBadResult).OrderBy(r => field ? -r.Mark : r.Mark).Concat(results.Where(r => r.isBadResult)).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var r = ordered[i];
            int lane = root.allTeams.Find(t => (root.isTournament ? t.eventRegistrationID : t.Id) == r.ID)?.Lane ?? 0;
            string mark = r.isBadResult ? "-" : field ? r.Mark.ToString("0.00", CultureInfo.InvariantCulture) : r.Mark.ToString("0.000", CultureInfo.InvariantCulture);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"result {i + 1} lane {lane} {mark} {r.resultType} {r.Name}"));
        }
    }
}
