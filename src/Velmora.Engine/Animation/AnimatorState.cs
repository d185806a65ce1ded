namespace Velmora.Engine.Animation;

/// <summary>A named state of a layer: the motion it plays, its speed and its ways out.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();

    public AnimatorState(string name, Motion? motion)
    {
        this.Name = name;
        this.Motion = motion;
    }

    public string Name { get; }

    /// <summary>What the state plays; none leaves the layer's pose at rest (an empty state).</summary>
    public Motion? Motion { get; set; }

    /// <summary>Playback speed of this state (times the animator's speed).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter multiplying the speed, when set.</summary>
    public string? SpeedParameter { get; set; }

    public string Tag { get; set; } = "";

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>The same list, for the animator's per-frame checks (no interface calls).</summary>
    internal List<AnimatorStateTransition> TransitionList => _transitions;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        TransitionShape.Changed();
        return t;
    }

    public override string ToString() => Name;
}
