/*
 * Pairs a rank with a progress value, Class_5 and 0 by default.
 */
namespace Velmora.Game;

public class RankData
{
    public Rank rank;
    public float rankProgress;
}
