using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// A relay baton: a short bright tube that sits in one hand of a runner, placed every frame at that
/// hand of the runner's posed figure (so it is drawn with the figure and follows the arm swing).
/// </summary>
public sealed class Baton : Component
{
    /// <summary>The baton's colour (a bright yellow that nothing else on the track wears).</summary>
    public static readonly Color32 Colour = new(255, 214, 0);

    public const float Length = 0.30f;
    public const float Radius = 0.03f;

    public Athlete? athlete;
    public bool rightHand;

    private ShapeRenderer? _shape;

    /// <summary>The baton of one hand of <paramref name="athlete"/>, made switched off.</summary>
    public static Baton For(Athlete athlete, bool rightHand)
    {
        ArgumentNullException.ThrowIfNull(athlete);
        var go = new GameObject(rightHand ? "Baton (right)" : "Baton (left)", athlete.Engine);
        go.Transform.SetParent(athlete.Transform, false);
        go.SetActive(false);
        var baton = go.AddComponent<Baton>();
        baton.athlete = athlete;
        baton.rightHand = rightHand;
        var shape = go.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Cylinder;
        shape.Size = new Vector3(Radius, Length, Radius);
        shape.Material = new Material("Baton", Colour);
        baton._shape = shape;
        return baton;
    }

    /// <summary>Not drawn while its runner is out of sight.</summary>
    public void SetHidden(bool value)
    {
        _shape ??= GetComponent<ShapeRenderer>();
        if (_shape != null)
        {
            _shape.Enabled = !value;
        }
    }

    /// <summary>Where the hand is now: the joint of the posed figure, or beside the runner's hip without a figure.</summary>
    public Vector3 HandPosition(out Vector3 along)
    {
        var animator = athlete?.animate?.animator;
        along = Vector3.UnitY;
        if (animator == null || athlete == null)
        {
            var t = athlete?.Transform ?? Transform;
            along = t.Forward;
            return t.Position + t.Up * 0.95f + t.Right * (rightHand ? 0.25f : -0.25f);
        }
        animator.UpdateWorldPose();
        var hand = animator.WorldPositions[(int)(rightHand ? HumanBone.RightHand : HumanBone.LeftHand)];
        var elbow = animator.WorldPositions[(int)(rightHand ? HumanBone.RightLowerArm : HumanBone.LeftLowerArm)];
        var d = hand - elbow;
        if (d.LengthSquared() > 1e-8f)
        {
            along = Vector3.Normalize(d);
        }
        return hand;
    }

    protected override void LateUpdate()
    {
        if (_shape == null || !_shape.Enabled)
        {
            return;
        }
        var hand = HandPosition(out var along);
        // Gripped in the middle, across the fist: upright when the forearm is level.
        var axis = Vector3.UnitY - along * Vector3.Dot(Vector3.UnitY, along);
        axis = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitX;
        Transform.Position = hand - axis * (Length * 0.5f);
        Transform.Rotation = FromUp(axis);
    }

    /// <summary>The rotation that turns the up axis onto <paramref name="to"/>.</summary>
    private static Quaternion FromUp(Vector3 to)
    {
        float dot = Vector3.Dot(Vector3.UnitY, to);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
