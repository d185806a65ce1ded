using System.Text.Json.Serialization;

namespace Velmora.Game;

/// <summary>A catalogue item worn by one athlete.</summary>
public class AthleteGear : Item
{
    public GearType gearType;

    /// <summary>The name under which kit records refer to this gear.</summary>
    public string GearName = "";
    public bool BothSides;

    /// <summary>
    /// Names of the character kit's cloth presets put on the body; an Overall holds the top in
    /// entry 0 and the bottom in entry 1.
    /// </summary>
    public List<string> clothPresets = new();

    [JsonIgnore]
    public bool isAccessory => gearType is GearType.ArmSleeve or GearType.LegSleeve or GearType.Gloves
        or GearType.HeadBand or GearType.Eyewear;
}
