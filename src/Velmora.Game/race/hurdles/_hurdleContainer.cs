using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The hurdles of one lane of one discipline, in running order (the first one met first).</summary>
public sealed class _hurdleContainer : Component
{
    public List<GameObject> hurdles = new();
}
