namespace Velmora.Engine.Animation;

/// <summary>
/// A way out of a state: taken when all conditions hold (and, with an exit time, once the source
/// has played that far); the two states are cross-faded over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    public AnimatorStateTransition(AnimatorState destination) => this.Destination = destination;

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>The same list, for the animator's per-frame checks (no interface calls).</summary>
    internal List<AnimatorCondition> ConditionList => _conditions;

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; set; } = 0.2f;

    public bool HasExitTime
    {
        get => _hasExitTime;
        set
        {
            _hasExitTime = value;
            TransitionShape.Changed();
        }
    }

    /// <summary>Normalised time of the source after which the transition may be taken.</summary>
    public float ExitTime
    {
        get => _exitTime;
        set
        {
            _exitTime = value;
            TransitionShape.Changed();
        }
    }

    /// <summary>For transitions from any state: whether the destination may start itself again.</summary>
    public bool CanTransitionToSelf
    {
        get => _canTransitionToSelf;
        set
        {
            _canTransitionToSelf = value;
            TransitionShape.Changed();
        }
    }

    private bool _hasExitTime;
    private float _exitTime = 1f;
    private bool _canTransitionToSelf;

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        TransitionShape.Changed();
        return this;
    }

    public AnimatorStateTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorStateTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorStateTransition Fade(float seconds)
    {
        Duration = seconds;
        return this;
    }

    public AnimatorStateTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}
