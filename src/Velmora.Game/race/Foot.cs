using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A marker at a jumper's feet (where it leaves the board and where it lands). Only field events
/// keep it: made on any other athlete, it removes itself at once.
/// </summary>
public sealed class Foot : Component
{
    public Athlete? athlete;

    /// <summary>Gives <paramref name="owner"/> its foot marker (removed again unless the event is a field event).</summary>
    public static Foot For(Athlete owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var go = new GameObject("Foot", owner.Engine);
        go.Transform.SetParent(owner.Transform, false);
        return go.AddComponent<Foot>();
    }

    /// <summary>Whether an athlete of this event keeps a foot marker.</summary>
    public static bool Kept(Discipline discipline) => _Event.CheckIfFieldEvent(discipline);

    protected override void Awake()
    {
        athlete ??= GetComponentInParent<Athlete>();
        var discipline = GetComponentInParent<ROOT>()?.Event_.discipline ?? athlete?.discipline;
        if (discipline is not { } d || !Kept(d))
        {
            GameObject.Destroy(GameObject);
        }
    }
}
