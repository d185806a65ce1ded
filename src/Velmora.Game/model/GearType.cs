/*
 * Numbers the gear kinds explicitly; an unset value is _, not Top.
 */
namespace Velmora.Game;

public enum GearType
{
    _ = 0,
    Top = 1,
    Bottom = 2,
    ArmSleeve = 3,
    LegSleeve = 4,
    Shoes = 5,
    Gloves = 6,
    HeadBand = 7,
    Overall = 8,
    FullBody = 9,
    Eyewear = 10,
}
