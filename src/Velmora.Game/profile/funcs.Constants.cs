namespace Velmora.Game;

#pragma warning disable CS8981 // the helpers have always been called funcs
public static partial class funcs
#pragma warning restore CS8981
{
    /// <summary>Protocol version the online client announces to the game server.</summary>
    public const string OnlineMultiplayerVersion = "1";

    /// <summary>The largest value an attribute is meant to reach.</summary>
    public const int MaxAttributes = Attributes.MaxAttributes;

    /// <summary>How many past races an athlete's history keeps.</summary>
    public const int MaxEventHistory = Attributes.MaxEventHistory;
}
