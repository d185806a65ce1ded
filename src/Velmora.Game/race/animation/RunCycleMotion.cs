using Velmora.Engine.Animation;

namespace Velmora.Game;

/// <summary>
/// The running cycle as the animator plays it: styles placed along a float parameter (the running
/// blend, "RunValue") are mixed number by number, and a second parameter ("DipValue") throws the
/// torso forward for the dip at the line.
/// </summary>
public sealed class RunCycleMotion : Motion
{
    private readonly (float at, RunStyle style)[] _styles;

    public RunCycleMotion(string name, float length, string blendParameter, string? dipParameter, params (float at, RunStyle style)[] styles)
        : base(name)
    {
        if (styles.Length == 0)
        {
            throw new ArgumentException("A running cycle needs at least one style.", nameof(styles));
        }
        this.length = length;
        this.blendParameter = blendParameter;
        this.dipParameter = dipParameter;
        _styles = styles.OrderBy(s => s.at).ToArray();
    }

    public float length { get; }

    public string blendParameter { get; }

    public string? dipParameter { get; }

    public override bool IsLooping => true;

    public override float GetLength(Animator animator) => length;

    /// <summary>The mixed style for a blend value (clamped to the outermost styles).</summary>
    public RunStyle StyleAt(float value)
    {
        if (value <= _styles[0].at)
        {
            return _styles[0].style;
        }
        for (int i = 1; i < _styles.Length; i++)
        {
            if (value <= _styles[i].at)
            {
                float span = _styles[i].at - _styles[i - 1].at;
                float t = span <= 0 ? 1f : (value - _styles[i - 1].at) / span;
                return RunStyle.Lerp(_styles[i - 1].style, _styles[i].style, t);
            }
        }
        return _styles[^1].style;
    }

    public override void Sample(float normalizedTime, Animator animator, HumanPose into)
    {
        var style = StyleAt(animator.GetFloat(blendParameter));
        float dip = dipParameter != null ? Math.Clamp(animator.GetFloat(dipParameter), 0f, 1f) : 0f;
        into.Reset();
        AthletePoses.Run(into, normalizedTime, style, dip);
    }
}
