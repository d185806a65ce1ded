namespace Velmora.Engine.Animation;

/// <summary>What a state plays: a clip or a blend of clips. Sampling writes a pose.</summary>
public abstract class Motion
{
    protected Motion(string name) => this.Name = name;

    public string Name { get; }

    /// <summary>Length of one pass in seconds at normal speed.</summary>
    public abstract float GetLength(Animator animator);

    public abstract bool IsLooping { get; }

    /// <summary>Writes the pose at <paramref name="normalizedTime"/> (0..1 within one pass).</summary>
    public abstract void Sample(float normalizedTime, Animator animator, HumanPose into);

    public override string ToString() => Name;
}
