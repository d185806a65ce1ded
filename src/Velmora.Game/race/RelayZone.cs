using Velmora.Engine;
using Velmora.Engine.Paths;

namespace Velmora.Game;

/// <summary>
/// The end of an exchange zone: a trigger across the lane that the outgoing runner of leg
/// <see cref="ZoneNumber"/> + 1 must not cross without the baton. Only the player's team is judged;
/// a team that crosses it before the hand-over is disqualified, one that crosses it with the baton
/// opens the next zone.
/// </summary>
public sealed class RelayZone : Component
{
    public Discipline MyDiscipline;

    /// <summary>The zone's lane; 0 for any lane (the zones of the runners that have broken to the inside).</summary>
    public int myLane;

    /// <summary>1 to 3: zone n is the exchange from leg n to leg n + 1.</summary>
    public int ZoneNumber = 1;
    public IPath? path;
    public RelayZone? NextZone;
    [Needs]
    public ROOT? root;

    private bool _active;

    public bool isOpen => _active;

    protected override void Start()
    {
        if (root == null || root.Event_.discipline != MyDiscipline || (myLane != 0 && myLane != root.myLane))
        {
            // Another event's zone, or another lane's: only the player's team is judged.
            GameObject.Destroy(GameObject);
            return;
        }
        root.marshal?.relayZones.Add(this);
        GameObject.Name = "Zone" + ZoneNumber + " Lane" + myLane;
        _active = ZoneNumber == 1;
    }

    /// <summary>The zone that follows this one in the same lane (or in any lane), none after zone 3.</summary>
    private RelayZone? FindNextZone()
    {
        if (ZoneNumber >= 3 || root?.marshal == null)
        {
            return null;
        }
        foreach (var c in root.marshal.relayZones)
        {
            if (c is RelayZone z && z != this && !z.GameObject.Destroyed && z.MyDiscipline == MyDiscipline
                && z.ZoneNumber == ZoneNumber + 1 && (z.myLane == myLane || z.myLane == 0))
            {
                return z;
            }
        }
        return null;
    }

    /// <summary>Opens the zone (the baton has passed the zone before).</summary>
    public void Activate() => _active = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_active || root?.marshal == null || other.GameObject.Tag != "Athlete")
        {
            return;
        }
        var athlete = root.marshal.GetAthlete(other.GameObject);
        var team = athlete?.team;
        if (athlete == null || team == null || athlete.leg != ZoneNumber + 1 || !team.isPlayer)
        {
            return;
        }
        // Counted on the runner's last lap, so a runner that goes round more than once is judged
        // when it comes to the zone with the baton due.
        if (!athlete.isFinalLap || (myLane != 0 && team.Lane != myLane))
        {
            return;
        }
        if (team.currentLegIndex + 1 != ZoneNumber + 1)
        {
            Log.Info("DQ");
            Log.Info($"relay: lane {team.Lane} left zone {ZoneNumber} without the baton");
            root.marshal.DisqualifyTeam(team);
        }
        else
        {
            NextZone ??= FindNextZone();
            NextZone?.Activate();
        }
        Remove();
    }

    private void Remove()
    {
        root?.marshal?.relayZones.Remove(this);
        GameObject.Destroy(GameObject);
    }
}
