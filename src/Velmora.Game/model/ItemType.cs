/*
 * InventoryItem sends this as one byte, so values must not exceed 255.
 */
namespace Velmora.Game;

public enum ItemType
{
    None = 0,
    AthleteGear = 1,
    TeamGear = 2,
    DefaultTeamGear = 3,
}
