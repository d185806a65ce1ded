/*
 * Sets a team's starting positions, lane paths, facing and waiting poses for the event being run.
 * PlaceAthletes turns the team's lane into a zero-based index and passes it to PlaceIndividual or
 * PlaceRelay, which look up the mark for the discipline. Both write it through Put, directly or by
 * way of the waiting helpers, so path, position, path distance and facing change together. In the
 * 4x100 m a coroutine then exchanges legs 3 and 4 for placeholder figures, which
 * BringInTheRealRunner undoes once the incoming runner is in run-off range.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Paths;

namespace Velmora.Game;

/// <summary>Where a team's athletes start: individual events by the start table, relays leg by leg.</summary>
public sealed partial class AthleteTeam
{
    private void PlaceAthletes()
    {
        // The race's own lane manager is preferred and the shared instance is the fallback; with
        // neither, the athletes stay where they are.
        var lanes = root?.laneManager as LaneManager ?? LaneManager.Instance;
        var ev = root?.Event_ ?? default;
        if (lanes == null)
        {
            return;
        }
        // Lanes count from 1 but the path and position tables from 0, so lane 1 gives 0 and lane 8
        // gives 7. A lane outside that range is pulled to the nearest one, for example 0 to index
        // 0 and 9 to index 7.
        int i = Math.Clamp(Lane, 1, 8) - 1;
        if (ev.type == _EventType.Individual)
        {
            // An individual event uses only the first leg; a team without legs, or with no athlete
            // on it, places nobody.
            var a = Legs.Count > 0 ? Legs[0].athlete : null;
            if (a != null)
            {
                PlaceIndividual(a, ev.discipline, lanes, i);
            }
            return;
        }
        PlaceRelay(ev.discipline, lanes, i);
        // Comes after PlaceRelay because that method starts poses of its own on several legs; only
        // the current leg gets the hold.
        CurrentLeg?.animate?.HoldAnimation(true, true);
    }

    private static void PlaceIndividual(Athlete a, Discipline d, LaneManager lanes, int i)
    {
        switch (d)
        {
            case Discipline._100m:
            case Discipline._100mH:
                Put(a, lanes._StraightAwayPaths[i], Positions._100_Lanes[i]);
                break;
            case Discipline._110mH:
                // The sprints share the 100 m marks and run towards +X, so a longer race starts
                // further back: 100 - 110 = -10 m here, and 100 - 60 = +40 m for the 60 m below.
                Put(a, lanes._StraightAwayPaths[i], Positions._100_Lanes[i] - new Vector3(10f, 0f, 0f));
                break;
            case Discipline._60m:
                Put(a, lanes._StraightAwayPaths[i], Positions._100_Lanes[i] + new Vector3(40f, 0f, 0f));
                break;
            case Discipline._200m:
                Put(a, lanes._400mPaths[i], Positions._200_Lanes[i]);
                break;
            case Discipline._400m:
            case Discipline._400mH:
                Put(a, lanes._400mPaths[i], Positions._400_Lanes[i]);
                break;
            case Discipline._800m:
                // The runner stands 5 m behind the line, and Put records that spot as
                // startPosition. The line itself is kept separately in
                // targetLongDistanceStartPosition, so the two must not be merged.
                Put(a, lanes._800mFirstLapPaths[i], Before(lanes._800mFirstLapPaths[i], 5f, Positions._800_Lanes[i]));
                a.targetLongDistanceStartPosition = Positions._800_Lanes[i];
                break;
            case Discipline._1500m:
                Put(a, lanes._1500mStartPaths[i], Before(lanes._1500mStartPaths[i], 5f, Positions._1500_pos[i]));
                a.targetLongDistanceStartPosition = Positions._1500_pos[i];
                break;
            case Discipline.LongJump:
                // With no path to take a direction from, the facing has to come from the yaw
                // argument; the two jumps face opposite ways, 90 and -90 degrees.
                Put(a, null, Positions.LongJumpPosition, 90f);
                a.animate?.Play(AnimationValue._Stand);
                break;
            case Discipline.TripleJump:
                Put(a, null, Positions.TripleJumpPosition, -90f);
                a.animate?.Play(AnimationValue._Stand);
                break;
            case Discipline.Javelin:
                // Both a path and a yaw are given: the path sets pathDistance, then the yaw
                // replaces the path's rotation.
                Put(a, lanes.JavelinPath, Positions.JavelinPosition, 90f);
                a.animate?.Play("Javelin Stand");
                break;
            default:
                // A discipline without a case keeps the athlete's present path and goes to the
                // world origin.
                Put(a, a.path, Vector3.Zero);
                break;
        }
    }

    private void PlaceRelay(Discipline d, LaneManager lanes, int i)
    {
        for (int k = 0; k < Legs.Count; k++)
        {
            var a = Legs[k].athlete;
            if (a == null)
            {
                continue;
            }
            // Leg numbers follow the position in Legs, so a skipped empty leg does not renumber
            // those after it.
            int legNo = k + 1;
            switch (d)
            {
                case Discipline._4x100m:
                    {
                        var p = lanes._400mPaths[i];
                        var start = legNo switch
                        {
                            1 => Positions._400_Lanes[i],
                            2 => Positions._4x100_Leg2[i],
                            3 => Positions._4x100_Leg3[i],
                            _ => Positions._4x100_Leg4[i],
                        };
                        Put(a, p, start);
                        // Odd legs get -0.1 and even legs 0.35, the same odd and even split that
                        // BatonInRightHand makes for this relay's carrying hand.
                        a.rightOffset = legNo % 2 == 1 ? -0.1f : 0.35f;
                        if (legNo > 1)
                        {
                            a.animate?.Play(AnimationValue._ThreePointStart);
                        }
                        if (legNo >= 3)
                        {
                            // The swap copies position, path and rightOffset from the real runner,
                            // so those are set before it is started.
                            Run(SwapInPlaceholder(Legs[k]));
                        }
                        break;
                    }
                case Discipline._4x200m:
                    {
                        var p = lanes._400mPaths[i];
                        // Legs 3 and 4 have no table of their own: their marks lie 10 m back along
                        // the lane path from the 400 m and 200 m starts.
                        var start = legNo switch
                        {
                            1 => Positions._4x200_Leg1[i],
                            2 => Positions._4x200_Leg2[i],
                            3 => Before(p, 10f, Positions._400_Lanes[i]),
                            _ => Before(p, 10f, Positions._200_Lanes[i]),
                        };
                        Put(a, p, start);
                        if (legNo > 1)
                        {
                            a.animate?.Play(AnimationValue._ThreePointStart);
                        }
                        if (legNo > 2)
                        {
                            // Exchange shows these runners again one at a time: leg 3 after the
                            // first hand-over, leg 4 after the second.
                            Hide(a);
                        }
                        break;
                    }
                case Discipline._4x400m:
                case Discipline._2x2x400m:
                    switch (legNo)
                    {
                        case 1:
                            Put(a, lanes._400mPaths[i], Positions._4x400_Lanes[i]);
                            break;
                        case 2:
                            // Leg 2 waits in view on the 800 m first-lap path rather than the lane
                            // path of leg 1, 10 m before the 800 m start.
                            Put(a, lanes._800mFirstLapPaths[i], Before(lanes._800mFirstLapPaths[i], 10f, Positions._800_Lanes[i]));
                            Waiting(a);
                            break;
                        case 3:
                            WaitOutOfSight(a, lanes.left);
                            break;
                        default:
                            WaitOutOfSight(a, lanes.right);
                            break;
                    }
                    break;
                case Discipline._4x800m:
                    switch (legNo)
                    {
                        case 1:
                            Put(a, lanes._800mFirstLapPaths[i], Before(lanes._800mFirstLapPaths[i], 5f, Positions._800_Lanes[i]));
                            a.targetLongDistanceStartPosition = Positions._800_Lanes[i];
                            break;
                        case 2:
                            WaitOutOfSight(a, lanes.top);
                            break;
                        case 3:
                            WaitOutOfSight(a, lanes.left);
                            break;
                        default:
                            WaitOutOfSight(a, lanes.right);
                            break;
                    }
                    break;
                case Discipline._Medley_relay_1:
                    // Legs 1 to 3 use the 400 m lane path and leg 4 the 800 m first-lap path. Legs
                    // 3 and 4 stay hidden until Exchange reveals them, as in the 4x200 m.
                    switch (legNo)
                    {
                        case 1:
                            Put(a, lanes._400mPaths[i], Positions._4x200_Leg1[i]);
                            break;
                        case 2:
                            Put(a, lanes._400mPaths[i], Before(lanes._400mPaths[i], 10f, Positions._400_Lanes[i]));
                            a.animate?.Play(AnimationValue._ThreePointStart);
                            break;
                        case 3:
                            Put(a, lanes._400mPaths[i], Before(lanes._400mPaths[i], 10f, Positions._200_Lanes[i]));
                            a.animate?.Play(AnimationValue._ThreePointStart);
                            Hide(a);
                            break;
                        default:
                            Put(a, lanes._800mFirstLapPaths[i], Before(lanes._800mFirstLapPaths[i], 10f, Positions._800_Lanes[i]));
                            a.animate?.Play(AnimationValue._ThreePointStart);
                            Hide(a);
                            break;
                    }
                    break;
                default:
                    Put(a, a.path, Vector3.Zero);
                    break;
            }
        }
    }

    /// <summary>Makes a stand-in figure for a leg (4x100 m legs 3 and 4 wait as placeholders).</summary>
    public Leg MakePlaceholder(Leg leg)
    {
        // A leg without an athlete compares as not female and so takes the male template.
        var female = leg.athlete?.gender == Gender.Women;
        var template = female ? root?.femaleAthletePreset_Placeholder : root?.maleAthletePreset_Placeholder;
        // The template is a factory that is called for a new figure. Without one an empty object
        // is used, which is why the caller checks the placeholder's athlete for null.
        var go = template != null ? template() : new GameObject("Placeholder");
        go.Transform.SetParent(Transform.Parent ?? Transform, false);
        var stand = go.GetComponent<Athlete>();
        var placeholder = new Leg
        {
            athlete = stand,
            athleteTransform = go.Transform,
            animate = go.GetComponent<Animate>(),
            legValue = leg.legValue,
        };
        // The placeholder is recorded both in the list and on its leg; BringInTheRealRunner clears
        // the two together, and WatchTheGap finds it through the leg.
        Legs_Placeholder.Add(placeholder);
        leg.placeholder = placeholder;
        return placeholder;
    }

    /// <summary>
    /// Coroutine that puts a placeholder in a leg's place shortly after placement and switches the
    /// real runner off.
    /// </summary>
    private IEnumerator<Wait?> SwapInPlaceholder(Leg leg)
    {
        float waited = 0f;
        // Adds up frame times and yields at least once. At 60 frames a second two frames give
        // 0.033 s, so it takes a third, at 0.05 s, to pass 0.04.
        while (waited < 0.04f)
        {
            waited += Engine.Time.DeltaTime;
            yield return null;
        }
        var real = leg.athlete;
        // Checked after the wait because the leg may have changed meanwhile; a second placeholder
        // would overwrite the leg's reference to the first.
        if (real == null || leg.placeholder != null)
        {
            yield break;
        }
        var stand = MakePlaceholder(leg);
        if (stand.athlete != null)
        {
            // The figure takes over the runner's place and data. Position, rotation and
            // startPosition are later copied back from it, so moving the placeholder also moves
            // where the real runner appears.
            stand.athlete.path = real.path;
            stand.athlete.startPosition = real.startPosition;
            stand.athlete.rightOffset = real.rightOffset;
            stand.athlete.Transform.Position = real.Transform.Position;
            stand.athlete.Transform.Rotation = real.Transform.Rotation;
            stand.athlete.data = real.data;
            stand.athlete.isActive = true;
            stand.animate?.Play(AnimationValue._ThreePointStart);
        }
        real.GameObject.SetActive(false);
    }

    /// <summary>
    /// Projects p onto the path and steps back along it, so the result follows bends and lies on
    /// the path even if p does not. With p at 12 m and 10 metres asked, it returns the point at 2
    /// m; with p at 3 m and 5 metres, it asks the path for -2 m.
    /// </summary>
    private static Vector3 Before(IPath path, float metres, Vector3 p) =>
        path.GetPointAtDistance(path.GetClosestDistanceAlongPath(p) - metres);

    /// <summary>
    /// Common final step of placement. NaN stands for "no yaw given", which leaves 0 usable as a
    /// real heading.
    /// </summary>
    private static void Put(Athlete a, IPath? path, Vector3 start, float yawDegrees = float.NaN)
    {
        a.path = path;
        a.Transform.Position = start;
        a.startPosition = start;
        // Without a path, pathDistance and rotation keep their earlier values. With one, the
        // athlete still stands exactly at start; only the distance is taken from the nearest path
        // point.
        if (path != null)
        {
            a.pathDistance = path.GetClosestDistanceAlongPath(start);
            a.Transform.Rotation = path.GetRotationAtDistance(a.pathDistance);
        }
        if (!float.IsNaN(yawDegrees))
        {
            a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        }
        // Matches the new position, so a step measured from lastPosition does not include the jump
        // to the mark. The colliders follow last, once position and rotation are final.
        a.lastPosition = start;
        a.TeleportColliders();
    }

    /// <summary>
    /// Uses the path's point at distance 0; a null path puts the athlete at the world origin with
    /// its rotation unchanged.
    /// </summary>
    private static void PutAtStart(Athlete a, IPath? path)
    {
        var p = path?.GetPointAtDistance(0f) ?? Vector3.Zero;
        Put(a, path, p);
    }



    /// <summary>
    /// Sets only the flag and leaves the object active, unlike SwapInPlaceholder, which deactivates
    /// it.
    /// </summary>
    private static void Hide(Athlete a) => a.hidden = true;

    /// <summary>A later leg of the long relays: hidden at the start of its own path in the waiting pose.</summary>
    private static void WaitOutOfSight(Athlete a, IPath? path)
    {
        PutAtStart(a, path);
        Hide(a);
        Waiting(a);
    }

    /// <summary>
    /// Idle pose for later legs of the long relays, also used without hiding for leg 2 of the 4x400
    /// m. Sprint is cleared so that the animator does not hold that flag while the runner waits.
    /// </summary>
    private static void Waiting(Athlete a)
    {
        a.animate?.Play(AnimationValue._4x400mIdle);
        a.animate?.SetBool("Sprint", false);
    }
}
