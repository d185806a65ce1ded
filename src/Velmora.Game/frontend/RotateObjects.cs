using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A turning decoration: about x by the frame time in degrees each frame, about y or z by one degree a
/// frame; a punching bag also swings about x, sin(t / <see cref="Period"/>) × <see cref="Angle"/> degrees.
/// </summary>
public sealed class RotateObjects : Component
{
    private float _t;

    public string Axis = "y";

    public bool PunchingBag;

    public float Angle = 10f;

    public float Period = 1f;

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        var turn = Axis switch
        {
            "x" => Quaternion.CreateFromAxisAngle(Vector3.UnitX, dt * MathF.PI / 180f),
            "z" => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 180f),
            _ => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 180f),
        };
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
        if (PunchingBag)
        {
            _t += dt;
            float swing = MathF.Sin(_t / (Period == 0 ? 1f : Period)) * Angle;
            Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(swing, 0, 0));
        }
    }
}
