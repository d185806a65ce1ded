using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A still athlete used as decoration in the menus: three seconds after it appears (frame times
/// summed) it switches the athlete behaviour under it off and removes every game behaviour under it,
/// itself included, so only the model (transforms, animator, figure and shapes) stays.
/// </summary>
public sealed class AthletePlaceholder : Component
{
    /// <summary>Seconds the placeholder stays live before it is stripped to its model.</summary>
    public const float Delay = 3f;

    private float _shown;

    public bool Stripped { get; private set; }

    protected override void Update()
    {
        if (Stripped)
        {
            return;
        }
        _shown += Engine.Time.DeltaTime;
        if (_shown >= Delay)
        {
            Strip();
        }
    }

    /// <summary>Switches the athletes off and removes the game's behaviours under this object, leaving the model.</summary>
    public void Strip()
    {
        Stripped = true;
        foreach (var athlete in GetComponentsInChildren<Athlete>(true))
        {
            athlete.Enabled = false;
        }
        var engineAssembly = typeof(Component).Assembly;
        foreach (var c in GetComponentsInChildren<Component>(true))
        {
            if (c.GetType().Assembly != engineAssembly)
            {
                GameObject.Destroy(c);
            }
        }
    }
}
