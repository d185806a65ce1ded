namespace Velmora.Engine.UI;

/// <summary>What a text field lets through.</summary>
public enum InputContentType
{
    Standard = 0,

    /// <summary>Digits 0 to 9 only.</summary>
    Digits = 1,

    /// <summary>An optional leading minus, then digits.</summary>
    Integer = 2,

    /// <summary>Letters and digits.</summary>
    Alphanumeric = 3,

    /// <summary>Letters, spaces, hyphens and apostrophes (people's names).</summary>
    Name = 4,

    /// <summary>Anything; shown masked.</summary>
    Password = 5,
}
