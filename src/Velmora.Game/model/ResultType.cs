namespace Velmora.Game;

/// <summary>What a result was; the names are shown as they stand on the result screen.</summary>
public enum ResultType : byte
{
    regular = 0,

    /// <summary>A new best of the player's profile in this event.</summary>
    PB = 1,

    /// <summary>A new best of the athlete in this event.</summary>
    AB = 2,
    WB = 3,
    MB = 4,

    /// <summary>Disqualified: false start, or an exchange outside the zone.</summary>
    DQ = 5,

    /// <summary>Did not finish: a failed baton exchange.</summary>
    DNF = 6,
    WR = 7,
    CB = 8,

    /// <summary>A jump without a take-off.</summary>
    Foul = 9,

    /// <summary>Qualified for the next round by place.</summary>
    Q = 10,

    /// <summary>Qualified by time.</summary>
    q = 11,
}
