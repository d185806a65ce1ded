/*
 * Follows one TrackRenderer through its life: the markings factory runs on the first read of
 * Markings and not again, and the registry lists the track only while its object is active and not
 * destroyed.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

public sealed class TrackRendererTests
{
    [Fact]
    public void Markings_are_made_once_on_the_hosts_first_look_and_the_host_lists_the_track_only_while_it_is_enabled()
    {
        var engine = new GameEngine();
        using var entered = engine.Enter();
        var registry = RenderRegistry.Of(engine);
        int made = 0;
        var go = new GameObject("Stadium");
        var track = go.AddComponent<TrackRenderer>();
        // The factory counts its calls, so a tick that made markings early or a second read that
        // made them again would show.
        track.MarkingsFrom(() =>
        {
            made++;
            return new TrackMarkings();
        });
        engine.Tick(1f / 60f);
        Assert.Equal(0, made); // a run that never draws never makes them
        Assert.Same(track, Assert.Single(registry.Tracks));

        var first = track.Markings;
        Assert.NotNull(first);
        Assert.Same(first, track.Markings);
        Assert.Equal(1, made);

        go.SetActive(false);
        Assert.Empty(registry.Tracks);
        go.SetActive(true);
        Assert.Same(track, Assert.Single(registry.Tracks));
        GameObject.Destroy(go);
        // The registry is checked only after a tick has followed Destroy.
        engine.Tick(1f / 60f);
        Assert.Empty(registry.Tracks);
    }
}
