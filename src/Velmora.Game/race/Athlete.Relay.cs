using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The relay runner: its run-off, the batons in its hands, and being out of sight while it waits.</summary>
public sealed partial class Athlete
{
    /// <summary>The next runner has run off (once only).</summary>
    public bool ranOff;

    /// <summary>The baton objects in each hand (made on first use, shown while the hand holds the baton).</summary>
    public Baton? leftBaton;
    public Baton? rightBaton;

    private bool _hidden;

    /// <summary>Not drawn (relay legs waiting out of sight until they are needed).</summary>
    public bool hidden
    {
        get => _hidden;
        set
        {
            _hidden = value;
            var figure = (animate ?? GetComponent<Animate>())?.model?.GameObject.GetComponent<Velmora.Engine.Rendering.HumanFigure>();
            if (figure != null)
            {
                figure.Enabled = !value;
            }
            leftBaton?.SetHidden(value);
            rightBaton?.SetHidden(value);
        }
    }

    /// <summary>
    /// The run-off: one tap, then half the top speed at once, and no slowing down until the runner's
    /// own first tap.
    /// </summary>
    public void RunOff()
    {
        if (ranOff)
        {
            return;
        }
        ranOff = true;
        Tap(1f);
        running = true;
        speed = MaxLimit / 2f;
        decelTime = -999999f;
    }

    /// <summary>Shows the baton in one hand (the other hand's hidden) and holds it.</summary>
    public void ShowBaton(bool rightHand)
    {
        var show = rightHand ? (rightBaton ??= Baton.For(this, true)) : (leftBaton ??= Baton.For(this, false));
        var hide = rightHand ? leftBaton : rightBaton;
        hide?.GameObject.SetActive(false);
        show.GameObject.SetActive(true);
        show.SetHidden(hidden);
        animate?.HoldAnimation(true, rightHand);
    }

    /// <summary>Both batons out of the hands (the baton has been handed over).</summary>
    public void HideBatons()
    {
        leftBaton?.GameObject.SetActive(false);
        rightBaton?.GameObject.SetActive(false);
        animate?.HoldAnimation(false, true);
    }

    /// <summary>Whether a baton is in the hand now.</summary>
    public bool HoldsBaton => (leftBaton?.GameObject.ActiveSelf ?? false) || (rightBaton?.GameObject.ActiveSelf ?? false);
}
