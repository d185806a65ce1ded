/*
 * Checks that requesting a picture takes no numbers from the engine's seeded random generator: the
 * same run is made with and without a request, and the next eight draws must match.
 */
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.profile;

public sealed class PictureLoaderTests
{
    private sealed class Holder : Component
    {
    }

    private static long[] DrawsAfter(bool loadPicture)
    {
        var engine = new GameEngine(seed: 7);
        using var entered = engine.Enter();
        var holder = new GameObject("holder").AddComponent<Holder>();
        engine.Tick(0.01f);
        if (loadPicture)
        {
            // Nobody listens on port 1: the picture fails, which does not matter here.
            funcs.GetTexture("http://127.0.0.1:1/news-9.png", new UiImage("picture"), "placeholder", holder, null);
        }
        engine.Tick(0.2f);
        // Drawn last, so a number taken by the request or by the tick would shift these values.
        return Enumerable.Range(0, 8).Select(_ => (long)engine.Random.Range(0, int.MaxValue)).ToArray();
    }

    [Fact]
    public void Loading_a_picture_leaves_the_seeded_random_sequence_where_it_was()
    {
        Assert.Equal(DrawsAfter(loadPicture: false), DrawsAfter(loadPicture: true));
    }
}
