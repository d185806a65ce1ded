namespace Velmora.Engine.Animation;

/// <summary>A layer: its own states and default state, a weight and the bones it drives.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyState = new();

    public AnimatorControllerLayer(string name) => this.Name = name;

    public string Name { get; }

    /// <summary>Weight when the animator starts (the base layer is always at full weight).</summary>
    public float DefaultWeight { get; set; } = 1f;

    public BoneMask Mask { get; set; } = BoneMask.All;

    public AnimatorState? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    /// <summary>The same list, for the animator's per-frame checks (no interface calls).</summary>
    internal List<AnimatorStateTransition> AnyStateTransitionList => _anyState;

    public AnimatorState AddState(string stateName, Motion? motion = null)
    {
        if (FindState(stateName) != null)
        {
            throw new ArgumentException("Layer '" + Name + "' already has a state '" + stateName + "'.", nameof(stateName));
        }
        var s = new AnimatorState(stateName, motion);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        _anyState.Add(t);
        TransitionShape.Changed();
        return t;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in _states)
        {
            if (s.Name == stateName)
            {
                return s;
            }
        }
        return null;
    }
}
