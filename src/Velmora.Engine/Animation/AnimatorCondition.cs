namespace Velmora.Engine.Animation;

/// <summary>One test of a parameter that a transition needs.</summary>
public sealed class AnimatorCondition
{
    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        this.Parameter = parameter;
        this.Mode = mode;
        this.Threshold = threshold;
    }

    public string Parameter { get; }

    public AnimatorConditionMode Mode { get; }

    public float Threshold { get; }

    // Where an animator last found this condition's parameter in its list. Animators of one
    // controller list their parameters alike, so the place is nearly always right; it is only a
    // first guess, checked before use, so a wrong or stale one costs a search and nothing else.
    internal int SlotHint = -1;
}
