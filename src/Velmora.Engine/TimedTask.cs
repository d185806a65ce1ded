namespace Velmora.Engine;

/// <summary>A running iterator task owned by a component.</summary>
public sealed class TimedTask
{
    internal readonly IEnumerator<Wait?> Routine;
    internal Wait? Current;
    internal double ResumeAt;
    internal bool ResumeOnReal;
    internal bool Started;

    internal TimedTask(Component? owner, IEnumerator<Wait?> routine, bool realTime)
    {
        Owner = owner;
        this.Routine = routine;
        RealTime = realTime;
    }

    public Component? Owner { get; }

    /// <summary>Runs while the game is paused (time scale 0).</summary>
    public bool RealTime { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
