/*
 * Measures the results table at several window sizes, with and without the extra buttons that
 * recordings bring. The test runs a quick race to its end, waits for the table, the banner and the
 * rewards strip to show, and then compares screen rectangles. Buttons must lie within the table
 * and apart from one another, and the two strips must lie apart from the table.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

/// <summary>The results table after a quick race: its controls inside it, none over another, nothing else over it.</summary>
public sealed class RaceResultsLayoutTests
{
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(800, 450, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(1280, 720, false)]
    public void The_results_buttons_lie_inside_the_table_and_the_banner_and_the_rewards_lie_outside_it(int width, int height, bool recordings)
    {
        using var w = new FrontEndWorld();
        if (recordings)
        {
            // The game's start-up keeps recordings, which brings the analysis and race-your-best buttons.
            RaceRecordings.Ensure(w.Engine);
        }
        w.AddAthlete("Max", Gender.Men);
        w.Manager.Event = new _Event(Gender.Men, Discipline._100m);
        w.Tap(w.Menu.quickRaceButton);
        w.TickUntilLoaded();
        // Set before the finish, so the table first appears at the size under test.
        w.Engine.Input.ScreenSize = new Vector2(width, height);
        var root = ROOT.Instance!;
        root.allTeams.Single(t => t.isPlayer).GameObject.AddComponent<ScriptedTapper>().pressReady = true;
        for (int i = 0; i < 60 * 40 && root.marshal!.results.Count < 8; i++)
        {
            w.Tick();
        }
        w.Tick(60 * 4);

        var ui = PlayerUI.Instance!;
        var table = ui.ResultsScreen;
        Assert.True(table.VisibleInHierarchy);
        // Brings the layout up to date before rectangles are read from it.
        table.Canvas!.EnsureLayout();
        var panel = table.ScreenRect;
        // Widgets whose names start with row are left out, so the counts below cover just the
        // table's controls.
        var buttons = table.DescendantsAndSelf().OfType<UiButton>().Where(b => b.VisibleInHierarchy && !b.Name.StartsWith("row", StringComparison.Ordinal)).ToList();
        Assert.Equal(recordings ? 4 : 2, buttons.Count);
        Assert.Equal(recordings, ui.results.raceBestButton is { VisibleInHierarchy: true });
        foreach (var b in buttons)
        {
            var r = b.ScreenRect;
            Assert.True(r.X >= panel.X - 0.5f && r.XMax <= panel.XMax + 0.5f && r.Y >= panel.Y - 0.5f && r.YMax <= panel.YMax + 0.5f,
                $"{b.Name} at {r} sticks out of the results table at {panel} ({width}x{height})");
            foreach (var other in buttons.Where(o => o != b))
            {
                // Less than one square pixel of overlap is let through as rounding: 0.5 by 1.5
                // gives 0.75 and passes.
                var overlap = r.Intersect(other.ScreenRect);
                Assert.True(overlap.Width * overlap.Height < 1f, $"{b.Name} at {r} overlaps {other.Name} at {other.ScreenRect}");
            }
        }

        // The banner (shown a second after the finish) and the coins strip stand beside the table, not on it.
        var banner = w.Ads.banner;
        Assert.True(banner is { VisibleInHierarchy: true }, "the banner is shown with the results");
        // The strip is looked up by name over the canvases of the scene, and Single fails if none
        // or more than one is visible.
        var rewards = w.Engine.Scenes.ActiveScene.Roots.SelectMany(g => g.GetComponentsInChildren<Canvas>())
            .SelectMany(c => c.Root.DescendantsAndSelf()).Single(x => x.Name == "rewards" && x.VisibleInHierarchy);
        foreach (var strip in new Widget[] { banner!, rewards })
        {
            strip.Canvas!.EnsureLayout();
            var overlap = panel.Intersect(strip.ScreenRect);
            Assert.True(overlap.Width * overlap.Height < 1f, $"{strip.Name} at {strip.ScreenRect} covers the results table at {panel} ({width}x{height})");
        }
    }
}
