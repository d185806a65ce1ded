using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Drives an athlete's animation from the race state. The race calls these operations; the pose
/// itself is computed by the animator that the desktop draws.
/// </summary>
public sealed class Animate : Component
{
    public Athlete? athlete;
    public string _lastAnimation = nameof(AnimationValue._Stand);
    public string _currentAnimation = nameof(AnimationValue._Stand);
    public bool animationPaused;
    public bool DrivePhaseEnded;
    public bool drovePhase;
    public float drivephaseValue;
    public float leanPercentage;
    public float speedPercentage;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>How far the current hurdle clearance has played (0..1); 1 when not hurdling.</summary>
    public float HurdleProgress { get; set; } = 1f;

    public string CurrentAnimation => _currentAnimation;

    public void Play(AnimationValue value) => Play(value.ToString());

    public void Play(string name)
    {
        if (name == _currentAnimation)
        {
            return;
        }
        _lastAnimation = _currentAnimation;
        _currentAnimation = name;
    }

    public void Dip()
    {
        SetBool("Sprint", false);
        _floats["DipValue"] = 1f;
        Play(AnimationValue._Dip);
    }

    public void RunOffAnimation() => SetBool("Sprint", true);

    public void BatonPassAnimation(bool on, bool rightHand)
    {
        _ = on;
        _ = rightHand;
    }

    public void BatonReceiveAnimation(bool active, bool rightHand)
    {
        _ = active;
        _ = rightHand;
    }

    public void HoldAnimation(bool active, bool rightHand)
    {
        _ = active;
        _ = rightHand;
    }

    public void PlayFieldFinishAnimation() => SetBool("FieldFinish", true);

    public void PauseAnimation(bool value) => animationPaused = value;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
}
