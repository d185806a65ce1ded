/*
 * Groups catalogue items; an Item whose category was never set holds _.
 */
namespace Velmora.Game;

public enum ItemCategory
{
    _ = 0,
    General = 1,
    TeamGear = 2,
    IndividualGear = 3,
    Skin = 4,
    Booster = 5,
}
