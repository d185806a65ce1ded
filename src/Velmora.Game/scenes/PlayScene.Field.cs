using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The long jump's part of the "Play" scene, on the run-up beside the back straight: the take-off
/// board (the measuring marker), the sand pit as a trigger volume tagged "Finish", and the point
/// from which the jump control is offered.
/// </summary>
public static partial class PlayScene
{
    /// <summary>Where the long jump's take-off board lies: 38 m of run-up from the jumper's mark, along +x.</summary>
    public static readonly Vector3 LongJumpBoard = Positions.LongJumpPosition + new Vector3(38f, 0f, 0f);

    /// <summary>The pit starts this far past the board and is this long and wide.</summary>
    public const float PitGap = 1f;
    public const float PitLength = 10f;
    public const float PitWidth = 2.75f;

    /// <summary>The jump control shows this far before the board.</summary>
    public const float JumpControlBeforeBoard = 12f;

    /// <summary>The colour of the sand.</summary>
    public static readonly Color32 SandColour = new(226, 200, 142);

    /// <summary>The x from which the jump control is offered (the field-button activation point).</summary>
    public static float FieldButtonActivationX => LongJumpBoard.X - JumpControlBeforeBoard;

    private static void BuildLongJump(GameObject track, Finish finish)
    {
        var area = Child(track, "LongJump");
        float ground = Positions.LongJumpPosition.Y;

        var board = Child(area, "TakeOffBoard");
        board.Transform.Position = new Vector3(LongJumpBoard.X, ground - 0.03f, LongJumpBoard.Z);
        var boardShape = board.AddComponent<ShapeRenderer>();
        boardShape.Size = new Vector3(0.2f, 0.04f, 1.22f);
        boardShape.Material = new Velmora.Engine.Rendering.Material("Board", Color32.White);
        finish.measureMarker = new Vector3(LongJumpBoard.X, ground, LongJumpBoard.Z);

        var pit = Child(area, "Pit");
        pit.Tag = "Finish";
        pit.Layer = TrackLayer;
        var centre = new Vector3(LongJumpBoard.X + PitGap + PitLength / 2f, ground, LongJumpBoard.Z);
        pit.Transform.Position = centre;
        var sand = pit.AddComponent<ShapeRenderer>();
        sand.Size = new Vector3(PitLength, 0.04f, PitWidth);
        sand.Offset = new Vector3(0f, -0.03f, 0f);
        sand.Material = new Velmora.Engine.Rendering.Material("Sand", SandColour);
        // From deep under the sand to a hand above it: a run into the pit and a landing both meet it.
        var volume = pit.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(PitLength, 1.2f, PitWidth);
        volume.Center = new Vector3(0f, -0.45f, 0f);

        var activation = Child(area, "FieldButtonActivationPosition");
        activation.Transform.Position = new Vector3(FieldButtonActivationX, ground, LongJumpBoard.Z);
    }
}
