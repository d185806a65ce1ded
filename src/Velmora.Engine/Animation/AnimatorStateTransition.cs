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

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source after which the transition may be taken.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>For transitions from any state: whether the destination may start itself again.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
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
