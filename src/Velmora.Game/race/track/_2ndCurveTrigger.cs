using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The break line at the start of bend 2 (200 m into the lap). Middle-distance runners leave their
/// own paths for lane 1's lap here; in the 400 m and 800 m relays the order in which teams reach it
/// decides which waiting line each team's next runner takes at the exchange.
/// </summary>
public sealed class _2ndCurveTrigger : Component, IWorldShiftListener
{
    /// <summary>Per leg, the athletes counted at the line, in order of arrival.</summary>
    public List<List<Athlete>> countedAthletes = new();

    [Needs]
    public ROOT? root;
    [Needs]
    public LaneManager? laneManager;

    // How far the scene has moved since the start tables were laid out (the floating origin).
    private Vector3 _worldShift;

    public void OnWorldShift(Vector3 by) => _worldShift += by;

    protected override void Start()
    {
        if (root == null)
        {
            return;
        }

        // Races run in lanes all the way have no break.
        if (root.Event_.discipline is Discipline._200m or Discipline._400m or Discipline._400mH or Discipline._4x100m or Discipline._4x200m)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        countedAthletes.Clear();
        int lists = IsRelay(root.Event_.discipline) ? 4 : 1;
        for (int i = 0; i < lists; i++)
        {
            countedAthletes.Add(new List<Athlete>());
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var athlete = root?.marshal?.GetAthlete(other.GameObject);
        if (athlete != null)
        {
            AthleteEntered(athlete);
        }
    }

    /// <summary>An athlete's body reached the line.</summary>
    internal void AthleteEntered(Athlete athlete)
    {
        if (root == null || laneManager == null || laneManager._400mPaths.Length == 0)
        {
            return;
        }

        var lane1 = laneManager._400mPaths[0];
        var discipline = root.Event_.discipline;
        if (!IsRelay(discipline))
        {
            if (athlete.Laps == 0)
            {
                athlete.path = lane1;
            }
            else if (athlete.isFinalLap && athlete.GetComponent<PathFinder>() is { } finder)
            {
                finder.anchorStraightAway = true;
            }

            return;
        }

        athlete._2ndCurve = true;
        if (discipline is Discipline._4x400m or Discipline._2x2x400m)
        {
            if (athlete.leg != 1 && athlete.leg != 4 && athlete.Laps == 0)
            {
                Count(athlete);
            }
        }
        else if (athlete.discipline is Discipline._800m or Discipline._4x800m)
        {
            if (athlete.Laps == 1 && athlete.leg != 4)
            {
                Count(athlete);
            }
            else if (athlete.Laps == 0)
            {
                athlete.path = lane1;
            }
        }

        if (athlete.leg == 4)
        {
            athlete.path = lane1;
        }
    }

    private void Count(Athlete athlete)
    {
        if (laneManager == null || laneManager._4x400m3rdleg.Length == 0)
        {
            return;
        }

        int legIndex = Math.Clamp(athlete.leg - 1, 0, 3);
        while (countedAthletes.Count <= legIndex)
        {
            countedAthletes.Add(new List<Athlete>());
        }

        var counted = countedAthletes[legIndex];

        // Brushing the line twice must not send a team to the next team's waiting line.
        if (counted.Contains(athlete))
        {
            return;
        }

        int line = Math.Min(counted.Count, laneManager._4x400m3rdleg.Length - 1);
        var path = laneManager._4x400m3rdleg[line];
        athlete.path = path;
        if (athlete.GetComponent<PathFinder>() is { } finder)
        {
            finder.nonAnchorStraightAway = true;
        }

        counted.Add(athlete);

        var next = NextRunner(athlete);
        if (next == null)
        {
            return;
        }

        var waitAt = Positions._400_Lanes[0] - new Vector3(10f, 0f, 0f);
        if (_worldShift != Vector3.Zero)
        {
            waitAt += _worldShift;
        }
        next.path = path;
        next.Transform.Position = waitAt;
        next.startPosition = waitAt;
        next.pathDistance = path.GetClosestDistanceAlongPath(waitAt);
        next.GameObject.SetActive(true);
        var animate = next.animate ?? next.GetComponent<Animate>();
        if (animate != null)
        {
            animate.SetBool("Sprint", false);
            animate.Play(AnimationValue._4x400mIdle);
        }
    }

    private static Athlete? NextRunner(Athlete athlete)
    {
        var team = athlete.team;
        if (team == null)
        {
            return null;
        }

        foreach (var leg in team.Legs)
        {
            if (leg.legValue == athlete.leg + 1)
            {
                return leg.athlete;
            }
        }

        return null;
    }

    private static bool IsRelay(Discipline d) => _Event.GetEventType(d) == _EventType.Relay;
}
