namespace Velmora.Game;

/// <summary>The race camera the player chose.</summary>
public enum CameraOption
{
    option1 = 0,
    option2 = 1,
    option3 = 2,
    option4 = 3,
}
