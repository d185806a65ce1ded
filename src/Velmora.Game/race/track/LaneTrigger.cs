using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Sits on the lane trigger's object and passes what enters it on to <see cref="LaneStuff"/>.</summary>
public sealed class LaneTrigger : Component
{
    public LaneStuff? laneStuff;

    protected override void OnTriggerEnter(Collider other) => laneStuff?.LaneTriggerEntered(other.GameObject);
}
