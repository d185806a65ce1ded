using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Hurdling: the clearance that carries the runner over a hurdle at a held speed, and the hit when
/// the runner's body meets a hurdle it did not clear.
/// </summary>
public sealed partial class Athlete
{
    /// <summary>A clearance this close to one of the runner's own hurdles counts as a clean one.</summary>
    public const float NearHurdleDistance = 2f;

    /// <summary>A hurdle met this soon after a clean clearance is not a hit.</summary>
    public const float HitGraceAfterClearance = 0.1f;

    /// <summary>A clearance this soon after a hit gives back a quarter of the speed the hit cost.</summary>
    public const float GiveBackWindow = 0.15f;

    /// <summary>The body stays out of the hurdles this long after the hurdle animation has ended.</summary>
    public const float ClearanceTail = 0.1f;

    /// <summary>How long a clearance lasts for a runner without an animator (the hurdle clip's length).</summary>
    public const float PlainClearanceSeconds = 0.45f;

    /// <summary>The speed held while in the air.</summary>
    public float savedSpeed;

    /// <summary>A hurdle was hit and no clearance has settled it yet.</summary>
    public bool hurdleHit;

    /// <summary>Game clock of the last hurdle hit.</summary>
    public float lastHurdleHit = float.NegativeInfinity;

    /// <summary>Hurdles hit since the last clean clearance near an own hurdle.</summary>
    public int consecutiveHurdleHits;

    /// <summary>The speed the last hit took away.</summary>
    public float lastHurdleHitSpeedMinusAmount;

    /// <summary>Game clock of the last clearance near one of the runner's own hurdles.</summary>
    public float lastHurdleTime = float.NegativeInfinity;

    /// <summary>The hurdles of the runner's lane (filled from the lane's container when the race has hurdles).</summary>
    public _hurdleContainer? myHurdles;

    /// <summary>The runner's body, switched off during a clearance so it cannot hit the hurdle.</summary>
    public Collider? Collider;

    private TimedTask? _clearance;

    private bool Online => root != null && root.playType == PlayType.Online;

    /// <summary>The body and the own hurdles of the lane, once the athlete starts.</summary>
    private void TakeHurdleSetUp()
    {
        Collider ??= GameObject.Components.OfType<Collider>().FirstOrDefault(c => !c.IsTrigger);
        var manager = root?.hurdleManager;
        if (myHurdles == null && manager != null && team != null)
        {
            myHurdles = manager.LaneHurdles(root!.Event_.discipline, team.Lane);
        }
    }

    /// <summary>
    /// Starts a clearance: the hurdle animation, the body out of the hurdles, a little speed given
    /// up (and in the 400 m hurdles some stamina and lactic acid), then the speed held until the
    /// animation is over. A clearance close to one of the player's own hurdles counts as clean; one
    /// right after a hit wins back a quarter of the speed it cost. A second call during a clearance,
    /// or one before the start or after the finish, does nothing.
    /// </summary>
    public void Hurdle()
    {
        if (hurdling || !running || _finished)
        {
            return;
        }
        hurdling = true;
        if (Collider != null)
        {
            Collider.Enabled = false;
        }
        if (animate != null)
        {
            animate.HurdleProgress = 0f;
            animate.Play(AnimationValue._Hurdle);
        }
        speed *= hurdleJumpSpeedPercentage;
        savedSpeed = speed;
        bool player = isPlayer;
        if (isStaminaEvent)
        {
            float e = speed * speed * 13.05f * 0.01f * 0.1f;
            Stamina -= e * (player ? 15f : 20f);
            LacticAcid += e * (player ? 30f : 40f) * 2f;
        }
        if (player && NearOwnHurdle())
        {
            float clock = Engine.Time.Time;
            lastHurdleTime = clock;
            consecutiveHurdleHits = 0;
            if (hurdleHit && clock - lastHurdleHit < GiveBackWindow)
            {
                hurdleHit = false;
                savedSpeed += 0.25f * lastHurdleHitSpeedMinusAmount;
            }
        }
        _clearance?.Stop();
        _clearance = Run(WatchClearance());
    }

    private bool NearOwnHurdle()
    {
        if (myHurdles == null)
        {
            return false;
        }
        var p = Transform.Position;
        foreach (var h in myHurdles.hurdles)
        {
            if (h != null && Vector3.Distance(h.Transform.Position, p) < NearHurdleDistance)
            {
                return true;
            }
        }
        return false;
    }

    private bool InHurdleState => animate?.animator != null && animate.CurrentAnimation == nameof(AnimationValue._Hurdle);

    /// <summary>Holds the speed while the hurdle animation plays, then lets the body meet hurdles again.</summary>
    private IEnumerator<Wait?> WatchClearance()
    {
        if (animate?.animator == null)
        {
            // Nothing to watch: the clearance lasts as long as the hurdle clip would.
            float t = 0f;
            while (t < PlainClearanceSeconds)
            {
                HoldClearanceSpeed();
                t += Engine.Time.DeltaTime;
                yield return null;
            }
        }
        else
        {
            while (!InHurdleState)
            {
                yield return null;
            }
            while (InHurdleState && !Online)
            {
                HoldClearanceSpeed();
                animate.HurdleProgress = MathUtil.Clamp01(animate.GetCurrentAnimatorStateInfo(0).NormalizedTime);
                yield return null;
            }
        }
        if (animate != null)
        {
            animate.HurdleProgress = 1f;
        }
        yield return Wait.Seconds(ClearanceTail);
        hurdling = false;
        hurdleHit = false;
        if (Collider != null)
        {
            Collider.Enabled = true;
        }
        _clearance = null;
    }

    private void HoldClearanceSpeed()
    {
        savedSpeed = MathUtil.Clamp(savedSpeed, 0f, MathF.Max(0f, Pace));
        speed = savedSpeed;
    }

    /// <summary>
    /// The body met a hurdle it did not clear: the hurdle goes down and loses its trigger, and the
    /// runner loses speed, a tenth more for each hurdle hit in a row (three quarters as much in the
    /// 400 m hurdles), and some stamina and lactic acid.
    /// </summary>
    private void HitHurdle(Collider volume)
    {
        if (root == null || !root.Event_.isHurdlesEvent || hurdling)
        {
            return;
        }
        float clock = Engine.Time.Time;
        if (clock - lastHurdleTime <= HitGraceAfterClearance)
        {
            return;
        }
        hurdleHit = true;
        lastHurdleHit = clock;
        if (Online)
        {
            // The hit is played back from the network.
            return;
        }
        var manager = root.hurdleManager;
        var hurdle = volume.GameObject;
        team?.OnHurdleHit(manager?.AllHurdles.IndexOf(hurdle) ?? -1);
        manager?.HurdleFall(hurdle);
        // Down it goes: it cannot be hit again, not even later in this physics step.
        volume.Enabled = false;
        GameObject.Destroy(volume);

        float f = root.Event_.discipline == Discipline._400mH ? 0.075f : 0.1f;
        consecutiveHurdleHits++;
        lastHurdleHitSpeedMinusAmount = f * consecutiveHurdleHits * speed;
        speed = MathF.Max(0f, speed - lastHurdleHitSpeedMinusAmount);
        float d = speed * speed * 13.05f * 0.01f * 0.1f * 15f * 0.05f;
        if (isPlayer)
        {
            Stamina -= d;
        }
        LacticAcid += 2f * d;
    }
}
