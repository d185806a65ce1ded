namespace Velmora.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>A bool (or trigger) is set.</summary>
    If = 0,

    /// <summary>A bool is clear.</summary>
    IfNot = 1,

    Greater = 2,
    Less = 3,
}
