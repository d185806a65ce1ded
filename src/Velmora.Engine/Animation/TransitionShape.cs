namespace Velmora.Engine.Animation;

/// <summary>
/// Counts every change to the ways out of states (transitions added, their exit times and
/// conditions changed): an animator that remembers that no transition could be taken trusts it
/// only while nothing of the kind has changed since.
/// </summary>
internal static class TransitionShape
{
    private static long s_version;

    public static long Version => Volatile.Read(ref s_version);

    public static void Changed() => Interlocked.Increment(ref s_version);
}
