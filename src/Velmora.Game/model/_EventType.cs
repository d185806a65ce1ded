/*
 * _Event.GetEventType picks Relay for discipline numbers 7 to 13, otherwise Individual.
 */
namespace Velmora.Game;

public enum _EventType
{
    Individual = 0,
    Relay = 1,
}
