using Velmora.Engine;
using Velmora.Engine.Input;

namespace Velmora.Game;

/// <summary>
/// The automatic player of scripted runs. It plays through the keyboard, as a person at the window
/// would: Space for the ready, marks and set controls whenever the race screen shows one, the two
/// tap keys in turn from a reaction time after the gun, and the dip key when the dip is offered.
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
            _nextStart = now + 0.5;
        }
        if (ui.ResultsScreen.visibleInHierarchy)
        {
            if (!sawResults)
            {
                sawResults = true;
                Log.Info("autoplay: the results table is shown");
            }
            return;
        }
        var kb = input.keyboard;
        var starter = root.starter;
        if (!starter.Go)
        {
            bool startControl = ui.ReadyButton.visibleInHierarchy || ui.MarksButton.visibleInHierarchy || ui.SetButton.visibleInHierarchy;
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
        if (!_dipped && ui.DipButton.visibleInHierarchy)
        {
            kb.PressAndRelease(Key.D);
            _dipped = true;
            Log.Info("autoplay: dip");
            return;
        }
        if (now >= _nextTap)
        {
            _right = !_right;
            kb.PressAndRelease(_right ? Key.J : Key.F);
            _nextTap = Math.Max(_nextTap + 1.0 / tapsPerSecond, now);
        }
    }
}
