namespace Velmora.Game.Tests.race;

/// <summary>Athletes for races built by hand.</summary>
internal static class TestAthletes
{
    /// <summary>An athlete with every attribute at <paramref name="all"/> (0: untrained).</summary>
    public static AthleteData Even(Gender gender, int all = 0) => new()
    {
        FirstName = "Test",
        LastName = "Runner",
        gender = gender,
        attributes = new Attributes { Speed = all, Stamina = all, Acceleration = all, Strength = all, Force = all, Jump = all },
    };
}
