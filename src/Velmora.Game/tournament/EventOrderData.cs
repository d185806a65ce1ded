using System.Text.Json.Serialization;

namespace Velmora.Game;

/// <summary>One line of a preset's display order: an event and its round. No rule reads it.</summary>
public class EventOrderData
{
    public _Event _event;
    public RoundType roundType;

    [JsonIgnore]
    public RoundType _roundType => roundType;
}
