using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The small body on a runner's chest that meets the dip, finish and split lines.</summary>
public sealed class Torso : Component
{
    public Athlete? athlete;

    protected override void OnTriggerEnter(Collider other)
    {
        if (athlete != null && athlete.isActiveAndEnabled && !athlete.isPlaceholder)
        {
            athlete.TorsoTrigger(other.gameObject.tag);
        }
    }
}
