using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The small body on a runner's chest that meets the dip, finish and split lines.</summary>
public sealed class Torso : Component
{
    public Athlete? athlete;

    /// <summary>Lines are timed where the torso met them within the physics step, not at the step's end.</summary>
    protected override void OnTriggerEnter(Collider other, ContactMoment when)
    {
        if (athlete != null && athlete.isActiveAndEnabled && !athlete.isPlaceholder)
        {
            athlete.TorsoTrigger(other.gameObject.tag, when.Time);
        }
    }
}
