namespace Velmora.Game;

/// <summary>The athlete's body, face, clothes and colours, as the character kit's JSON setup.</summary>
public class AppearanceData
{
    public string Body_JSON = "";
}
