using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The small body on a runner's chest that meets the dip, finish and split lines. A dip throws it
/// forward: it follows the animator's "DipValue" (not the drawn pose), so the dip reaches the line
/// earlier in every race, drawn or not.
/// </summary>
public sealed class Torso : Component
{
    /// <summary>How much further forward a full dip carries the torso, in metres.</summary>
    public const float FullDipReach = 0.3f;

    public Athlete? athlete;

    private Vector3 _rest;

    /// <summary>Where the torso sits on the runner when not dipping.</summary>
    public Vector3 restPosition => _rest;

    protected override void Awake() => _rest = Transform.LocalPosition;

    /// <summary>After the frame's dip step: the torso leans out by the dip's share of the full reach.</summary>
    protected override void LateUpdate()
    {
        float dip = MathUtil.Clamp01(athlete?.animate?.GetFloat(AthleteAnimatorController.DipValue) ?? 0f);
        var at = _rest + new Vector3(0f, 0f, FullDipReach * dip);
        if (Transform.LocalPosition != at)
        {
            Transform.LocalPosition = at;
        }
    }

    /// <summary>Lines are timed where the torso met them within the physics step, not at the step's end.</summary>
    protected override void OnTriggerEnter(Collider other, ContactMoment when)
    {
        if (athlete != null && athlete.IsActiveAndEnabled && !athlete.isPlaceholder)
        {
            athlete.TorsoTrigger(other.GameObject.Tag, when.Time);
        }
    }
}
