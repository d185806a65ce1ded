/*
 * Turns one float parameter into a pose and a length by mixing at most two neighbouring children.
 * Add keeps the children sorted by threshold, which Pick relies on to find the pair and the mix
 * fraction. GetLength and Sample both read the parameter from the animator and call Pick, after
 * handling an empty tree themselves.
 */
namespace Velmora.Engine.Animation;

/// <summary>
/// A one-parameter blend: children sit at thresholds along a float parameter and the two around
/// the parameter's value are mixed, phase-locked, so cycles of different widths stay in step.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<(float threshold, Motion motion)> _children = new();
    /// <summary>
    /// Scratch poses overwritten by each two-child Sample, so calls on one tree must not overlap.
    /// </summary>
    private readonly HumanPose _a = new();
    private readonly HumanPose _b = new();

    public BlendTree(string name, string parameter)
        : base(name)
    {
        this.Parameter = parameter;
    }

    public string Parameter { get; }

    public BlendTree Add(float threshold, Motion motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        int i = 0;
        // Equal thresholds keep insertion order: the new child goes after those already there.
        while (i < _children.Count && _children[i].threshold <= threshold)
        {
            i++;
        }
        _children.Insert(i, (threshold, motion));
        return this;
    }

    public int ChildCount => _children.Count;

    public override bool IsLooping => _children.Count > 0 && _children[0].motion.IsLooping;

    public override float GetLength(Animator animator)
    {
        if (_children.Count == 0)
        {
            return 1f;
        }
        Pick(animator.GetFloat(Parameter), out int lo, out int hi, out float t);
        float la = _children[lo].motion.GetLength(animator);
        float lb = _children[hi].motion.GetLength(animator);
        return la + (lb - la) * t;
    }

    public override void Sample(float normalizedTime, Animator animator, HumanPose into)
    {
        if (_children.Count == 0)
        {
            into.Reset();
            return;
        }
        Pick(animator.GetFloat(Parameter), out int lo, out int hi, out float t);
        if (lo == hi || t <= 0f)
        {
            _children[lo].motion.Sample(normalizedTime, animator, into);
            return;
        }
        // Pick gives t = 1 when the value equals an inner threshold, so only the upper child is
        // sampled.
        if (t >= 1f)
        {
            _children[hi].motion.Sample(normalizedTime, animator, into);
            return;
        }
        _children[lo].motion.Sample(normalizedTime, animator, _a);
        _children[hi].motion.Sample(normalizedTime, animator, _b);
        into.Blend(_a, _b, t);
    }

    /// <summary>The two children around a value and the mix between them.</summary>
    public void Pick(float value, out int lo, out int hi, out float t)
    {
        // Needs at least one child. With thresholds 0, 2 and 6, value 3 gives lo 1, hi 2 and t =
        // (3 - 2) / 4 = 0.25.
        int n = _children.Count;
        if (n == 1 || value <= _children[0].threshold)
        {
            lo = hi = 0;
            t = 0;
            return;
        }
        if (value >= _children[n - 1].threshold)
        {
            lo = hi = n - 1;
            t = 0;
            return;
        }
        int i = 1;
        // The search stops inside the list because the value is below the last threshold here.
        while (_children[i].threshold < value)
        {
            i++;
        }
        lo = i - 1;
        hi = i;
        float span = _children[hi].threshold - _children[lo].threshold;
        t = span <= 0 ? 1f : (value - _children[lo].threshold) / span;
    }
}
