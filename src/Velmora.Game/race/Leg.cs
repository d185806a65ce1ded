using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One runner of a team: its athlete, scene object and animation.</summary>
public sealed class Leg
{
    public Athlete? athlete;
    public Transform? athleteTransform;
    public Animate? animate;
    public Component? appearance;
    public int legValue;
    public bool Exchanged;
    public Component[] legComponents = Array.Empty<Component>();
    public Leg? placeholder;
}
