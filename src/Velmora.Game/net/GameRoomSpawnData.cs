using System.Numerics;

namespace Velmora.Game;

/// <summary>One replicated team of a multiplayer race and what arrived for each of its legs (slot = leg - 1).</summary>
public sealed class GameRoomSpawnData
{
    public int Id;
    public AthleteTeam? team;
    public bool[] firstTransformUpdateReceived = new bool[4];
    public TransformUpdate[] transformUpdate = new TransformUpdate[4];
    public TransformUpdate[] previousTransformUpdate = new TransformUpdate[4];
    public Vector3[] currentPositions = new Vector3[4];
    public Vector3[] previousPositions = new Vector3[4];
    public Vector3[] currentVelocity = new Vector3[4];
    public float[] lastTransformUpdateTime = new float[4];
    public AnimationUpdate[] animationUpdate = new AnimationUpdate[4];
}
