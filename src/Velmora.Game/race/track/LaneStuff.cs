using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The starting blocks and lane markers shown before the start, and the lane trigger that clears
/// them away once the local runner has left its blocks.
/// </summary>
public sealed class LaneStuff : Component
{
    public static Vector3 BlockLocalPosition => new(-0.001924677f, 0.6971709f, 0.04056608f);

    public static Vector3 BlockLocalScale => new(22.62443f, 15.89622f, 22.19756f);

    /// <summary>Makes one starting block.</summary>
    public Func<GameObject>? startingBlock;

    /// <summary>The lane trigger; it is put on the local runner's path ahead of its start.</summary>
    public Collider? laneCollider;

    /// <summary>One marker per lane, lane 1 first.</summary>
    public List<GameObject> laneMarkers = new();
    public GameObject? blocksAndMarkersContainer;
    public Dictionary<AthleteTeam, GameObject> blocks = new();
    public AthleteTeam? localTeam;
    public bool isTournament;

    [Needs]
    public ROOT? root;

    /// <summary>
    /// How far ahead of the local runner, along its path, the lane trigger is put. On the runner's
    /// own spot the trigger would take the blocks away before the gun.
    /// </summary>
    public float laneColliderAhead = 2f;

    /// <summary>How far behind the runner, along its path, its lane marker stands.</summary>
    public float markerBehind = 5f;

    private bool _cleared;

    protected override void Start()
    {
        isTournament = root?.isTournament ?? isTournament;
        Run(SetOut());
    }

    protected override void OnTriggerEnter(Collider other) => LaneTriggerEntered(other.GameObject);

    /// <summary>Something entered the lane trigger; the local runner (in a tournament heat without one, any runner) clears the blocks.</summary>
    public void LaneTriggerEntered(GameObject other)
    {
        if (_cleared || root?.marshal?.GetAthlete(other) is not { } athlete)
        {
            return;
        }

        bool noPlayer = isTournament && (root.myLane < 0 || localTeam == null);
        if (noPlayer || (localTeam != null && athlete.team == localTeam))
        {
            HideBlocksAndMarkers();
        }
    }

    public void HideBlocksAndMarkers()
    {
        _cleared = true;
        blocksAndMarkersContainer?.SetActive(false);
        foreach (var marker in laneMarkers)
        {
            marker?.SetActive(false);
        }

        foreach (var block in blocks.Values)
        {
            block?.SetActive(false);
        }
    }

    private IEnumerator<Wait?> SetOut()
    {
        for (int i = 0; i < 3; i++)
        {
            yield return Wait.NextFrame;
        }

        PlaceBlocksAndMarkers();
        for (int i = 0; i < 7; i++)
        {
            yield return Wait.NextFrame;
        }

        PlaceLaneCollider();
    }

    /// <summary>Blocks for every sprinting team's runner and each lane's marker behind it.</summary>
    internal void PlaceBlocksAndMarkers()
    {
        var teams = root?.allTeams ?? new List<AthleteTeam>();
        foreach (var team in teams)
        {
            if (team.isPlayer)
            {
                localTeam = team;
            }

            var athlete = team.CurrentLeg?.athlete;
            if (athlete == null || _Event.CheckIfLongDistanceEvent(athlete.discipline))
            {
                continue;
            }

            if (startingBlock != null && !blocks.ContainsKey(team))
            {
                var block = startingBlock();
                var hips = FindChild(athlete.Transform, "Hips") ?? athlete.Transform;
                block.Transform.SetParent(hips, false);
                block.Transform.LocalPosition = BlockLocalPosition;
                block.Transform.LocalScale = BlockLocalScale;
                blocks[team] = block;
                if (blocksAndMarkersContainer != null)
                {
                    block.Transform.SetParent(blocksAndMarkersContainer.Transform, true);
                }
            }

            int laneIndex = team.Lane - 1;
            if (athlete.path != null && laneIndex >= 0 && laneIndex < laneMarkers.Count && laneMarkers[laneIndex] != null)
            {
                float d = athlete.path.GetClosestDistanceAlongPath(athlete.Transform.Position) - markerBehind;
                var marker = laneMarkers[laneIndex].Transform;
                marker.Position = athlete.path.GetPointAtDistance(d);
                marker.Rotation = athlete.path.GetRotationAtDistance(d);
            }
        }
    }

    /// <summary>Puts the lane trigger across the local runner's path, a little ahead of it.</summary>
    internal void PlaceLaneCollider()
    {
        var athlete = localTeam?.CurrentLeg?.athlete;
        if (laneCollider == null || athlete?.path == null)
        {
            return;
        }

        var path = athlete.path;
        float d = path.GetClosestDistanceAlongPath(athlete.Transform.Position) + laneColliderAhead;
        laneCollider.Transform.Position = path.GetPointAtDistance(d);
        laneCollider.Transform.Rotation = path.GetRotationAtDistance(d);
    }

    private static Transform? FindChild(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }

            var deeper = FindChild(child, name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }
}
